/*
 * Checks how TextTokens cuts runs of text and icons into words, paragraph breaks and icons, and
 * that a TextTokens used before cuts again without allocating. Shown turns the tokens into
 * readable strings, so the expected results can be written as plain arrays.
 */
using System.Text;
using CityGiants.Desktop.Rendering;
using CityGiants.Engine.UI;

namespace CityGiants.Desktop.Tests;

public class TextTokensTests
{
    // What each token shows: its words, "|" for a paragraph break, "#N" for icon N.
    private static string[] Shown(TextTokens tokens)
    {
        var shown = new string[tokens.Count];
        for (int i = 0; i < tokens.Count; i++)
        {
            TextToken t = tokens[i];
            // The icon is tested first, then a negative Text marks a paragraph break; whatever is
            // left is a word, even an empty one.
            if (t.Icon >= 0)
            {
                shown[i] = "#" + t.Icon;
                continue;
            }
            if (t.Text < 0)
            {
                shown[i] = "|";
                continue;
            }
            ReadOnlySpan<byte> utf8 = tokens.Utf8(t.Text);
            // Each word's bytes end in a zero, which is checked and then left out of the decoded
            // text. An empty word is therefore one byte long, and indexing its last byte still
            // works.
            Assert.Equal(0, utf8[^1]);
            shown[i] = Encoding.UTF8.GetString(utf8[..^1]);
        }
        return shown;
    }

    /// <summary>
    /// Without wrapping, only newlines cut the text. With it, each space ends a word and stays
    /// attached to it.
    /// </summary>
    public static TheoryData<string, bool, string[]> Cuts => new()
    {
        { "GIANT", false, ["GIANT"] },
        { "", false, [""] },
        { "two words", false, ["two words"] },
        { "two words", true, ["two ", "words"] },
        // A double space keeps its gap; a trailing space leaves an empty last word.
        { "a  b ", true, ["a ", " ", "b ", ""] },
        { "first\nsecond line", false, ["first", "|", "second line"] },
        { "first\nsecond line", true, ["first", "|", "second ", "line"] },
        { "\n", false, ["", "|", ""] },
        { "Größe 3 — ok", true, ["Größe ", "3 ", "— ", "ok"] },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Text_is_cut_into_words_paragraphs_and_breaks_as_a_page_shows_them(string text, bool wrap, string[] expected)
    {
        var tokens = new TextTokens();
        tokens.Cut([TextRun.Chars(text)], wrap);
        Assert.Equal(expected, Shown(tokens));
    }

    [Fact]
    public void Icons_stand_between_the_words_around_them()
    {
        var tokens = new TextTokens();
        tokens.Cut([TextRun.Chars("+5 "), TextRun.Icon(0), TextRun.Chars(" now")], wrap: true);
        // The space after +5 ends that word and leaves an empty one before the icon, as a trailing
        // space does at the end of a text. The space after the icon becomes a word of its own.
        Assert.Equal(["+5 ", "", "#0", " ", "now"], Shown(tokens));
        Assert.True(tokens[0].TrailingSpace);
        Assert.False(tokens[1].TrailingSpace);
    }

    // A clock or a score on screen takes a new text every second; once the label has shown its
    // longest one, cutting the next makes nothing.
    [Fact]
    public void A_new_text_no_longer_than_one_cut_before_allocates_nothing()
    {
        var tokens = new TextTokens();
        TextRun[] longest = [TextRun.Chars("Time left 12:00 and a long line\nto wrap")];
        TextRun[] clock = [TextRun.Chars("Time left 0:59")];
        TextRun[] score = [TextRun.Chars("1,234 "), TextRun.Icon(1)];
        // This first cut grows the storage to its largest need and must stay outside the measured
        // stretch. The runs are built beforehand for the same reason.
        tokens.Cut(longest, wrap: true);

        long before = GC.GetAllocatedBytesForCurrentThread();
        tokens.Cut(clock, wrap: true);
        tokens.Cut(score, wrap: false);
        tokens.Cut(longest, wrap: true);
        // Read before the assertions, whose own allocations on this thread would otherwise count.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The shorter cuts in between must leave none of their tokens behind.
        Assert.Equal(["Time ", "left ", "12:00 ", "and ", "a ", "long ", "line", "|", "to ", "wrap"], Shown(tokens));
    }
}
