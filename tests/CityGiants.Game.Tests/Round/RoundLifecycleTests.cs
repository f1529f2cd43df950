/*
 * Follows a round from start to end: time scale, log lines, analytics events, stored level and
 * money, the leaderboard, restarting and reloading. The constructor installs an in-memory reporter
 * and a HUD, lays one walk point and sets a two second round. Level events and the level counter
 * need an AnalyticsManager in the world, so tests that expect them add one before starting.
 */
using CityGiants.Engine.Analytics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Storage;
using CityGiants.Engine.Timing;
using CityGiants.Game.Giants;
using CityGiants.Game.Screens;

using CityGiants.Game.Tests.Core;
using CityGiants.Game.Round;

namespace CityGiants.Game.Tests.Round;

public sealed class RoundLifecycleTests : RoundTestScene
{
    private readonly MemoryAnalyticsReporter _events = new();
    private readonly GameObject _hud;

    public RoundLifecycleTests()
    {
        AnalyticsReporter.Current = _events;
        _hud = new GameObject("hud");
        Manager.gameUIManager = _hud.AddComponent<GameUIManager>();
        Point(50f, 0f);
        Variables.RoundTime = 2f;
    }

    /// <summary>
    /// The reporter and the next scene are static and would outlive this test, so both are put back
    /// before the world is torn down.
    /// </summary>
    public override void Dispose()
    {
        AnalyticsReporter.Current = NullAnalyticsReporter.Instance;
        LoadingManager.NextScene = "city4";
        base.Dispose();
    }

    private List<string> EventNames()
    {
        var names = new List<string>();
        foreach (RecordedAnalyticsEvent e in _events.Events)
        {
            names.Add(e.Name);
        }
        return names;
    }

    /// <summary>
    /// Keeps the round's own debug lines in the order they were logged. Matching is case-sensitive,
    /// hence both spellings of leaderboard: one catches the player's stats line, the other the line
    /// that shows the board.
    /// </summary>
    private List<string> RoundLines()
    {
        var lines = new List<string>();
        foreach (string line in Host.LogSink.Messages(LogLevel.Debug))
        {
            if (line.StartsWith("game ", StringComparison.Ordinal) || line.Contains("LEADERBOARD", StringComparison.Ordinal) || line.Contains("Leaderboard", StringComparison.Ordinal))
            {
                lines.Add(line);
            }
        }
        return lines;
    }

