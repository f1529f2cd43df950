using System.Diagnostics;
using System.Globalization;
using CityGiants.Balance.Report;
using CityGiants.Balance.Rounds;
using CityGiants.Balance.Sweeps;
using CityGiants.Game.Screens;

namespace CityGiants.Balance.Tests;

/// <summary>A few short rounds of the real game through the lab, and one of them replayed from its seed.</summary>
public sealed class RealRoundsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("citygiants-lab-real-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static int I(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    [Fact]
    public void Short_rounds_of_the_game_fill_the_tables_with_the_upgrades_asked_for_and_replay_from_their_seed_and_record_to_the_same_board()
    {
        string tuning = Path.Combine(_folder, "short.json");
        File.WriteAllText(tuning, """{ "GiantsCount": 3, "RoundTime": 3 }""");
        string report = Path.Combine(_folder, "report");
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = new Lab(output, errors).Run(new LabOptions { Rounds = 3, Seed = 9, Workers = 2, Tuning = tuning, Upgrades = new Upgrades(2f, 1f, 1f), Out = report });

        Assert.True(code == 0, errors.ToString());
        List<string>[] rows = [.. File.ReadAllLines(Path.Combine(report, RoundTables.ROUNDS)).Skip(1).Select(Csv.Split)];
        Assert.Equal(3 * 4, rows.Length);
        int[] seeds = Sweep.RoundSeeds(9, 3);
        foreach (var round in rows.GroupBy(r => I(r[1])))
        {
            Assert.Equal(seeds[round.Key], I(round.First()[2]));
            Assert.Equal([1, 2, 3, 4], round.Select(r => I(r[3])));
            List<string> player = Assert.Single(round, r => r[6] == "1");
            // The money upgrade reached the worker's stored settings: twice the plain reward.
            Assert.Equal((int)(I(player[8]) * 2.5f * 2f), I(player[14]));
        }
        string[] timeline = File.ReadAllLines(Path.Combine(report, RoundTables.TIMELINE));
        Assert.Equal(1 + 3 * 4 * 4, timeline.Length);
        foreach (Figure f in Figures.All)
        {
            Assert.True(new FileInfo(Path.Combine(report, f.File + ".png")).Length > 10_000, f.File);
        }

        // The first round again, as the report says to replay it: a plain headless run of its seed.
        string data = Path.Combine(_folder, "replay");
        Directory.CreateDirectory(data);
        File.Copy(Path.Combine(report, "settings.json"), Path.Combine(data, "settings.json"));
        string record = Path.Combine(_folder, "round.cgreplay");
        (int exit, string printed) = Game("--headless", "--rounds", "1", "--seed", seeds[0].ToString(CultureInfo.InvariantCulture), "--tuning", tuning, "--no-analytics", "--data-dir", data, "--record", record);
        Assert.Equal(0, exit);
        string[] lab = [.. rows.Where(r => r[1] == "0").Select(r => $"{LeaderBoardItem.Ordinal(I(r[3]))} {r[5]} {r[8]}")];
        Assert.Equal(lab, Board(printed));
        Assert.Contains($"reward: {rows.Single(r => r[1] == "0" && r[6] == "1")[14]}", printed);
        // And the record of it replays to the same board.
        (exit, printed) = Game("--replay", record, "--headless", "--data-dir", Path.Combine(_folder, "replayed"));
        Assert.Equal(0, exit);
        Assert.Equal(lab, Board(printed));
    }

    private static string[] Board(string printed) =>
        [.. printed.Split('\n').Where(l => l.Length > 2 && char.IsDigit(l[0]) && l.Contains(' ', StringComparison.Ordinal)).Select(l => l.TrimEnd('\r'))];

    private static (int Exit, string Printed) Game(params string[] args)
    {
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "CityGiants"));
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        (int code, string printed, _) = ChildProcess.Run(info, TimeSpan.FromMinutes(10));
        return (code, printed);
    }
}
