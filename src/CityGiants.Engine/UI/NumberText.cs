using System.Globalization;

namespace CityGiants.Engine.UI;

/// <summary>
/// The texts of whole numbers between a fixed prefix and suffix ("Lv.3", "37&lt;sprite=1&gt;"), each
/// made once and kept, so a label that follows a counter is handed the same string whenever the
/// number comes back (and a label shown it again splits nothing: its icon runs are kept with it).
/// Numbers below <c>prepared</c> are made up front; negative numbers and numbers past the cache are
/// made on every call.
/// </summary>
public sealed class NumberText
{
    /// <summary>Numbers from 0 up to this one (exclusive) are kept once made.</summary>
    public const int MAX_KEPT = 1 << 16;

    private readonly string _prefix;
    private readonly string _suffix;
    private string?[] _texts;

    public NumberText(string prefix, string suffix, int prepared = 0)
    {
        _prefix = prefix;
        _suffix = suffix;
        int count = Math.Clamp(prepared, 0, MAX_KEPT);
        _texts = new string?[Math.Max(count, 16)];
        for (int i = 0; i < count; i++)
        {
            _texts[i] = BuildKept(i);
        }
    }

    /// <summary>The text of <paramref name="value"/>: prefix, the number in invariant digits, suffix.</summary>
    public string Get(int value)
    {
        if ((uint)value >= MAX_KEPT)
        {
            return Build(value);
        }
        if (value >= _texts.Length)
        {
            Array.Resize(ref _texts, Math.Min(MAX_KEPT, Math.Max(value + 1, _texts.Length * 2)));
        }
        return _texts[value] ??= BuildKept(value);
    }

    private string Build(int value) => _prefix + value.ToString(CultureInfo.InvariantCulture) + _suffix;

    // A kept text is one a label shows again: its runs are worked out now, not each time it is shown.
    private string BuildKept(int value)
    {
        string text = Build(value);
        SpriteTagParser.Keep(text);
        return text;
    }
}
