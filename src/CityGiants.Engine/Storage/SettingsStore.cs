namespace CityGiants.Engine.Storage;

/// <summary>
/// Ints and floats by key. An int and a float are different types: reading a key as the other type
/// reads it as missing. Without a file path the store lives in memory.
/// </summary>
public class SettingsStore
{
    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);

    /// <summary>Keys in the order they were first written.</summary>
    public IEnumerable<string> Keys => _values.Keys;

    public int Count => _values.Count;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out SettingValue v) && v.IsInt ? v.Int : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        _values.TryGetValue(key, out SettingValue v) && !v.IsInt ? v.Float : fallback;

    public void SetInt(string key, int value) => _values[key] = SettingValue.Of(value);

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Setting {key} must be a finite number.");
        }
        _values[key] = SettingValue.Of(value);
    }

    public void DeleteKey(string key) => _values.Remove(key);

    /// <summary>Makes the current values durable. The in-memory store has nothing to do.</summary>
    public virtual void Flush()
    {
    }

    protected IReadOnlyDictionary<string, SettingValue> Values => _values;

    protected void Replace(IEnumerable<KeyValuePair<string, SettingValue>> values)
    {
        _values.Clear();
        foreach (var pair in values)
        {
            _values[pair.Key] = pair.Value;
        }
    }
}
