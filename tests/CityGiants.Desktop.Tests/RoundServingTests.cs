/*
 * Feeds seeds as text lines to a serving HeadlessRunner and reads back its tab-separated rows,
 * whose first cell names the kind of row: giant, second, done or refused. One test checks those
 * rows against each other, and another checks that a served round ends on the same board as a
 * plain headless round of that seed. The remaining tests cover the tuning file check made by
 * Program.TuningUsable. xUnit builds a new instance for each test case, so each has its own
 * temporary folder, removed in Dispose.
 */
using System.Globalization;
using CityGiants.Desktop.Hosting;
using CityGiants.Game.Screens;

namespace CityGiants.Desktop.Tests;

public sealed class RoundServingTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "citygiants-serve-" + Guid.NewGuid().ToString("N"));

    public RoundServingTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The file name is fixed, so a second call in the same test would overwrite the first file.
    /// </summary>
    private string Tuning(string json)
    {
        string path = Path.Combine(_folder, "tuning.json");
        File.WriteAllText(path, json);
        return path;
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    [Fact]
    public void A_served_round_prints_every_giant_s_place_and_counts_every_second_of_it_and_refuses_what_is_not_a_seed()
    {
        var output = new StringWriter();
        var options = new HostOptions
        {
            Headless = true,
            ServeRounds = true,
            NoAnalytics = true,
            DataDir = Path.Combine(_folder, "data"),
            TuningPath = Tuning("""{ "GiantsCount": 2, "RoundTime": 3 }"""),
        };
        // A good seed, a blank line and a word: the single done row expected below means that only
        // the first plays a round.
        var runner = new HeadlessRunner(options, output) { Input = new StringReader("11\n\nseven\n") };

        Assert.Equal(0, runner.Run());

        // StringWriter ends lines the way the platform does, so a carriage return may cling to the
        // last cell and is trimmed before the split.
        string[][] lines = [.. output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r').Split('\t'))];
        string[][] giants = [.. lines.Where(l => l[0] == "giant")];
        // Two giants from the tuning plus the player make three rows, printed in order of place.
        // The ids in cell 2 are sorted before comparing, because any of the three may finish
        // first.
        Assert.Equal([1, 2, 3], giants.Select(g => Int(g[3])));
        Assert.Equal([0, 1, 2], giants.Select(g => Int(g[2])).Order());
        Assert.All(giants, g => Assert.Equal("11", g[1]));
        string[] player = Assert.Single(giants, g => g[5] == "1");
        Assert.Equal(("0", "Player"), (player[2], player[4]));
        // The cast drops the fraction: 7 in cell 7 would give 17.5 and so 17 in cell 13. The other
        // giants must show 0 there.
        Assert.Equal((int)(Int(player[7]) * 2.5f), Int(player[13]));
        Assert.All(giants.Where(g => g != player), g => Assert.Equal("0", g[13]));

        // Seconds 0 to 3 of each giant, the last one the giant's state at the end of the round.
        string[][] seconds = [.. lines.Where(l => l[0] == "second")];
        foreach (string[] g in giants)
        {
            string[][] own = [.. seconds.Where(s => s[3] == g[2])];
            Assert.Equal([0, 1, 2, 3], own.Select(s => Int(s[2])));
            // The two kinds of row order their cells differently: cells 4 and 5 of a second row
            // match cells 7 and 6 of the giant row.
            Assert.Equal((g[7], g[6], g[9], g[10]), (own[^1][4], own[^1][5], own[^1][6], own[^1][7]));
        }
        Assert.Equal("0", seconds.First(s => s[3] == "0")[4]);
        Assert.Equal(["done", "11", "3.000"], lines.Single(l => l[0] == "done")[..3]);
        Assert.Equal(["refused", "seven", "not a whole number"], lines[^1]);
    }

    [Fact]
    public void A_served_round_ends_on_the_board_a_plain_headless_round_of_its_seed_ends_on()
    {
        // Both runners copy these options through with, so they share the tuning and differ only
        // in how the round is asked for.
        var options = new HostOptions
        {
            Headless = true,
            NoAnalytics = true,
            DataDir = Path.Combine(_folder, "data"),
            TuningPath = Tuning("""{ "GiantsCount": 4, "RoundTime": 4 }"""),
        };
        var plain = new HeadlessRunner(options with { Rounds = 1, Seed = 23 }, new StringWriter());
        Assert.Equal(0, plain.Run());
        var output = new StringWriter();
        // Another round first, so the one compared is not the first of its process either.
        var served = new HeadlessRunner(options with { ServeRounds = true }, output) { Input = new StringReader("5\n23\n") };
        Assert.Equal(0, served.Run());

        // Rebuilds the plain board's text from cells 3, 4 and 7, keeping only seed 23 so that the
        // warm-up round of seed 5 drops out. The kind is tested first because the empty piece
        // after the last newline has no cell 1.
        string[] board = [.. output.ToString().Split('\n').Select(l => l.Split('\t')).Where(l => l[0] == "giant" && l[1] == "23")
            .Select(l => $"{LeaderBoardItem.Ordinal(Int(l[3]))} {l[4]} {l[7]}")];
        Assert.Equal(Assert.Single(plain.Rounds).Rows, board);
    }

    /// <summary>
    /// Field names are case-sensitive: roundTime counts as unknown and only warns, while a value of
    /// the wrong type or a missing closing brace makes the file unusable.
    /// </summary>
    [Theory]
    [InlineData("""{ "RoundTime": 12 }""", true, "")]
    [InlineData("""{ "roundTime": 12 }""", true, "warning: --tuning ")]
    [InlineData("""{ "RoundTime": "long" }""", false, "error: --tuning ")]
    [InlineData("""{ "RoundTime": 12 """, false, "error: --tuning ")]
    public void A_tuning_file_with_errors_is_refused_and_one_with_an_unknown_field_only_warned_about(string json, bool usable, string says)
    {
        var errors = new StringWriter();

        Assert.Equal(usable, Program.TuningUsable(Tuning(json), errors));

        // StartsWith accepts any text when nothing is expected, so this line is what proves that a
        // good file stays silent.
        Assert.Equal(says.Length == 0, errors.ToString().Length == 0);
        Assert.StartsWith(says, errors.ToString());
    }

    [Fact]
    public void A_missing_tuning_file_is_refused_naming_it()
    {
        var errors = new StringWriter();
        string path = Path.Combine(_folder, "nowhere.json");

        Assert.False(Program.TuningUsable(path, errors));
        Assert.Contains(path, errors.ToString());
    }
}
