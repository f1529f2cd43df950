/*
 * Checks how text with sprite tags is split into text and icon runs, first through SpriteTagParser
 * alone and then through a TextLabel. Describe turns a list of runs into one string, which lets a
 * case state its whole result on one line. The label tests also check that untagged text is passed
 * through as the same string object, and they need a live host for their game objects.
 */
using CityGiants.Engine.Hosting;
using CityGiants.Engine.UI;

namespace CityGiants.Engine.Tests.UI;

public sealed class SpriteTagParserTests
{
    // Runs written as "t:text" and "i:index", joined by '|'.
    [Theory]
    [InlineData("1250<sprite=0>", "t:1250|i:0")]
    [InlineData("37<sprite=1>", "t:37|i:1")]
    [InlineData("REWARD 0<sprite=0>", "t:REWARD 0|i:0")]
    [InlineData("<sprite=1>", "i:1")]
    [InlineData("<sprite=0><sprite=1>", "i:0|i:1")]
    [InlineData("a<sprite=0>b", "t:a|i:0|t:b")]
    [InlineData("<SPRITE=1> up", "i:1|t: up")]
    [InlineData("<sprite index=1>", "i:1")]
    [InlineData("<sprite=\"0\">", "i:0")]
    [InlineData("<sprite=12>", "i:12")]
    [InlineData("Lv.3", "t:Lv.3")]
    [InlineData("", "")]
    [InlineData("<<sprite=0>", "t:<|i:0")]
    [InlineData("a<sprite=1>b<c", "t:a|i:1|t:b<c")]
    [InlineData("<sprite=0>x<sprite=", "i:0|t:x<sprite=")]
    [InlineData("<", "t:<")]
    public void Tags_become_icons_between_runs_of_text(string text, string expected)
    {
        // The tag name may be in capitals, the index may be quoted or follow the word index, and a
        // stray opening bracket stays in the text run. Empty text gives no runs, which Describe
        // writes as an empty string.
        Assert.Equal(expected, Describe(SpriteTagParser.Parse(text)));
    }

    [Theory]
    [InlineData("<sprite=x>")]
    [InlineData("<sprite=>")]
    [InlineData("<sprite=0")]
    [InlineData("<sprite 0>")]
    [InlineData("<sprites=0>")]
    [InlineData("<sprite=-1>")]
    [InlineData("<sprite=\"0>")]
    [InlineData("<b>x</b>")]
    [InlineData("a < b > c")]
    public void Anything_that_only_looks_like_a_tag_stays_as_written(string text)
    {
        // The whole input must come back as one text run, with nothing dropped or split at the
        // brackets.
        Assert.Equal("t:" + text, Describe(SpriteTagParser.Parse(text)));
    }

    [Theory]
    [InlineData("Lv.3", "Lv.3")]
    [InlineData("37<sprite=1>", "37")]
    [InlineData("<sprite=0>250", "250")]
    [InlineData("a<sprite=0>b", "ab")]
    [InlineData("<sprite=0>", "")]
    public void Plain_text_joins_the_pieces_between_icons(string text, string plain)
    {
        using var host = new HeadlessHost();
        var label = new CityGiants.Engine.Core.GameObject("Label").AddComponent<TextLabel>();
        label.Text = text;
        Assert.Equal(plain, label.PlainText);
    }

    [Fact]
    public void Text_without_a_tag_is_its_own_run_and_its_own_plain_text()
    {
        // A countdown changes its label every second: it must not copy the text to draw it.
        using var host = new HeadlessHost();
        var label = new CityGiants.Engine.Core.GameObject("Timer").AddComponent<TextLabel>();
        // Concat builds the string at run time, so the reference checks below cannot pass through
        // an interned literal.
        string text = string.Concat("01", ":", "20");
        label.Text = text;
        Assert.Same(text, Assert.Single(label.Runs).Text);
        Assert.Same(text, label.PlainText);
    }

    [Fact]
    public void A_label_parses_when_its_text_changes_and_keeps_the_plain_text()
    {
        using var host = new HeadlessHost();
        var label = new CityGiants.Engine.Core.GameObject("Money").AddComponent<TextLabel>();

        label.Text = "1250<sprite=0>";
        Assert.Equal("t:1250|i:0", Describe(label.Runs));
        Assert.Equal("1250", label.PlainText);

        label.Text = "X1.20";
        Assert.Equal("t:X1.20", Describe(label.Runs));

        // Null is taken as empty text: it leaves no runs and reads back as an empty string.
        label.Text = null!;
        Assert.Empty(label.Runs);
        Assert.Equal(string.Empty, label.Text);
        Assert.Equal(SpriteShape.Money, InlineIcons.ShapeOf(0));
        Assert.Equal(SpriteShape.Experience, InlineIcons.ShapeOf(1));
        Assert.Null(InlineIcons.ShapeOf(7));
    }

    /// <summary>
    /// Joins the runs in order, so text a, icon 0 and text b read t:a|i:0|t:b. Text is not escaped,
    /// so a bar inside it would look like a border between runs.
    /// </summary>
    private static string Describe(IReadOnlyList<TextRun> runs)
    {
        var parts = new List<string>();
        foreach (TextRun run in runs)
        {
            parts.Add(run.Kind == TextRunKind.Icon ? $"i:{run.IconIndex}" : $"t:{run.Text}");
        }
        return string.Join("|", parts);
    }
}
