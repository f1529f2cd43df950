/*
 * Checks the round HUD, GameUIManager, inside a headless city: its countdown text, how it follows
 * scaled time, the untimed mode, closing the timer panel and the restart button. The constructor
 * loads the city and steps one frame, so a test begins with a HUD that exists but is still hidden,
 * and then opens it with GameStart or GameStartNoTimer. A restart builds the city anew and
 * replaces the screens, which is why Hud asks the test city on each access and keeps no reference.
 */
using CityGiants.Engine.Analytics;
using CityGiants.Engine.Timing;
using CityGiants.Game.Round;
using CityGiants.Game.Screens;

namespace CityGiants.Game.Tests.Screens;

public sealed class HudTests : IDisposable
{
    private readonly ScreensTestCity _game = new();

    public HudTests()
    {
        _game.LoadCity();
        _game.Host.StepFrames(1);
    }

    public void Dispose() => _game.Dispose();

    private GameUIManager Hud => _game.Screens.Hud;

    /// <summary>
    /// Seconds are cut to whole ones, not rounded: 59.99 stays "00:59". Minutes do not roll over
    /// into hours, so 6061 seconds is 101 full minutes and 1 second, "101:01".
    /// </summary>
    [Theory]
    [InlineData(65.4f, "01:05")]
    [InlineData(59.99f, "00:59")]
    [InlineData(60f, "01:00")]
    [InlineData(0.5f, "00:00")]
    [InlineData(0f, "00:00")]
    [InlineData(-0.5f, "00:00")]
    [InlineData(-75f, "00:00")]
    [InlineData(599.9f, "09:59")]
    [InlineData(5999.5f, "99:59")]
    [InlineData(6000f, "100:00")]
    [InlineData(6061f, "101:01")]
    public void The_countdown_shows_whole_minutes_and_seconds_and_never_a_negative_time(float secondsLeft, string shown) =>
        Assert.Equal(shown, GameUIManager.FormatCountdown(secondsLeft));

    [Fact]
    public void The_hud_waits_hidden_until_a_round_starts_and_is_reachable_meanwhile()
    {
        Assert.Same(Hud, GameUIManager.Instance);
        Assert.False(Hud.GameObject.ActiveSelf);

        Hud.GameStart();

        Assert.True(Hud.GameObject.ActiveSelf);
        Assert.True(Hud.TimerPanel!.ActiveSelf);
        Assert.Equal(_game.Manager.Variables.RoundTime, Hud.Timer);
        Assert.Equal("01:00", Hud.timerText!.Text);
    }

    [Fact]
    public void The_countdown_follows_scaled_time_and_stands_still_at_time_scale_zero()
    {
        Hud.GameStart();
        Time.TimeScale = 0f;
        _game.Host.StepSeconds(3f);
        Assert.Equal("01:00", Hud.timerText!.Text);
        Assert.Equal(60f, Hud.Timer);

        Time.TimeScale = 1f;
        _game.Host.StepSeconds(5.5f);
        // 60 - 5.5 leaves 54.5, cut to 54 on the label. The range below allows for small errors
        // from adding up frame times.
        Assert.Equal("00:54", Hud.timerText.Text);
        Assert.InRange(Hud.Timer, 54.4f, 54.6f);
    }

    [Fact]
    public void Each_second_of_the_countdown_is_one_text_made_once()
    {
        Hud.GameStart();
        string minute = Hud.timerText!.Text;
        Time.TimeScale = 1f;
        _game.Host.StepSeconds(5.5f);

        // The label is handed the text made for that second, not a fresh copy each time it changes.
        Assert.Same(GameUIManager.FormatCountdown(54.2f), Hud.timerText.Text);
        Assert.Same(minute, GameUIManager.FormatCountdown(60f));
        // Both values fall in whole second 65, so they must yield the very same string object;
        // Assert.Same fails on an equal copy.
        Assert.Same(GameUIManager.FormatCountdown(65.1f), GameUIManager.FormatCountdown(65.9f));
    }

    [Fact]
    public void An_overrunning_countdown_stops_at_0000()
    {
        Hud.GameStart();
        Hud.Timer = 0.4f;
        Time.TimeScale = 1f;
        _game.Host.StepSeconds(1f);

        // The timer itself runs on to about -0.6; only the text is held at zero.
        Assert.True(Hud.Timer < 0f);
        Assert.Equal("00:00", Hud.timerText!.Text);
    }

    [Fact]
    public void An_untimed_round_has_no_countdown()
    {
        Hud.GameStartNoTimer();
        Time.TimeScale = 1f;
        _game.Host.StepSeconds(1f);

        Assert.True(Hud.GameObject.ActiveSelf);
        Assert.False(Hud.timerEnabled);
        Assert.False(Hud.timerText!.GameObject.ActiveSelf);
        Assert.False(Hud.TimerPanel!.ActiveSelf);
        Assert.True(Hud.restartButton!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Close_UI_hides_only_the_timer_panel()
    {
        Hud.GameStart();
        Hud.CloseUI();

        Assert.False(Hud.TimerPanel!.ActiveSelf);
        Assert.True(Hud.GameObject.ActiveSelf);
        Assert.Equal("TimerPanel", Hud.TimerPanel.Name);
    }

    [Fact]
    public void Restart_sends_one_restart_event_and_reloads_the_city_with_the_flag_set()
    {
        // Kept because Hud returns another object once the reload has built new screens.
        GameUIManager before = Hud;
        before.GameStartNoTimer();
        before.restartButton!.Click();

        // The constructor's load was build 1, so the reload is build 2.
        Assert.True(_game.StepUntilCityLoaded(builds: 2));
        Assert.True(GameManager._restarted);
        RecordedAnalyticsEvent restart = Assert.Single(_game.Analytics.Events);
        Assert.Equal(AnalyticsManager.RESTART_EVENT, restart.Name);
        Assert.True(restart.Sent);
        Assert.Equal(ScreensTestCity.City, LoadingManager.NextScene);
        Assert.NotSame(before, GameUIManager.Instance);
        Assert.Same(Hud, GameUIManager.Instance);
    }

    [Fact]
    public void Restart_without_an_analytics_manager_still_reloads()
    {
        // The flag is read while the city is being built, so it must be set before a second load.
        // That makes the restart below the third build.
        _game.WithAnalytics = false;
        _game.LoadCity();
        _game.Host.StepFrames(1);
        Assert.Null(AnalyticsManager.Get());

        Hud.GameStartNoTimer();
        Hud.restartButton!.Click();

        Assert.True(_game.StepUntilCityLoaded(builds: 3));
        Assert.Empty(_game.Analytics.Events);
        Assert.True(GameManager._restarted);
    }
}
