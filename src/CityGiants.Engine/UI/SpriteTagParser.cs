namespace CityGiants.Engine.UI;

/// <summary>
/// Splits a label's text into runs of characters and inline icons. <c>&lt;sprite=N&gt;</c> and
/// <c>&lt;sprite index=N&gt;</c> (N a non-negative whole number, the tag name in any case) become
/// icon N; anything that only looks like a tag stays as written.
/// </summary>
public static class SpriteTagParser
{
    private const int MaxIconIndex = 9999;

    // Runs of texts a label is shown again and again (a counter's texts), worked out once.
    private static readonly Dictionary<string, TextRun[]> Kept = new(StringComparer.Ordinal);

    /// <summary>
    /// Fills <paramref name="runs"/> (cleared first) with the runs of <paramref name="text"/>. Text
    /// without a tag is one run holding <paramref name="text"/> itself, and a kept text reuses the
    /// runs worked out when it was kept, so neither costs a new string.
    /// </summary>
    public static void Parse(string? text, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        if (Kept.TryGetValue(text, out TextRun[]? kept))
        {
            // A kept text has a handful of runs: adding them one by one beats a bulk copy.
            for (int i = 0; i < kept.Length; i++)
            {
                runs.Add(kept[i]);
            }
            return;
        }
        Split(text, runs);
    }

    /// <summary>Works out the runs of a text that will be shown often and keeps them (texts with a tag only).</summary>
    public static void Keep(string text)
    {
        if (text.Contains('<') && !Kept.ContainsKey(text))
        {
            var runs = new List<TextRun>();
            Split(text, runs);
            Kept[text] = [.. runs];
        }
    }

    private static void Split(string text, List<TextRun> runs)
    {
        // Characters between tags are one piece of the text, from the end of the last tag on.
        int pending = 0;
        int i = text.IndexOf('<');
        while (i >= 0)
        {
            if (TryReadTag(text, i, out int index, out int end))
            {
                if (i > pending)
                {
                    runs.Add(TextRun.Chars(text[pending..i]));
                }
                runs.Add(TextRun.Icon(index));
                pending = end;
                i = end < text.Length ? text.IndexOf('<', end) : -1;
                continue;
            }
            i = i + 1 < text.Length ? text.IndexOf('<', i + 1) : -1;
        }
        if (pending < text.Length)
        {
            runs.Add(TextRun.Chars(pending == 0 ? text : text[pending..]));
        }
    }

    /// <summary>The runs of <paramref name="text"/> as a new list.</summary>
    public static List<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    // Reads "<sprite=N>" or "<sprite index=N>" at start; end is the index just past '>'.
    private static bool TryReadTag(string text, int start, out int index, out int end)
    {
        index = -1;
        end = start;
        const string name = "<sprite";
        if (string.Compare(text, start, name, 0, name.Length, StringComparison.OrdinalIgnoreCase) != 0)
        {
            return false;
        }
        int i = start + name.Length;
        if (i < text.Length && text[i] == ' ')
        {
            while (i < text.Length && text[i] == ' ')
            {
                i++;
            }
            const string key = "index";
            if (string.Compare(text, i, key, 0, key.Length, StringComparison.OrdinalIgnoreCase) != 0)
            {
                return false;
            }
            i += key.Length;
        }
        if (i >= text.Length || text[i] != '=')
        {
            return false;
        }
        i++;
        bool quoted = i < text.Length && text[i] == '"';
        if (quoted)
        {
            i++;
        }
        int digitsStart = i;
        int value = 0;
        while (i < text.Length && char.IsAsciiDigit(text[i]))
        {
            value = value * 10 + (text[i] - '0');
            if (value > MaxIconIndex)
            {
                return false;
            }
            i++;
        }
        if (i == digitsStart)
        {
            return false;
        }
        if (quoted)
        {
            if (i >= text.Length || text[i] != '"')
            {
                return false;
            }
            i++;
        }
        if (i >= text.Length || text[i] != '>')
        {
            return false;
        }
        index = value;
        end = i + 1;
        return true;
    }
}
