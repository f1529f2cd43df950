using CityGiants.Engine.Hosting;
using CityGiants.Engine.Storage;
using CityGiants.Game.Scenes;
using CityGiants.Game.Screens;

namespace CityGiants.Game.Tests.Scenes;

/// <summary>The full city with fresh settings, its round started as the play button starts it.</summary>
internal static class StartedCity
{
    public static void Open(HeadlessHost host)
    {
        StoredSettings.Store = new SettingsStore();
        GameScenes.Register();
        host.LoadScene(GameScenes.CITY);
        host.StepFrames(2);
        GameUIManager.Instance!.GameStart();
        StartScreenManager.Instance!.GameStart();
        host.StepFrames(2);
    }
}
