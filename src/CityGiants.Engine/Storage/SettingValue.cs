namespace CityGiants.Engine.Storage;

/// <summary>One stored value: an int or a float.</summary>
public readonly record struct SettingValue(bool IsInt, int Int, float Float)
{
    public static SettingValue Of(int value) => new(true, value, 0f);

    public static SettingValue Of(float value) => new(false, 0, value);
}
