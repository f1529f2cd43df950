using CityGiants.Engine.Scenes;
using CityGiants.Engine.Timing;
using CityGiants.Game.Scenes;
using CityGiants.Game.Screens;

namespace CityGiants.Desktop.Hosting;

/// <summary>Where the player is, as the host's menu needs to know: on the start screen, in a round, or elsewhere (loading, results).</summary>
internal static class RoundView
{
    /// <summary>The loading card is up: a city loads behind it.</summary>
    public static bool Loading => SceneManager.ActiveSceneName == GameScenes.LOADING_SCENE;

    /// <summary>The city waits on its start screen.</summary>
    public static bool OnStartScreen =>
        SceneManager.ActiveSceneName == GameScenes.CITY && StartScreenManager.Instance is { IsActiveAndEnabled: true };

    /// <summary>A round is being played: the start screen is put away and the game's time runs (it stops for the results).</summary>
    public static bool InRound =>
        SceneManager.ActiveSceneName == GameScenes.CITY && StartScreenManager.Instance is { IsDestroyed: false, IsActiveAndEnabled: false } && Time.TimeScale > 0f;
}
