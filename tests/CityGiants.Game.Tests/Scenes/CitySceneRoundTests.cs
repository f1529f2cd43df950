/*
 * Loads the registered city on a headless host and checks what a round finds before it begins: the
 * manager, stopped time, shipped tuning, camera link and rival colours. The settings store sits in
 * a static slot, so the constructor puts a new one there before the load and Dispose replaces it
 * after leaving the city.
 */
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Storage;
using CityGiants.Engine.Timing;
using CityGiants.Game.Core;
using CityGiants.Game.Scenes;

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
        Time.TimeScale = 1f;
        GameScenes.Register();

        _host.LoadScene(GameScenes.CITY);

        GameManager? manager = GameManager.Instance;
        Assert.NotNull(manager);
        Assert.Same(manager, GameObject.FindObjectOfType<GameManager>());
        // The scale was 1 before the load, so the zero comes from loading the city.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(GameVariablesAsset.LoadShipped().GiantsCount, manager.Variables.GiantsCount);
        Assert.Equal(GameVariablesAsset.LoadShipped().RoundTime, manager.Variables.RoundTime);
        Assert.Same(GameObject.FindObjectOfType<VirtualCamera>(), manager.GameCamrigVCamera);
        Assert.Equal(CityScene.RIVAL_COLORS, EnemyColors.Get()!.Colors);
        // The store was new when the test began, so the count covers just what was written since
        // then.
        Assert.Equal(10, StoredSettings.Store.Count);
        Assert.Empty(_host.LogSink.Messages(LogLevel.Error));
    }
}
