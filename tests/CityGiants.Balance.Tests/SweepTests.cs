using CityGiants.Balance.Sweeps;

namespace CityGiants.Balance.Tests;

public class SweepTests
{
    private static Sweep Make(int shard = 1, int shards = 1, string text = "{}") =>
        new(77, 10, shard, shards, [new Tuning("a.json", "/x/a.json", text)], new Upgrades(1.5f, 1f, 1.2f));

    [Fact]
    public void Round_seeds_are_distinct_and_the_same_for_every_slice_of_one_sweep_seed()
    {
        int[] seeds = Sweep.RoundSeeds(5, 5000);

        Assert.Equal(seeds.Length, seeds.Distinct().Count());
        Assert.All(seeds, s => Assert.True(s >= 0));
        Assert.Equal(seeds, Sweep.RoundSeeds(5, 5000));
        Assert.Equal(seeds[..100], Sweep.RoundSeeds(5, 100));
        Assert.NotEqual(seeds[..100], Sweep.RoundSeeds(6, 100));
    }

    [Theory]
    [InlineData(10, 1)]
    [InlineData(10, 3)]
    [InlineData(7, 7)]
    [InlineData(1000, 8)]
    public void The_slices_cover_every_round_once_in_order(int rounds, int shards)
    {
        var covered = new List<int>();
        for (int i = 1; i <= shards; i++)
        {
            var s = new Sweep(1, rounds, i, shards, [], Upgrades.None);
            Assert.True(s.EndRound > s.FirstRound, $"slice {i} of {shards} is empty");
            covered.AddRange(Enumerable.Range(s.FirstRound, s.EndRound - s.FirstRound));
        }
        Assert.Equal(Enumerable.Range(0, rounds), covered);
    }

    [Fact]
    public void A_saved_sweep_reads_back_as_the_same_sweep_and_slices_know_their_siblings()
    {
        string folder = Directory.CreateTempSubdirectory("citygiants-sweep-").FullName;
        try
        {
            Sweep s = Make(2, 3, "{ \"RoundTime\": 30 }\n");
            s.Save(folder);
            Sweep? back = Sweep.Load(folder, out string? error);

            Assert.Null(error);
            Assert.Equal((s.Seed, s.Rounds, s.Shard, s.Shards, s.Upgrades), (back!.Seed, back.Rounds, back.Shard, back.Shards, back.Upgrades));
            Assert.Equal(s.Tunings, back.Tunings);
            Assert.True(back.SameSweepAs(Make(1, 3, "{ \"RoundTime\": 30 }\n")));
            Assert.False(back.SameSweepAs(Make(1, 3, "{ \"RoundTime\": 31 }\n")));
            Assert.False(back.SameSweepAs(Make(1, 4, "{ \"RoundTime\": 30 }\n")));
            Assert.False(back.SameSweepAs(Make(1, 3, "{ \"RoundTime\": 30 }\n") with { Upgrades = Upgrades.None }));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(null, "cannot read")]
    [InlineData("not json", "cannot read")]
    [InlineData("""{ "seed": 1, "rounds": 0, "shard": 1, "shards": 1 }""", "does not describe a sweep")]
    public void A_missing_or_damaged_sweep_file_is_refused_naming_it(string? text, string says)
    {
        string folder = Directory.CreateTempSubdirectory("citygiants-sweep-").FullName;
        try
        {
            if (text is not null)
            {
                File.WriteAllText(Path.Combine(folder, Sweep.FILE_NAME), text);
            }
            Assert.Null(Sweep.Load(folder, out string? error));
            Assert.Contains(says, error);
            Assert.Contains(Sweep.FILE_NAME, error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Upgrades_go_into_the_stored_settings_as_the_floats_the_game_reads()
    {
        string folder = Directory.CreateTempSubdirectory("citygiants-upgrades-").FullName;
        try
        {
            new Upgrades(1.5f, 1.2f, 1f).WriteTo(folder);
            var store = CityGiants.Engine.Storage.FileSettingsStore.Open(folder);

            Assert.Equal(1.5f, store.GetFloat(CityGiants.Game.Core.StoredKeys.UPGRADE_MONEY_MULTIPLIER));
            Assert.Equal(1.2f, store.GetFloat(CityGiants.Game.Core.StoredKeys.UPGRADE_SPEED));
            Assert.Equal(1f, store.GetFloat(CityGiants.Game.Core.StoredKeys.UPGRADE_PEOPLE_GAIN));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
