namespace CityGiants.Engine.Timing;

/// <summary>Yielded from a routine: resume after this many real (unscaled) seconds.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
