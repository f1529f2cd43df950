using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.Storage;

/// <summary>
/// Ints and floats by key. An int and a float are different types: reading a key as the other type
/// reads it as missing (and says so once in the error log). This base store lives in memory;
/// <see cref="FileSettingsStore"/> keeps the values in a file.
/// </summary>
public class SettingsStore
{
    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMismatches = new(StringComparer.Ordinal);

    /// <summary>Keys in the order they were first written.</summary>
    public IEnumerable<string> Keys => _values.Keys;

    public int Count => _values.Count;

    /// <summary>Grows with every write or delete; a file store compares it with what it last flushed.</summary>
    protected long Changes { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The int under <paramref name="key"/>, or <paramref name="fallback"/> when missing or stored as a float.</summary>
    public int GetInt(string key, int fallback = 0)
    {
        if (!_values.TryGetValue(key, out SettingValue v))
        {
            return fallback;
        }
        if (!v.IsInt)
        {
            ReportMismatch(key, "an int", "a float");
            return fallback;
        }
        return v.Int;
    }

    /// <summary>The float under <paramref name="key"/>, or <paramref name="fallback"/> when missing or stored as an int.</summary>
    public float GetFloat(string key, float fallback = 0f)
    {
        if (!_values.TryGetValue(key, out SettingValue v))
        {
            return fallback;
        }
        if (v.IsInt)
        {
            ReportMismatch(key, "a float", "an int");
            return fallback;
        }
        return v.Float;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = SettingValue.Of(value);
        _reportedMismatches.Remove(key);
        Changes++;
    }

    /// <summary>Writes a float; NaN and infinities are refused, so they never reach the file.</summary>
    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Setting {key} must be a finite number.");
        }
        _values[key] = SettingValue.Of(value);
        _reportedMismatches.Remove(key);
        Changes++;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            Changes++;
        }
    }

    /// <summary>Makes the current values durable. The in-memory store has nothing to do.</summary>
    public virtual void Flush()
    {
    }

    protected IReadOnlyDictionary<string, SettingValue> Values => _values;

    /// <summary>Replaces every value (a load); does not count as a change.</summary>
    protected void Replace(IEnumerable<KeyValuePair<string, SettingValue>> values)
    {
        _values.Clear();
        _reportedMismatches.Clear();
        foreach (var pair in values)
        {
            _values[pair.Key] = pair.Value;
        }
    }

    // A wrong-typed read usually sits in a per-frame path; one line per key is enough.
    private void ReportMismatch(string key, string wanted, string stored)
    {
        if (_reportedMismatches.Add(key))
        {
            Log.Error($"[Settings] \"{key}\" was read as {wanted} but holds {stored}; it reads as missing.");
        }
    }
}
