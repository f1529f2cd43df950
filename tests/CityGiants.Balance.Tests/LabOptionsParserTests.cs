/*
 * Pins down what LabOptionsParser.Parse promises: a good command line gives options and a null
 * error, a bad one gives null and a message. The first test reads both forms, a sweep and a merge;
 * the second feeds one mistake per row.
 */
using CityGiants.Balance.Sweeps;

namespace CityGiants.Balance.Tests;

public class LabOptionsParserTests
{
    [Fact]
    public void Reads_a_sweep_and_a_merge()
    {
        // The upgrades are a single argument with a space after the comma, and the seed's value
        // starts with a dash; both must be read as values.
        LabOptions? o = LabOptionsParser.Parse(
            ["--rounds", "1000", "--tuning", "a.json", "--versus", "b.json", "--upgrades", "money=1.5, speed=1.2", "--out", "r", "--seed", "-3", "--shard", "2/8", "--workers", "4"], out string? error);
        Assert.Null(error);
        Assert.Equal((1000, "a.json", "b.json", "r", -3, 2, 8, 4), (o!.Rounds, o.Tuning, o.Versus, o.Out, o.Seed, o.Shard, o.Shards, o.Workers));
        // People is not named in the arguments, so its factor stays at 1.
        Assert.Equal(new Upgrades(1.5f, 1.2f, 1f), o.Upgrades);

        LabOptions? merge = LabOptionsParser.Parse(["merge", "r-1", "r-2", "--out", "r"], out _);
        Assert.True(merge!.IsMerge);
        Assert.Equal(["r-1", "r-2"], merge.Merge);
        Assert.Equal("r", merge.Out);
    }

    /// <summary>
    /// The malformed shard rows also pass a seed, so the missing-seed message cannot be what they
    /// meet. NaN has its own row because it compares false with both ends of a range.
    /// </summary>
    [Theory]
    [InlineData("--rounds 0", "--rounds expects a whole number of at least 1")]
    [InlineData("--tuning", "--tuning needs a value")]
    [InlineData("--upgrades luck=2", "unknown upgrade \"luck\"; the upgrades are money, speed, people")]
    [InlineData("--upgrades speed", "speed needs a factor from 1 to 10")]
    [InlineData("--upgrades speed=0.5", "speed needs a factor from 1 to 10")]
    [InlineData("--upgrades speed=NaN", "speed needs a factor from 1 to 10")]
    [InlineData("--upgrades speed=1.1,speed=1.2", "speed is given twice")]
    [InlineData("--shard 3/2 --seed 1", "--shard expects I/N")]
    [InlineData("--shard 0/2 --seed 1", "--shard expects I/N")]
    [InlineData("--shard 1/2", "--shard needs --seed")]
    [InlineData("--rounds 2 --shard 1/3 --seed 1", "at most 2 slices")]
    [InlineData("--bogus", "Unknown option \"--bogus\"")]
    [InlineData("merge --out r", "merge needs the folders")]
    [InlineData("merge r-1", "merge needs --out")]
    [InlineData("merge r-1 --rounds 3 --out r", "Unknown option \"--rounds\" for merge")]
    public void Rejects_mistakes_with_a_message(string args, string expected)
    {
        // Splitting on spaces means no argument in a row may contain one.
        Assert.Null(LabOptionsParser.Parse(args.Split(' '), out string? error));
        Assert.Contains(expected, error);
    }
}
