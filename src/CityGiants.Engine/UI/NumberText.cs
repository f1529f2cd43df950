using System.Globalization;

namespace CityGiants.Engine.UI;

/// <summary>
/// The texts of whole numbers ("Lv.3", "37&lt;sprite=1&gt;", "01:05"), each made once and kept, so a
/// label that follows a counter is handed the same string whenever the number comes back (and a
/// label shown it again splits nothing: its icon runs are kept with it). Numbers below
/// <c>prepared</c> are made up front; negative numbers and numbers past the cache are made on every
/// call.
/// </summary>
public sealed class NumberText
{
    /// <summary>Numbers from 0 up to this one (exclusive) are kept once made.</summary>
    public const int MaxKept = 1 << 16;

    private readonly Func<int, string> _format;
    private string?[] _texts = new string?[16];

    /// <summary>Texts of a prefix, the number in invariant digits, and a suffix.</summary>
    public NumberText(string prefix, string suffix, int prepared = 0)
        : this(value => prefix + value.ToString(CultureInfo.InvariantCulture) + suffix, prepared)
    {
    }

    /// <summary>Texts made by <paramref name="format"/>.</summary>
    public NumberText(Func<int, string> format, int prepared = 0)
    {
        ArgumentNullException.ThrowIfNull(format);
        _format = format;
        Prepare(prepared);
    }

    /// <summary>Makes the texts of 0 up to <paramref name="count"/> (exclusive) now, so none is made while they are shown.</summary>
    public void Prepare(int count)
    {
        for (int i = Math.Clamp(count, 0, MaxKept) - 1; i >= 0; i--)
        {
            Get(i);
        }
    }

    /// <summary>The text of <paramref name="value"/>.</summary>
    public string Get(int value)
    {
        if ((uint)value >= MaxKept)
        {
            return _format(value);
        }
        if (value >= _texts.Length)
        {
            Array.Resize(ref _texts, Math.Min(MaxKept, Math.Max(value + 1, _texts.Length * 2)));
        }
        return _texts[value] ??= Kept(_format(value));
    }

    // A kept text is one a label shows again: its runs are worked out now, not each time it is shown.
    private static string Kept(string text)
    {
        SpriteTagParser.Keep(text);
        return text;
    }
}