    [Fact]
    public void A_timed_round_with_no_rivals_runs_its_full_time_then_freezes_and_ranks_the_player_alone()
    {
        new GameObject("analytics").AddComponent<AnalyticsManager>();
        Variables.GiantsCount = 0;
        // Time stands still before the start, so this second does not count towards the round.
        Host.StepSeconds(1f);
        Assert.Equal(0f, Time.TimeScale);

        Manager.GameStart();
        // The timer took the round length when it started; a later change does not stretch the round.
        Variables.RoundTime = 100f;
        Assert.Equal(1f, Time.TimeScale);
        // 1.9 s stays short of the two second round; the 0.2 s below carries it to 2.1 s and over
        // the end.
        Host.StepSeconds(1.9f);
        Assert.Equal(["game started"], RoundLines());

        Host.StepSeconds(0.2f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(["game started", "[GameEnd]: Show Leaderboard", "PLAYER LEADERBOARD STATS: False", "game finished"], RoundLines());
        Assert.Equal(["level_start", "level_finish"], EventNames());
        // No level was stored before, and the first finished round writes 2.
        Assert.Equal(2, StoredSettings.GetInt("Level"));
        Assert.False(_hud.ActiveSelf);
        Assert.Empty(Manager.GiantControllers);
        Assert.Equal([Player.Stats], Manager.BuildLeaderboard(Player.Stats, out int pos));
        Assert.Equal(0, pos);
    }

    /// <summary>
    /// For 41 XP and a factor of 1.1, 41 × 2.5 × 1.1 = 112.75 is cut to 112, and 30 + 112 = 142.
    /// The factor is held between 1 and 100: 0.5 counts as 1, so 2.5 becomes 2 and 5 + 2 = 7, while
    /// 1e10 counts as 100 and gives 10250. In the row with 111 XP the reward of 277 exceeds the 100
    /// left below int.MaxValue, so the money stops there.
    /// </summary>
    [Theory]
    [InlineData(41, 1.1f, 30, 142)]
    [InlineData(0, 1.7f, 30, 30)]
    [InlineData(3, 1.1f, 0, 8)]
    // A factor outside the shop's range counts as its nearest end; money and reward never wrap and a reward is never negative.
    [InlineData(1, 0.5f, 5, 7)]
    [InlineData(1, -5f, 5, 7)]
    [InlineData(41, 1e10f, 0, 10250)]
    [InlineData(111, 1f, 2147483547, int.MaxValue)]
    [InlineData(2000000000, 100f, 0, int.MaxValue)]
    [InlineData(-40, 1f, 30, 30)]
    public void The_reward_is_experience_times_two_and_a_half_times_the_upgrade_truncated_and_is_flushed(int xp, float factor, int money, int expected)
    {
        StoredSettings.SetFloat("Upgrade_MoneyMultiplier", factor);
        StoredSettings.SetInt("Money", money);
        Player.Stats.XP = xp;
        // Taken just before the end, so earlier flushes do not count and exactly one has to come
        // from GameEnd.
        int flushes = Store.Flushes;

        Manager.GameEnd();

        Assert.Equal(expected, StoredSettings.GetInt("Money"));
        Assert.Equal(flushes + 1, Store.Flushes);
    }

    [Fact]
    public void Equal_experience_keeps_spawn_order_with_the_player_last_and_lost_rivals_are_left_out()
    {
        Variables.GiantsCount = 4;
        Manager.GameStartNoTimer();
        IReadOnlyList<GiantController> rivals = Manager.GiantControllers;
        // Given out in spawn order. The rival with 80 is destroyed, so the top place falls to the
        // tie at 50: the two rivals in spawn order, then the player at index 2.
        int[] xp = [50, 50, 80, 10];
        for (int i = 0; i < rivals.Count; i++)
        {
            rivals[i].Stats.XP = xp[i];
        }
        Player.Stats.XP = 50;
        GameObject.Destroy(rivals[2].GameObject);
        Host.StepFrames(1);

        GiantStats[] ordered = Manager.BuildLeaderboard(Player.Stats, out int pos);

        Assert.Equal([rivals[0].Stats, rivals[1].Stats, Player.Stats, rivals[3].Stats], ordered);
        Assert.Equal(2, pos);

        // With no player stats only the three living rivals are ranked, and the position is -1.
        Assert.Equal(3, Manager.BuildLeaderboard(null, out int missing).Length);
        Assert.Equal(-1, missing);
    }

    [Fact]
    public void A_restart_from_the_hud_suppresses_exactly_one_start_event()
    {
        new GameObject("analytics").AddComponent<AnalyticsManager>();
        // The flag is static. The first GameStart uses it up and sends no event; the second finds
        // it cleared and reports as usual.
        GameManager._restarted = true;

        Manager.GameStart();
        Assert.False(GameManager._restarted);
        Assert.Empty(EventNames());

        Manager.GameStart();
        Assert.Equal(["level_start"], EventNames());
    }

    [Fact]
    public void An_untimed_round_never_ends_by_itself()
    {
        new GameObject("analytics").AddComponent<AnalyticsManager>();
        GameManager._restarted = true;
        StoredSettings.SetInt("Money", 7);
        Player.Stats.XP = 100;

        Manager.GameStartNoTimer();
        // Five times RoundTime goes by. No end means no reward, no event and a visible HUD, and
        // the restart flag stays set because this start does not consume it.
        Host.StepSeconds(10f);

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(["game started"], RoundLines());
        Assert.Empty(EventNames());
        Assert.Equal(7, StoredSettings.GetInt("Money"));
        Assert.True(GameManager._restarted);
        Assert.True(_hud.ActiveSelf);
    }

    [Fact]
    public void Without_an_analytics_manager_the_round_still_ends_and_the_counter_stays()
    {
        Manager.GameStart();
        Host.StepSeconds(2.1f);

        Assert.Contains("game finished", RoundLines());
        Assert.Empty(EventNames());
        // The level counter depends on the AnalyticsManager, so without one the key is never
        // written, while the round still ends and logs it.
        Assert.False(StoredSettings.HasKey("Level"));
    }

    [Fact]
    public void Reloading_goes_through_the_loading_scene_back_to_the_active_city()
    {
        bool loadingShown = false;
        // Both scenes are stubs; the loading one only records that it ran. Arena is loaded before
        // the reload so that it is the active scene, whose name has to end up in NextScene.
        Host.World.Scenes.Register("arena", static () => { });
        Host.World.Scenes.Register(LoadingManager.LOADING_SCENE_NAME, () => loadingShown = true);
        Host.LoadScene("arena");
        GameManager manager = new GameObject("GameManager").AddComponent<GameManager>();
        GameManager._restarted = true;

        manager.GameReload();
        Host.StepFrames(1);

        Assert.True(loadingShown);
        Assert.Equal("arena", LoadingManager.NextScene);
        // The reload leaves the flag alone, so it is still there for the next GameStart to
        // consume.
        Assert.True(GameManager._restarted);
    }
}
