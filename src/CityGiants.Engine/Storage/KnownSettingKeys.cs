namespace CityGiants.Engine.Storage;

/// <summary>
/// The keys a settings file is expected to hold: <see cref="Required"/> ones every saved file has,
/// <see cref="Optional"/> ones it may have. A file with a key outside both lists while a required one
/// is missing has most likely had a key name damaged (one flipped byte turns "Money" into
/// "Mon\u007fy"), so it is treated as damaged rather than read with the value gone.
/// </summary>
public sealed class KnownSettingKeys(IEnumerable<string> required, IEnumerable<string> optional)
{
    private readonly HashSet<string> _required = new(required, StringComparer.Ordinal);
    private readonly HashSet<string> _optional = new(optional, StringComparer.Ordinal);

    public IReadOnlySet<string> Required => _required;

    public IReadOnlySet<string> Optional => _optional;

    /// <summary>Why <paramref name="keys"/> look damaged, or null when they look like a file this game wrote.</summary>
    public string? Problem(IEnumerable<string> keys)
    {
        string? unknown = null;
        int required = 0;
        foreach (string key in keys)
        {
            if (_required.Contains(key))
            {
                required++;
            }
            else if (unknown is null && !_optional.Contains(key))
            {
                unknown = key;
            }
        }
        if (unknown is null || required == _required.Count)
        {
            return null;
        }
        string missing = FirstMissing(keys);
        return $"it holds the unknown key \"{Printable(unknown)}\" while \"{missing}\" is missing";
    }

    // A damaged name often holds a control character; the log shows it as an escape, not as nothing.
    private static string Printable(string key)
    {
        var text = new System.Text.StringBuilder(key.Length);
        foreach (char c in key)
        {
            if (char.IsControl(c))
            {
                text.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                text.Append(c);
            }
        }
        return text.ToString();
    }

    private string FirstMissing(IEnumerable<string> keys)
    {
        var present = new HashSet<string>(keys, StringComparer.Ordinal);
        foreach (string key in _required)
        {
            if (!present.Contains(key))
            {
                return key;
            }
        }
        return string.Empty;
    }
}
