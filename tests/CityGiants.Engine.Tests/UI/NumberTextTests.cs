/*
 * Checks the strings NumberText builds from a prefix, a number and a suffix, and that it hands out
 * the same string object when a number returns. That identity matters to TextLabel: two labels
 * given one kept string must also share the pieces it was split into.
 */
using CityGiants.Engine.UI;

namespace CityGiants.Engine.Tests.UI;

public sealed class NumberTextTests
{
    /// <summary>
    /// The rows with MaxKept - 1 and MaxKept stand on either side of the cache limit, and
    /// int.MinValue is the one int that cannot be negated.
    /// </summary>
    [Theory]
    [InlineData("Lv.", "", 3, "Lv.3")]
    [InlineData("", "<sprite=1>", 37, "37<sprite=1>")]
    [InlineData("", "", 0, "0")]
    [InlineData("x", "", 1234567, "x1234567")]
    [InlineData("Lv.", "", -2, "Lv.-2")]
    [InlineData("", "!", NumberText.MaxKept - 1, "65535!")]
    [InlineData("", "!", NumberText.MaxKept, "65536!")]
    [InlineData("", "", int.MinValue, "-2147483648")]
    public void A_number_reads_between_its_prefix_and_suffix_in_invariant_digits(string prefix, string suffix, int value, string expected)
    {
        var texts = new NumberText(prefix, suffix);
        Assert.Equal(expected, texts.Get(value));
        // Asked again (now kept, or built again past the cache): the same text.
        Assert.Equal(expected, texts.Get(value));
    }

    /// <summary>
    /// The rows cover numbers inside and beyond the prepared count. The larger number asked for in
    /// between, such as 40 × 3 + 17 = 137, stays below MaxKept, so the first string must survive.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(8, 5)]
    [InlineData(8, 40)]
    [InlineData(0, 1000)]
    public void A_number_that_comes_back_gets_the_text_made_for_it_the_first_time(int prepared, int value)
    {
        var texts = new NumberText("Lv.", "", prepared);
        string first = texts.Get(value);
        // Growing the cache for a larger number keeps what was made.
        texts.Get(value * 3 + 17);
        Assert.Same(first, texts.Get(value));
    }

    [Theory]
    [InlineData("", "<sprite=1>", 37)]
    [InlineData("REWARD ", "<sprite=0>", 250)]
    [InlineData("<sprite=0>", " left", 3)]
    [InlineData("Lv.", "", 4)]
    public void A_kept_text_shows_the_same_runs_as_a_fresh_one_and_shares_its_pieces(string prefix, string suffix, int value)
    {
        using var host = new CityGiants.Engine.Hosting.HeadlessHost();
        var texts = new NumberText(prefix, suffix, prepared: 8);
        string kept = texts.Get(value);
        var first = new CityGiants.Engine.Core.GameObject("a").AddComponent<TextLabel>();
        var second = new CityGiants.Engine.Core.GameObject("b").AddComponent<TextLabel>();

        first.Text = kept;
        second.Text = kept;

        // A copy of the same text, never kept, is split afresh: the runs read the same.
        List<TextRun> fresh = SpriteTagParser.Parse(string.Concat(prefix, value.ToString(System.Globalization.CultureInfo.InvariantCulture), suffix));
        Assert.Equal(fresh, first.Runs);
        Assert.Equal(fresh, second.Runs);
        Assert.Equal(first.PlainText, second.PlainText);
        for (int i = 0; i < first.Runs.Count; i++)
        {
            // Equal text would not be enough here: only the same string object shows that the
            // second label did not split the text again.
            Assert.Same(first.Runs[i].Text, second.Runs[i].Text);
        }
    }
}
