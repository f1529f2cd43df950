/*
 * Tests the record behind each giant: feed points, level thresholds, experience, name and colour.
 * Feed raises points and experience together and, at the threshold, gains a level and raises
 * OnLvlUp; DowngradeLevel goes back one level without an event. Tuning comes from the current
 * GameManager and rival colours from the current EnemyColors, so a test sets both up before it
 * creates the records that read them. Both are reached through process-wide state, which is why
 * Dispose resets the tuning and empties the scene.
 */
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Game.Core;
using CityGiants.Game.Giants;
using CityGiants.Game.Round;

namespace CityGiants.Game.Tests.Giants;

public sealed class GiantStatsTests : IDisposable
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Green = new(0f, 1f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);

    private readonly HeadlessHost _host = new();
    private readonly GameManager _manager;

    /// <summary>
    /// The host is a field initializer and therefore exists before this object is created in its
    /// world.
    /// </summary>
    public GiantStatsTests() => _manager = new GameObject("GameManager").AddComponent<GameManager>();

    public void Dispose()
    {
        // The manager stays the current one after the test; later tests must not see this tuning.
        _manager.variables = new GameVariables();
        // Through a scene load, so the giants made here leave the process-wide eatable registry.
        _host.World.Scenes.Register("stats-teardown", static () => { });
        _host.LoadScene("stats-teardown");
        _host.Dispose();
    }

    /// <summary>
    /// Creates the cycle from which later rival records take their colours in order; called with no
    /// arguments, it leaves an empty list.
    /// </summary>
    private static EnemyColors Colors(params Color[] colors)
    {
        EnemyColors cycle = new GameObject("EnemyColors").AddComponent<EnemyColors>();
        cycle.Colors.AddRange(colors);
        return cycle;
    }

    [Fact]
    public void Twenty_feeds_of_one_reach_the_first_threshold_and_raise_one_level_up()
    {
        Colors(Red);
        var stats = new GiantStats(false, 21, "Krumpa");
        var seen = new List<(int Level, int Threshold)>();
        // The handler reads the record while the event is being raised, so the pair (2, 41) shows
        // that level and threshold are updated before listeners run.
        stats.OnLvlUp += () => seen.Add((stats.Level, stats.FeedToNextLvl));

        for (int i = 0; i < 19; i++)
        {
            stats.Feed(1);
        }
        // Points start at 1 and experience at 0, so nineteen feeds give 20 and 19. The next one
        // reaches the threshold of 21.
        Assert.Equal((1, 20, 19), (stats.Level, stats.FeedPoints, stats.XP));
        Assert.Empty(seen);

        stats.SudenlyEaten = -3f;
        stats.Feed(1);
        Assert.Equal((2, 0, 41, 20, 0f), (stats.Level, stats.FeedPoints, stats.FeedToNextLvl, stats.XP, stats.SudenlyEaten));
        Assert.Equal([(2, 41)], seen);
    }

    [Fact]
    public void A_huge_feed_gains_one_level_only_and_drops_the_overflow()
    {
        Colors(Red);
        var stats = new GiantStats(false, 21, "BipBop");
        int raised = 0;
        stats.OnLvlUp += () => raised++;

        // Points become 101, and the 80 above the threshold would also pass the next one, 41.
        // Still, only one level is gained and the points restart at 0, while experience keeps the
        // full 100.
        stats.Feed(100);

        Assert.Equal((2, 0, 41, 100), (stats.Level, stats.FeedPoints, stats.FeedToNextLvl, stats.XP));
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Thresholds_follow_the_tuning_record_and_a_downgrade_undoes_a_level_silently()
    {
        // Set before any feeding, because the adder is applied at a level gain: 1 + 9 reaches 10,
        // and the new threshold is 10 + 7 = 17.
        _manager.variables.FeedToNextLvlAdder = 7;
        Colors(Red);
        var stats = new GiantStats(false, 10, "NeKrumpa");
        int raised = 0;
        stats.OnLvlUp += () => raised++;
        stats.Feed(9);
        Assert.Equal((2, 17), (stats.Level, stats.FeedToNextLvl));
        stats.Feed(5);

        stats.DowngradeLevel();

        // The downgrade takes the 7 off the threshold again and clears the 5 points, but the
        // experience of 9 + 5 stays.
        Assert.Equal((1, 10, 0, 14), (stats.Level, stats.FeedToNextLvl, stats.FeedPoints, stats.XP));
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Rivals_take_the_colours_in_turn_and_the_player_takes_none_of_them()
    {
        Colors(Red, Green, Blue);

        var first = new GiantStats(false, 21, "a");
        // Created between two rivals on purpose: if the player used up a colour, the second rival
        // would be blue instead of green.
        var player = new GiantStats(true, 21, "p");
        var second = new GiantStats(false, 21, "b");
        var third = new GiantStats(false, 21, "c");
        var fourth = new GiantStats(false, 21, "d");

        Assert.Equal([Red, Green, Blue, Red], new[] { first.Color, second.Color, third.Color, fourth.Color });
        Assert.Equal(new Color(0f, 0.6117647f, 255f, 1f), player.Color);
    }

    [Fact]
    public void An_empty_colour_list_gives_a_visible_fallback_and_says_so_once()
    {
        Colors();

        var a = new GiantStats(false, 21, "a");
        var b = new GiantStats(false, 21, "b");

        Assert.Equal(EnemyColors.FallbackColor, a.Color);
        Assert.Equal(EnemyColors.FallbackColor, b.Color);
        Assert.NotEqual(0f, EnemyColors.FallbackColor.A);
        // Two records fell back to the default colour, yet the log may hold only one warning.
        Assert.Equal(1, _host.LogSink.Count(LogLevel.Warning, "EnemyColors"));
    }

    [Fact]
    public void Once_the_colour_cycle_is_gone_rivals_still_get_a_colour()
    {
        EnemyColors cycle = Colors(Red);
        GameObject.Destroy(cycle.GameObject);
        // The destroyed cycle is gone only after a frame, and Get returns null from then on.
        _host.StepFrames(1);

        Assert.Null(EnemyColors.Get());
        Assert.Equal(EnemyColors.FallbackColor, new GiantStats(false, 21, "a").Color);
    }

    [Fact]
    public void A_giant_makes_its_record_once_with_a_listed_name_and_the_player_shows_its_own_blue()
    {
        Colors(Red, Green);
        _manager.variables.InitialFeedToNextLvl = 33;
        var rival = new GameObject("rival").AddComponent<GiantController>();
        var player = new GameObject("player").AddComponent<PlayerController>();
        Assert.Null(rival.GetGiantStats());

        // The first read of Stats creates the record, with the threshold tuned above; until then
        // GetGiantStats returns null. Later reads must return the same object, or progress would
        // be lost.
        GiantStats stats = rival.Stats;

        Assert.Same(stats, rival.Stats);
        Assert.Same(stats, rival.GetGiantStats());
        Assert.Contains(stats.Name, Enum.GetNames<Names>());
        Assert.Equal(33, stats.FeedToNextLvl);
        Assert.Equal(Red, stats.Color);

        // The player gets its name and its own blue once it has started, which takes a frame. Its
        // blue channel then reads 1, not the 255 that the constructor gives a player record.
        _host.StepFrames(1);
        Assert.Equal("Player", player.Stats.Name);
        Assert.Equal(new Color(0f, 0.6117647f, 1f, 1f), player.Stats.Color);
        // The player's record left the cycle alone.
        Assert.Equal(Green, new GiantStats(false, 21, "next").Color);
    }
}
