/*
 * Loads the city in a headless host, holds on to the round manager it made, then loads an empty
 * scene and checks that the held manager is destroyed and that GameManager.Instance reads null.
 */
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Storage;
using CityGiants.Game.Round;
using CityGiants.Game.Scenes;

namespace CityGiants.Game.Tests.Round;

public sealed class RoundManagerInstanceTests
{
    [Fact]
    public void The_round_manager_stops_being_the_instance_when_its_city_goes()
    {
        using var host = new HeadlessHost();
        StoredSettings.Store = new SettingsStore();
        GameScenes.Register();
        host.LoadScene(GameScenes.CITY);
        GameManager? manager = GameManager.Instance;
        Assert.NotNull(manager);

        // This scene builds nothing; loading it only serves to take the city down.
        host.World.Scenes.Register("manager-teardown", static () => { });
        host.LoadScene("manager-teardown");

        // A stale manager would lend the last city's tuning to the next scene that reads it.
        Assert.True(manager.IsDestroyed);
        Assert.Null(GameManager.Instance);
        StoredSettings.Store = new SettingsStore();
    }
}
