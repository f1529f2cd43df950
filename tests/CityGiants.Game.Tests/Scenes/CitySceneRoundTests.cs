/*
 * Checks what a freshly loaded city hands to its round: the frozen GameManager, its tuning, camera
 * rig, HUD, results screen and stage. Each test registers the game's scenes, loads GameScenes.CITY
 * and reads the statics and objects that the load left behind. The settings store is static as
 * well, so the constructor and Dispose both put in a new one. Dispose swaps it after the city is
 * unloaded and before the host goes.
 */
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Storage;
using CityGiants.Engine.Timing;
using CityGiants.Game.Core;
using CityGiants.Game.Giants;
using CityGiants.Game.Round;
using CityGiants.Game.Scenes;
using CityGiants.Game.Screens;

namespace CityGiants.Game.Tests.Scenes;

public sealed class CitySceneRoundTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public CitySceneRoundTests() => StoredSettings.Store = new SettingsStore();

    public void Dispose()
    {
        _host.World.Scenes.Register("round-teardown", static () => { });
        _host.LoadScene("round-teardown");
        StoredSettings.Store = new SettingsStore();
        _host.Dispose();
    }

    [Fact]
    public void The_city_carries_a_frozen_round_manager_with_the_shipped_tuning_the_camera_rig_and_rival_colours()
    {
        // Set to one first, so the zero read after the load must come from the load and not from
        // an earlier test.
        Time.TimeScale = 1f;
        GameScenes.Register();

        _host.LoadScene(GameScenes.CITY);

        GameManager? manager = GameManager.Instance;
        Assert.NotNull(manager);
        Assert.Same(manager, GameObject.FindObjectOfType<GameManager>());
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(GameVariablesAsset.LoadShipped().GiantsCount, manager.Variables.GiantsCount);
        Assert.Equal(GameVariablesAsset.LoadShipped().RoundTime, manager.Variables.RoundTime);
        Assert.Same(GameObject.FindObjectOfType<VirtualCamera>(), manager.GameCamrigVCamera);
        Assert.Equal(CityScene.RIVAL_COLORS, EnemyColors.Get()!.Colors);
        // The store was new when the test began, so this pins how many settings are there once the
        // city has loaded.
        Assert.Equal(10, StoredSettings.Store.Count);
        Assert.Empty(_host.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_city_s_round_manager_holds_its_hud_and_results_screen_and_is_the_round_s_stage()
    {
        GameScenes.Register();

        _host.LoadScene(GameScenes.CITY);

        GameManager manager = GameManager.Instance!;
        Assert.NotNull(manager.gameUIManager);
        // The search takes in inactive objects, because a screen that is not showing yet would
        // otherwise be missed.
        Assert.Same(GameObject.FindObjectOfType<GameUIManager>(includeInactive: true), manager.gameUIManager);
        Assert.NotNull(manager.loseScreenManager);
        Assert.Same(GameObject.FindObjectOfType<LoseScreenManager>(includeInactive: true), manager.loseScreenManager);
        Assert.Same(manager, RoundStage.Current);
        Assert.NotNull(RoundStage.Player);
        Assert.Same(PlayerController.Player, RoundStage.Player);
    }

    [Fact]
    public void A_chosen_tuning_file_is_the_one_the_city_reads()
    {
        string path = Path.Combine(Path.GetTempPath(), $"citygiants-tuning-{Guid.NewGuid():N}.json");
        // Only two values are named; the last assertion uses PeopleSpawnCD to show that a value
        // left out keeps the default of GameVariables.
        File.WriteAllText(path, """{ "GiantsCount": 2, "RoundTime": 7.5 }""");
        GameScenes.Register();
        try
        {
            GameVariablesAsset.ChosenPath = path;
            _host.LoadScene(GameScenes.CITY);
        }
        finally
        {
            // The city reads the file while it loads, so path and file can go before the
            // assertions. Clearing in finally keeps a failed load from passing this tuning on to
            // other tests.
            GameVariablesAsset.ChosenPath = null;
            File.Delete(path);
        }

        Assert.Equal(2, GameManager.Instance!.Variables.GiantsCount);
        Assert.Equal(7.5f, GameManager.Instance.Variables.RoundTime);
        Assert.Equal(new GameVariables().PeopleSpawnCD, GameManager.Instance.Variables.PeopleSpawnCD);
    }
}
