/*
 * Plays rounds from end to end by pressing the screens' buttons and stepping time, then checks
 * what carries over between rounds: money, level, upgrades, the restart flag and the analytics
 * events sent. Each test makes its own ScreensTestCity, and one test makes two over the same
 * folder to stand for two launches. A finished or restarted round reloads the city, so screens
 * must be fetched again from the test city after each reload.
 */
using CityGiants.Engine.Core;
using CityGiants.Engine.Input;
using CityGiants.Engine.Storage;
using CityGiants.Engine.Timing;
using CityGiants.Game.Core;
using CityGiants.Game.Round;
using CityGiants.Game.Scenes;
using CityGiants.Game.Screens;

namespace CityGiants.Game.Tests.Screens;

/// <summary>Whole rounds through the screens' own buttons: start screen, HUD, results, reload.</summary>
public sealed class RoundFlowTests : IDisposable
{
    /// <summary>
    /// Folders to delete after the test. By the time Dispose runs, the games declared with using
    /// inside the test method have been disposed.
    /// </summary>
    private readonly List<string> _folders = [];

    public void Dispose()
    {
        foreach (string folder in _folders)
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Start_screen_then_hud_then_results_then_back_to_the_start_screen()
    {
        using var game = new ScreensTestCity();
        game.Host.LoadScene(LoadingScene.NAME);
        Assert.True(game.StepUntilCityLoaded(builds: 1));
        GameScreens screens = game.Screens;
        Assert.True(screens.StartScreen.GameObject.ActiveInHierarchy);
        Assert.False(screens.Hud.GameObject.ActiveSelf);
        Assert.False(screens.Results.GameObject.ActiveSelf);

        Play(screens);
        Assert.False(screens.StartScreen.GameObject.ActiveSelf);
        Assert.True(screens.Hud.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);

        game.Player.Stats.XP = 41;
        // The extra 0.1 second carries the countdown past zero even if the summed frame times fall
        // slightly short.
        game.Host.StepSeconds(game.Manager.Variables.RoundTime + 0.1f);

        Assert.Equal(0f, Time.TimeScale);
        Assert.False(screens.Hud.GameObject.ActiveSelf);
        Assert.True(screens.Results.GameObject.ActiveInHierarchy);
        // 41 x 2.5 with no upgrade bought is 102.5, cut to 102. The store began without money, so
        // the balance is 102 too.
        Assert.Equal("REWARD 102<sprite=0>", screens.Results.rewardText!.Text);
        Assert.Equal("102<sprite=0>", screens.Results.moneyText!.Text);
        // The test city is built with a giants count of zero, so the player is the only one on the
        // board.
        LeaderBoardItem row = Assert.Single(screens.Results.scrollViewContent!.GetComponentsInChildren<LeaderBoardItem>());
        Assert.Equal("1st Player", row.leftText!.Text);
        Assert.Equal(LoseScreenManager.PlayerRowColor, row.leftText.Color);

        Click(screens.Results.GameObject, "PlayAgainButton");
        Assert.True(game.StepUntilCityLoaded(builds: 2));
        // The local screens variable still points at the old city here, so the new start screen is
        // read through game.Screens.
        Assert.True(game.Screens.StartScreen.GameObject.ActiveInHierarchy);
        Assert.Equal("102<sprite=0>", game.Screens.StartScreen.moneyText!.Text);
        // There is no second "level_start" yet: the event comes with pressing play, not with the
        // reload.
        Assert.Equal(["level_start", "level_finish"], game.Analytics.Events.Select(e => e.Name));
        Assert.Equal(2, StoredSettings.GetInt(StoredKeys.LEVEL));
    }

    [Fact]
    public void A_restarted_round_sends_no_start_event_and_the_one_after_it_does()
    {
        using var game = new ScreensTestCity();
        game.LoadCity();
        game.Host.StepFrames(1);
        Play(game.Screens);
        game.Host.StepSeconds(5f);

        Click(game.Screens.Hud.GameObject, "RestartButton");
        Assert.True(game.StepUntilCityLoaded(builds: 2));
        // The flag is static and so outlives the reload. The next Play uses it to leave out the
        // start event and clears it, which lets the round after that report its start again.
        Assert.True(GameManager._restarted);
        Play(game.Screens);
        Assert.False(GameManager._restarted);
        Assert.Equal(["level_start", "level_restart"], game.Analytics.Events.Select(e => e.Name));
        // A restart leaves the level number at 1; only the finished round further down raises it
        // to 2.
        Assert.Equal(1, game.Analytics.Events[1]["level_number"].Int);

        game.Host.StepSeconds(game.Manager.Variables.RoundTime + 0.1f);
        Click(game.Screens.Results.GameObject, "PlayAgainButton");
        Assert.True(game.StepUntilCityLoaded(builds: 3));
        Play(game.Screens);
        Assert.Equal(["level_start", "level_restart", "level_finish", "level_start"], game.Analytics.Events.Select(e => e.Name));
        Assert.Equal(2, game.Analytics.Events[3]["level_number"].Int);
    }

    [Fact]
    public void Money_and_upgrades_outlive_a_launch()
    {
        string folder = Path.Combine(Path.GetTempPath(), "cg-screens-" + Guid.NewGuid().ToString("N"));
        _folders.Add(folder);
        Directory.CreateDirectory(folder);

        // The block disposes the first game before the second opens the same folder. Both set the
        // shared StoredSettings.Store, so their lifetimes must not overlap.
        using (var first = new ScreensTestCity(store: FileSettingsStore.Open(folder)))
        {
            first.LoadCity();
            first.Host.StepFrames(1);
            Play(first.Screens);
            // 40 x 2.5 pays 100, and the first speed upgrade costs 50. That leaves the 50 and the
            // next price of 100 that the second launch must find.
            first.Player.Stats.XP = 40;
            first.Host.StepSeconds(first.Manager.Variables.RoundTime + 0.1f);
            Click(first.Screens.Results.GameObject, "PlayAgainButton");
            Assert.True(first.StepUntilCityLoaded(builds: 2));
            first.Screens.StartScreen.UpgradeSpeed();
            Assert.Equal("50<sprite=0>", first.Screens.StartScreen.moneyText!.Text);
            // The next scene start flushes, as a reload or a proper exit would.
            first.LoadCity();
        }

        using var second = new ScreensTestCity(store: FileSettingsStore.Open(folder));
        second.LoadCity();
        second.Host.StepFrames(1);
        StartScreenManager shop = second.Screens.StartScreen;
        Assert.Equal("50<sprite=0>", shop.moneyText!.Text);
        Assert.Equal("X1.10", shop.speedUpgradeValueText!.Text);
        Assert.Equal("100<sprite=0>", shop.speedUpgradeCostText!.Text);
        Assert.Equal(2, StoredSettings.GetInt(StoredKeys.LEVEL));
    }

    [Theory]
    [InlineData(new[] { Key.Space }, true)]
    [InlineData(new[] { Key.Enter }, true)]
    [InlineData(new[] { Key.LeftAlt, Key.Enter }, false)]
    [InlineData(new[] { Key.W }, false)]
    public void The_keyboard_presses_play_but_alt_enter_is_left_to_full_screen(Key[] keys, bool starts)
    {
        using var game = new ScreensTestCity();
        game.LoadCity();
        game.Host.StepFrames(1);
        // The keys go down together before any frame runs, so Alt is already held when Enter is
        // first seen.
        foreach (Key key in keys)
        {
            game.Host.Input.SetKey(key, true);
        }
        game.Host.StepFrames(2);

        Assert.Equal(!starts, game.Screens.StartScreen.GameObject.ActiveSelf);
        Assert.Equal(starts, game.Screens.Hud.GameObject.ActiveSelf);
    }

    private static void Play(GameScreens screens) => Click(screens.StartScreen.GameObject, "PlayButton");

    /// <summary>
    /// Finds a button by object name below the given screen and fails the test if there is none.
    /// The search does not stop at a match, so with repeated names the last one is pressed.
    /// </summary>
    private static void Click(GameObject screen, string buttonName)
    {
        Engine.UI.Button? button = null;
        foreach (Engine.UI.Button b in screen.GetComponentsInChildren<Engine.UI.Button>())
        {
            if (b.GameObject.Name == buttonName)
            {
                button = b;
            }
        }
        Assert.NotNull(button);
        button.Click();
    }
}
