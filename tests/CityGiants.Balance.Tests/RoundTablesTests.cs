using CityGiants.Balance.Rounds;

namespace CityGiants.Balance.Tests;

public class RoundTablesTests
{
    // What a worker prints for one round of seed 42: two giants, the rival ahead, three seconds, the rival gone after second 1.
    private static readonly string[] WorkerLines =
    [
        "warning: not the lab's business",
        "giant\t42\t1\t1\tKrumpa, the \"big\"\t0\t3\t50\t4\t30\t2\t1\t0\t0",
        "giant\t41\t0\t1\tStray\t1\t1\t1\t1\t1\t0\t0\t0\t2",
        "giant\t42\t0\t2\tPlayer\t1\t2\t40\t9\t35\t1\t0\t1\t100",
        "second\t42\t0\t0\t0\t1\t0\t0",
        "second\t42\t0\t1\t3\t1\t0\t0",
        "second\t42\t1\t0\t20\t2\t18\t1",
        "second\t42\t1\t1\t25\t2\t15\t2",
        "second\t42\t2\t0\t40\t2\t35\t1",
    ];

    private static RoundRecord Read(string[] lines, string tuning = "a.json", int index = 3)
    {
        var reader = new WorkerOutput();
        reader.Begin(42);
        for (int i = 0; i < lines.Length - 1; i++)
        {
            Assert.False(reader.Take(lines[i], tuning, index, out _, out _), lines[i]);
        }
        Assert.True(reader.Take(lines[^1], tuning, index, out RoundRecord? round, out string? failure));
        Assert.Null(failure);
        return round!;
    }

    [Fact]
    public void A_worker_s_lines_make_the_round_by_place_with_each_giant_s_seconds_and_other_seeds_and_lines_skipped()
    {
        RoundRecord r = Read([.. WorkerLines, "done\t42\t2.000\t0.1"]);

        Assert.Equal((3, 42, 2, 3), (r.Round, r.Seed, r.GiantCount, r.Seconds));
        Assert.Equal(["Krumpa, the \"big\"", "Player"], r.Giants.Select(g => g.Name));
        Assert.Equal(new GiantRow(0, 2, "Player", true, 2, 40, 9, 35, 1, 0, 1, 100), r.Player);
        Assert.Equal([0, 20, 40], [r.XP[r.At(0, 0)], r.XP[r.At(0, 1)], r.XP[r.At(0, 2)]]);
        Assert.Equal(-1, r.XP[r.At(1, 2)]);
        Assert.Equal(2, r.Buildings[r.At(1, 1)]);
    }

    [Theory]
    [InlineData("failed\t42\tthe round did not end", "the round did not end")]
    [InlineData("done\t42\t2.000\t0.1", "the worker's results had no player")]
    public void A_failed_round_or_one_without_a_player_ends_with_the_reason(string last, string reason)
    {
        var reader = new WorkerOutput();
        reader.Begin(42);
        reader.Take("giant\t42\t1\t1\tKrumpa\t0\t3\t50\t4\t30\t2\t1\t0\t0", "a", 0, out _, out _);

        Assert.True(reader.Take(last, "a", 0, out RoundRecord? round, out string? failure));
        Assert.Null(round);
        Assert.Equal(reason, failure);
    }

    [Fact]
    public void The_tables_read_back_as_the_rounds_and_failures_written()
    {
        string folder = Directory.CreateTempSubdirectory("citygiants-tables-").FullName;
        try
        {
            RoundRecord a = Read([.. WorkerLines, "done\t42\t2.000\t0.1"], "a, the first.json", 3);
            RoundRecord b = Read([.. WorkerLines, "done\t42\t2.000\t0.1"], "b.json", 0);
            RoundFailure f = new("b.json", 1, 9, "the worker died (exit code 134): \"boom\", twice");
            RoundTables.Write(folder, [b, a], [f]);

            var rounds = new List<RoundRecord>();
            var failures = new List<RoundFailure>();
            Assert.True(RoundTables.Read(folder, rounds, failures, out string? error), error);

            Assert.Equal([f], failures);
            Assert.Equal(2, rounds.Count);
            foreach (RoundRecord written in new[] { a, b })
            {
                RoundRecord read = Assert.Single(rounds, r => r.Tuning == written.Tuning);
                Assert.Equal((written.Round, written.Seed, written.GiantCount, written.Seconds), (read.Round, read.Seed, read.GiantCount, read.Seconds));
                Assert.Equal(written.Giants, read.Giants);
                Assert.Equal(written.XP, read.XP);
                Assert.Equal(written.Level, read.Level);
                Assert.Equal(written.People, read.People);
                Assert.Equal(written.Buildings, read.Buildings);
            }
            string[] csv = File.ReadAllLines(Path.Combine(folder, RoundTables.ROUNDS));
            Assert.Equal(RoundTables.ROUNDS_HEADER, csv[0]);
            Assert.StartsWith("\"a, the first.json\",3,42,1,1,", csv[1]);
            Assert.EndsWith(",1,0,1,100", csv[2]);
            Assert.EndsWith(",30,2,1,0,", csv[1]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(RoundTables.ROUNDS, "tuning,round\n", "does not start with the header")]
    [InlineData(RoundTables.TIMELINE, RoundTables.TIMELINE_HEADER + "\na,1,2,3\n", "line 2: expected 9 fields, found 4")]
    [InlineData(RoundTables.FAILURES, RoundTables.FAILURES_HEADER + "\na,one,2,x\n", "line 2: a number is not a whole number")]
    public void A_damaged_table_is_refused_naming_the_file_and_line(string file, string text, string says)
    {
        string folder = Directory.CreateTempSubdirectory("citygiants-tables-").FullName;
        try
        {
            RoundTables.Write(folder, [], []);
            File.WriteAllText(Path.Combine(folder, file), text);

            Assert.False(RoundTables.Read(folder, [], [], out string? error));
            Assert.Contains(file, error);
            Assert.Contains(says, error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
