using CityGiants.Balance.Report;
using CityGiants.Balance.Rounds;
using CityGiants.Balance.Sweeps;
using CityGiants.Balance.Workers;

namespace CityGiants.Balance.Tests;

/// <summary>The lab's sweep, slicing and merging, played by a stand-in worker that answers at once.</summary>
public sealed class LabTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("citygiants-lab-").FullName;
    private readonly StringWriter _output = new();
    private readonly StringWriter _errors = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string In(string name) => Path.Combine(_folder, name);

    private string Tuning(string name, string json = """{ "RoundTime": 2 }""")
    {
        File.WriteAllText(In(name), json);
        return In(name);
    }

    private Lab StandIn(int crashSeed = -1, string pause = "0", CancellationToken stop = default, int failSeed = -1) => new(_output, _errors)
    {
        Command = new WorkerCommand("/bin/bash",
            [Path.Combine(AppContext.BaseDirectory, "StandInWorker.sh"), crashSeed.ToString(System.Globalization.CultureInfo.InvariantCulture), pause,
             failSeed.ToString(System.Globalization.CultureInfo.InvariantCulture), In("starts")]),
        Stop = stop,
    };

    private static string[] Lines(string folder, string table) => File.ReadAllLines(Path.Combine(folder, table));

    [Fact]
    public void A_crashing_worker_costs_only_its_round_which_is_reported_with_its_seed()
    {
        int[] seeds = Sweep.RoundSeeds(11, 6);
        var o = new LabOptions { Rounds = 6, Seed = 11, Workers = 2, Tuning = Tuning("a.json"), Out = In("report") };

        Assert.Equal(Lab.ROUNDS_FAILED, StandIn(crashSeed: seeds[2]).Run(o));

        string[] failures = Lines(o.Out, RoundTables.FAILURES);
        Assert.Equal(2, failures.Length);
        Assert.StartsWith($"a.json,2,{seeds[2]},", failures[1]);
        Assert.Contains("exit code 134", failures[1]);
        Assert.Contains("stand-in crash", failures[1]);
        Assert.DoesNotContain("at CityGiants", failures[1]);
        Assert.Contains($"round 3 (a.json, seed {seeds[2]}) failed", _errors.ToString());
        // The five others, two giants each, in round order.
        string[] rounds = Lines(o.Out, RoundTables.ROUNDS);
        Assert.Equal([0, 0, 1, 1, 3, 3, 4, 4, 5, 5], rounds.Skip(1).Select(l => int.Parse(l.Split(',')[1], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(1 + 5 * 2 * 3, Lines(o.Out, RoundTables.TIMELINE).Length);
        Assert.Contains($"| a.json | 2 | {seeds[2]} |", File.ReadAllText(Path.Combine(o.Out, ReportWriter.MARKDOWN)));
        Assert.Contains("Sweep seed 11", _output.ToString());
    }

    [Fact]
    public void A_round_the_game_could_not_finish_is_reported_with_its_reason_and_its_worker_plays_on()
    {
        int[] seeds = Sweep.RoundSeeds(4, 5);
        var o = new LabOptions { Rounds = 5, Seed = 4, Workers = 1, Tuning = Tuning("a.json"), Out = In("report") };

        Assert.Equal(Lab.ROUNDS_FAILED, StandIn(failSeed: seeds[1]).Run(o));

        Assert.Equal(["tuning,round,seed,reason", $"a.json,1,{seeds[1]},the round did not end"], Lines(o.Out, RoundTables.FAILURES));
        Assert.Equal(1 + 4 * 2, Lines(o.Out, RoundTables.ROUNDS).Length);
        Assert.Equal(["started"], File.ReadAllLines(In("starts")));
    }

    [Fact]
    public void Slices_merged_make_the_tables_and_report_of_the_whole_sweep()
    {
        string tuning = Tuning("a.json");
        var whole = new LabOptions { Rounds = 7, Seed = 5, Workers = 3, Tuning = tuning, Out = In("whole") };
        Assert.Equal(0, StandIn().Run(whole));
        var slices = new List<string>();
        for (int i = 1; i <= 3; i++)
        {
            slices.Add(In($"slice-{i}"));
            Assert.Equal(0, StandIn().Run(whole with { Shard = i, Shards = 3, Out = slices[^1] }));
        }

        Assert.Equal(0, StandIn().Merge(new LabOptions { IsMerge = true, Merge = [slices[2], slices[0], slices[1]], Out = In("merged") }));

        foreach (string table in new[] { RoundTables.ROUNDS, RoundTables.TIMELINE, RoundTables.FAILURES })
        {
            Assert.Equal(Lines(whole.Out, table), Lines(In("merged"), table));
        }
        Assert.Equal(1 + 2 * 2, Lines(slices[0], RoundTables.ROUNDS).Length);
        string report = File.ReadAllText(In("merged/" + ReportWriter.MARKDOWN));
        Assert.Contains("Sweep of 7 rounds, sweep seed 5.", report);
        Assert.DoesNotContain("slice", report);
    }

    [Fact]
    public void A_merge_refuses_a_slice_given_twice_or_one_of_another_sweep_and_warns_of_a_missing_one()
    {
        string tuning = Tuning("a.json");
        var o = new LabOptions { Rounds = 4, Seed = 5, Workers = 2, Tuning = tuning, Shards = 2 };
        Assert.Equal(0, StandIn().Run(o with { Shard = 1, Out = In("s1") }));
        Assert.Equal(0, StandIn().Run(o with { Shard = 2, Out = In("s2") }));
        Assert.Equal(0, StandIn().Run(o with { Shard = 2, Seed = 6, Out = In("other") }));

        Assert.Equal(Lab.BAD_INPUT, StandIn().Merge(new LabOptions { IsMerge = true, Merge = [In("s1"), In("s1")], Out = In("m") }));
        Assert.Contains("both slice 1 of 2", _errors.ToString());
        Assert.Equal(Lab.BAD_INPUT, StandIn().Merge(new LabOptions { IsMerge = true, Merge = [In("s1"), In("other")], Out = In("m") }));
        Assert.Contains("a slice of another sweep", _errors.ToString());
        Assert.Equal(Lab.BAD_INPUT, StandIn().Merge(new LabOptions { IsMerge = true, Merge = [In("nowhere")], Out = In("m") }));
        Assert.Contains(Sweep.FILE_NAME, _errors.ToString());
        Assert.False(Directory.Exists(In("m")));

        Assert.Equal(0, StandIn().Merge(new LabOptions { IsMerge = true, Merge = [In("s2")], Out = In("m") }));
        Assert.Contains("slices 1 of 2 are missing", _errors.ToString());
        Assert.Contains("(slice 2 of 2)", File.ReadAllText(In("m/" + ReportWriter.MARKDOWN)));
    }

    [Fact]
    public void Two_tunings_play_the_same_seeds_and_the_report_sets_them_side_by_side()
    {
        var o = new LabOptions { Rounds = 5, Seed = 3, Workers = 4, Tuning = Tuning("a.json"), Versus = Tuning("b.json", """{ "RoundTime": 3 }"""), Out = In("vs") };

        Assert.Equal(0, StandIn().Run(o));

        string[] rows = Lines(o.Out, RoundTables.ROUNDS);
        string[] a = [.. rows.Where(r => r.StartsWith("a.json,", StringComparison.Ordinal)).Select(r => r[7..])];
        string[] b = [.. rows.Where(r => r.StartsWith("b.json,", StringComparison.Ordinal)).Select(r => r[7..])];
        Assert.Equal(10, a.Length);
        Assert.Equal(a, b);
        string report = File.ReadAllText(Path.Combine(o.Out, ReportWriter.MARKDOWN));
        Assert.Contains("| A: a.json | B: b.json | B - A | 95% interval | Verdict |", report);
        Assert.Contains("| Player's XP |", report);
        Assert.Contains("same in every round", report);
        foreach (Figure f in Figures.All)
        {
            Assert.True(File.Exists(Path.Combine(o.Out, f.File + ".A.png")), f.File);
            Assert.True(File.Exists(Path.Combine(o.Out, f.File + ".B.png")), f.File);
        }
        string html = File.ReadAllText(Path.Combine(o.Out, ReportWriter.HTML));
        Assert.Equal(2 * Figures.All.Length, html.Split("src=\"data:image/png;base64,").Length - 1);
        Assert.DoesNotContain(".png\"", html);

        // The same folder again for one tuning keeps no picture of the comparison.
        Assert.Equal(0, StandIn().Run(o with { Versus = null }));
        Assert.Equal(Figures.All.Select(f => f.File + ".png").Order(), Directory.GetFiles(o.Out, "*.png").Select(Path.GetFileName).Order());
    }

    public static TheoryData<string, string, string> BadInputs => new()
    {
        { """{ "RoundTime": "long" }""", "report", "field \"RoundTime\" must be a number" },
        { """{ "roundTime": 30 }""", "report", "unknown field \"roundTime\"" },
        { """{ "RoundTime": 0 }""", "report", "field \"RoundTime\" is 0, outside its range 1 to 3600" },
        { """{ "RoundTime": 30 """, "report", "is not valid JSON" },
        { """{ "RoundTime": 30 }""", "a-file/report", "cannot write the report to" },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_input_is_refused_with_the_reason_before_any_round_runs(string tuning, string outFolder, string says)
    {
        File.WriteAllText(In("a-file"), "");
        string marker = In("a-worker-started");
        var lab = new Lab(_output, _errors) { Command = new WorkerCommand("/bin/bash", ["-c", $"touch '{marker}'"]) };

        int code = lab.Run(new LabOptions { Rounds = 2, Tuning = Tuning("t.json", tuning), Out = In(outFolder) });

        Assert.Equal(Lab.BAD_INPUT, code);
        Assert.Contains(says, _errors.ToString());
        Assert.False(File.Exists(marker));
        Assert.DoesNotContain("Sweep seed", _output.ToString());
    }

    [Fact]
    public void A_stopped_sweep_starts_no_more_rounds_and_reports_those_played_without_failures()
    {
        using var stop = new CancellationTokenSource();
        var o = new LabOptions { Rounds = 600, Seed = 2, Workers = 2, Tuning = Tuning("a.json"), Out = In("report") };
        stop.CancelAfter(TimeSpan.FromSeconds(0.5));

        // Six hundred rounds of a fifth of a second on two workers take a minute: the stop comes long
        // before, however late a busy machine runs it, and the rounds in play end it soon after.
        Assert.Equal(0, StandIn(pause: "0.2", stop: stop.Token).Run(o));

        int played = Lines(o.Out, RoundTables.ROUNDS).Length / 2;
        Assert.True(played < 600, $"{played} rounds played");
        Assert.Single(Lines(o.Out, RoundTables.FAILURES));
        Assert.Contains("of the 600 rounds asked for were played", File.ReadAllText(Path.Combine(o.Out, ReportWriter.MARKDOWN)));
        Assert.Contains("stopped early", _output.ToString());
    }

    [Fact]
    public void A_worker_that_cannot_start_fails_every_round_with_the_reason_and_the_lab_still_reports()
    {
        var lab = new Lab(_output, _errors) { Command = new WorkerCommand(In("no-such-worker"), []) };
        var o = new LabOptions { Rounds = 5, Workers = 1, Tuning = Tuning("a.json"), Out = In("report") };

        Assert.Equal(Lab.ROUNDS_FAILED, lab.Run(o));

        string[] failures = Lines(o.Out, RoundTables.FAILURES);
        Assert.Equal(6, failures.Length);
        // Tried until three fresh workers in a row failed; the rounds left are given back unplayed, saying why.
        Assert.All(failures.Skip(1), f => Assert.Contains("cannot start the worker", f));
        Assert.Equal([false, false, false, true, true], failures.Skip(1).Select(f => f.Contains("not played: 3 fresh workers in a row died", StringComparison.Ordinal)));
        Assert.True(File.Exists(Path.Combine(o.Out, ReportWriter.HTML)));
    }

    [Fact]
    public void A_missing_second_tuning_is_refused_naming_it()
    {
        var o = new LabOptions { Rounds = 2, Tuning = Tuning("a.json"), Versus = In("b.json"), Out = In("report") };

        Assert.Equal(Lab.BAD_INPUT, StandIn().Run(o));
        Assert.Contains(In("b.json"), _errors.ToString());
    }
}
