/*
 * Checks the events a round reports: their names, order, parameters, value kinds and log lines,
 * and the stored level that numbers them. ScreensTestCity provides the city, the host, the store
 * and a record of what was sent; the constructor loads the city and steps one frame. The tests
 * then call AnalyticsManager directly. Start and restart leave the stored level alone, while
 * finish sends its event with the current level and then stores the next, which the following
 * start picks up.
 */
using CityGiants.Engine.Analytics;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Timing;
using CityGiants.Game.Core;
using CityGiants.Game.Screens;

namespace CityGiants.Game.Tests.Screens;

public sealed class AnalyticsManagerTests : IDisposable
{
    /// <summary>
    /// Written as Flatten prints them and compared as a sequence, so order counts as well as
    /// content. Both level numbers are 1 because nothing is stored yet.
    /// </summary>
    private static readonly string[] Common =
    [
        "level_number=1", "level_name=city4", "level_count=1", "level_diff=easy",
        "level_loop=1", "level_random=true", "level_type=normal", "game_mode=classic",
    ];

    private readonly ScreensTestCity _game = new();

    public AnalyticsManagerTests()
    {
        _game.LoadCity();
        _game.Host.StepFrames(1);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up on each use, so it does not hold on to the manager of a city that has since been
    /// unloaded.
    /// </summary>
    private AnalyticsManager Manager => AnalyticsManager.Get()!;

    [Fact]
    public void Start_and_restart_carry_the_eight_common_values_in_order()
    {
        Manager.OnGameStart();
        Manager.OnGameRestart();

        Assert.Equal([AnalyticsManager.START_EVENT, AnalyticsManager.RESTART_EVENT], _game.Analytics.Events.Select(e => e.Name));
        foreach (RecordedAnalyticsEvent e in _game.Analytics.Events)
        {
            Assert.Equal(Common, Flatten(e));
            Assert.True(e.Sent);
        }
        // The flattened text cannot tell the number 1 from the string "1", so the kinds are
        // compared separately.
        Assert.Equal(
            [AnalyticsValueKind.Int, AnalyticsValueKind.String, AnalyticsValueKind.Int, AnalyticsValueKind.String,
             AnalyticsValueKind.Int, AnalyticsValueKind.Bool, AnalyticsValueKind.String, AnalyticsValueKind.String],
            _game.Analytics.Events[0].Parameters.Select(p => p.Value.Kind));
        // With no key stored, the level of 1 in these events is a default that was not written
        // back.
        Assert.False(_game.Store.HasKey(StoredKeys.LEVEL));
    }

    [Fact]
    public void The_finish_of_the_first_round_carries_round_one_then_counts_it()
    {
        // Two seconds pass with time frozen, then sixty at normal speed. The reported time must be
        // near 60 and not 62, so frozen time does not count.
        Time.TimeScale = 0f;
        _game.Host.StepSeconds(2f);
        Time.TimeScale = 1f;
        _game.Host.StepSeconds(60f);

        Manager.OnGameFinish();

        RecordedAnalyticsEvent finish = Assert.Single(_game.Analytics.Events);
        Assert.Equal(AnalyticsManager.FINISH_EVENT, finish.Name);
        string[] flat = Flatten(finish);
        Assert.Equal(Common, flat[..8]);
        // The finish event adds four values behind the eight common ones, at indexes 8 to 11.
        // Index 9, the time, is left out here because a float needs the tolerance given below.
        Assert.Equal(["result=win", "progress=100", "continue=0"], [flat[8], flat[10], flat[11]]);
        Assert.Equal("time", finish.Parameters[9].Key);
        Assert.Equal(AnalyticsValueKind.Float, finish["time"].Kind);
        Assert.InRange(finish["time"].Float, 59.9f, 60.1f);
        // The event above still said level 1, so the stored level goes up only after its values
        // have been read.
        Assert.Equal(2, _game.Store.GetInt(StoredKeys.LEVEL));

        Manager.OnGameStart();
        // The finish event is at index 0, so this start is at index 1.
        Assert.Equal(2, _game.Analytics.Events[1]["level_number"].Int);
        Assert.Equal(2, _game.Analytics.Events[1]["level_count"].Int);
    }

    [Fact]
    public void Each_event_writes_its_one_log_line()
    {
        Manager.OnGameStart();
        Manager.OnGameRestart();
        Manager.OnGameFinish();

        Assert.Equal(1, _game.Host.LogSink.Count(LogLevel.Debug, "[AnalyticsManager.OnGameStart]: Send Start event"));
        Assert.Equal(1, _game.Host.LogSink.Count(LogLevel.Debug, "[AnalyticsManager.OnGameRestart]: Send Restart event"));
        Assert.Equal(1, _game.Host.LogSink.Count(LogLevel.Debug, "[AnalyticsManager.SendGameEnd]: Send End event"));
        Assert.Equal(3, _game.Analytics.SendCount);
    }

    [Fact]
    public void A_manager_of_an_unloaded_scene_is_not_found()
    {
        Assert.NotNull(AnalyticsManager.Get());
        // Set before LoadCity, because the choice takes effect when the next city is built. The
        // first manager goes with its scene, and Get must then return null.
        _game.WithAnalytics = false;
        _game.LoadCity();
        _game.Host.StepFrames(1);

        Assert.Null(AnalyticsManager.Get());
    }

    private static string[] Flatten(RecordedAnalyticsEvent e) => [.. e.Parameters.Select(p => $"{p.Key}={p.Value}")];
}
