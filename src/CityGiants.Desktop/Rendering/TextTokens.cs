using System.Text;
using CityGiants.Engine.UI;

namespace CityGiants.Desktop.Rendering;

/// <summary>
/// A label's text cut into what the layout places one by one: words (each with the space after
/// it) when the label wraps, whole paragraphs when it does not, inline icons and paragraph breaks.
/// The words are kept as null-terminated UTF-8 for the font calls, all in one buffer that is
/// refilled on every cut: a new text (a clock ticking, a score going up) makes nothing once the
/// buffer has grown to the longest text the label has shown.
/// </summary>
internal sealed class TextTokens
{
    // Room for a panel's few words from the start.
    private readonly List<TextToken> _tokens = new(16);
    private byte[] _utf8 = new byte[64];
    private int _used;

    public int Count => _tokens.Count;

    public TextToken this[int index] => _tokens[index];

    /// <summary>Cuts the runs of a label anew, forgetting what was cut before.</summary>
    public void Cut(IReadOnlyList<TextRun> runs, bool wrap)
    {
        _tokens.Clear();
        _used = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            TextRun run = runs[r];
            if (run.Kind == TextRunKind.Icon)
            {
                _tokens.Add(new TextToken(-1, run.IconIndex, false));
                continue;
            }
            ReadOnlySpan<char> rest = run.Text;
            while (true)
            {
                int end = rest.IndexOf('\n');
                AddParagraph(end < 0 ? rest : rest[..end], wrap);
                if (end < 0)
                {
                    break;
                }
                _tokens.Add(new TextToken(-1, -1, false));
                rest = rest[(end + 1)..];
            }
        }
    }

    /// <summary>The null-terminated UTF-8 of a token's words, from where they start (<see cref="TextToken.Text"/>).</summary>
    public ReadOnlySpan<byte> Utf8(int start) => _utf8.AsSpan(start, Array.IndexOf(_utf8, (byte)0, start, _used - start) - start + 1);

    // Two spaces in a row make a word of one space, so the gap shows as typed.
    private void AddParagraph(ReadOnlySpan<char> paragraph, bool wrap)
    {
        if (!wrap)
        {
            _tokens.Add(new TextToken(Append(paragraph, spaceAfter: false), -1, false));
            return;
        }
        while (true)
        {
            int space = paragraph.IndexOf(' ');
            if (space < 0)
            {
                _tokens.Add(new TextToken(Append(paragraph, spaceAfter: false), -1, false));
                return;
            }
            _tokens.Add(new TextToken(Append(paragraph[..space], spaceAfter: true), -1, true));
            paragraph = paragraph[(space + 1)..];
        }
    }

    private int Append(ReadOnlySpan<char> text, bool spaceAfter)
    {
        int start = _used;
        int needed = start + Encoding.UTF8.GetByteCount(text) + 2;
        if (needed > _utf8.Length)
        {
            Array.Resize(ref _utf8, Math.Max(needed, _utf8.Length * 2));
        }
        _used += Encoding.UTF8.GetBytes(text, _utf8.AsSpan(start));
        if (spaceAfter)
        {
            _utf8[_used++] = (byte)' ';
        }
        _utf8[_used++] = 0;
        return start;
    }
}
