using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.Storage;

/// <summary>
/// Ints and floats by key. A value stored as the other type converts when it can without loss: an
/// int reads as a float (2 → 2.0), a whole float within the int range reads as an int (5000.0 →
/// 5000). Anything else reads as missing (and says so once in the error log). This base store lives
/// in memory; <see cref="FileSettingsStore"/> keeps the values in a file.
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

    /// <summary>The value under <paramref name="key"/> as stored, with its type.</summary>
    public bool TryGetValue(string key, out SettingValue value) => _values.TryGetValue(key, out value);

    /// <summary>Every key with its value, in the order the keys were first written (a copy to hand on, e.g. to a replay).</summary>
    public KeyValuePair<string, SettingValue>[] Snapshot() => [.. _values];

    /// <summary>The int under <paramref name="key"/>; a whole float converts; otherwise <paramref name="fallback"/>.</summary>
    public int GetInt(string key, int fallback = 0)
    {
        if (!_values.TryGetValue(key, out SettingValue v))
        {
            return fallback;
        }
        if (v.IsInt)
        {
            return v.Int;
        }
        if (TryWhole(v.Float, out int whole))
        {
            return whole;
        }
        ReportMismatch(key, v);
        return fallback;
    }

    /// <summary>The float under <paramref name="key"/> (an int converts), or <paramref name="fallback"/> when missing.</summary>
    public float GetFloat(string key, float fallback = 0f)
    {
        if (!_values.TryGetValue(key, out SettingValue v))
        {
            return fallback;
        }
        return v.IsInt ? v.Int : v.Float;
    }

    /// <summary>True when <paramref name="value"/> is a whole number inside the int range.</summary>
    public static bool TryWhole(float value, out int whole)
    {
        // 2^31 itself is a float; anything from it up does not fit.
        if (float.IsFinite(value) && value == MathF.Truncate(value) && value >= int.MinValue && value < 2147483648f)
        {
            whole = (int)value;
            return true;
        }
        whole = 0;
        return false;
    }

    /// <summary>
    /// Replaces a stored value that cannot be used with <paramref name="value"/>, writing one error
    /// line. A file store first keeps a copy of the file as it was read (once), so nothing is lost.
    /// </summary>
    public void Repair(string key, SettingValue value, string why)
    {
        ArgumentNullException.ThrowIfNull(key);
        KeepOriginal();
        Log.Error($"[Settings] \"{key}\" {why}; it is set to {Describe(value)}.");
        _values[key] = value;
        _reportedMismatches.Remove(key);
        Changes++;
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

    /// <summary>Called before a value read from storage is replaced; a file store keeps a copy of the file as read.</summary>
    protected virtual void KeepOriginal()
    {
    }

    private static string Describe(SettingValue value) =>
        value.IsInt ? value.Int.ToString(System.Globalization.CultureInfo.InvariantCulture) : SettingsFileFormat.FormatFloat(value.Float);

    // A wrong-typed read usually sits in a per-frame path; one line per key is enough.
    private void ReportMismatch(string key, SettingValue stored)
    {
        if (_reportedMismatches.Add(key))
        {
            Log.Error($"[Settings] \"{key}\" was read as an int but holds the float {SettingsFileFormat.FormatFloat(stored.Float)}; it reads as missing.");
        }
    }
}
