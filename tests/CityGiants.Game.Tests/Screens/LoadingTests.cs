/*
 * Checks the loading scene: where it goes by default or for an unknown name, what its progress bar
 * shows, and that it finishes with game time frozen. Tests name the target through
 * LoadingManager.NextScene or LoadNextScene, then step frames until the target scene is active.
 */
using System.Collections;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Timing;
using CityGiants.Engine.UI;
using CityGiants.Game.Scenes;
using CityGiants.Game.Screens;

namespace CityGiants.Game.Tests.Screens;

public sealed class LoadingTests : IDisposable
{
    private readonly ScreensTestCity _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Launching_into_the_loading_scene_with_nothing_set_loads_the_default_city()
    {
        _game.Host.LoadScene(LoadingScene.NAME);

        Assert.True(_game.StepUntilCityLoaded(builds: 1));
        Assert.Null(GameObject.Find("LoadingScreen"));
        Assert.NotNull(_game.Screens.StartScreen);
    }

    [Fact]
    public void The_bar_shows_progress_less_a_tenth_and_never_passes_nine_tenths()
    {
        _game.Host.World.Scenes.Register("chunked", Chunked);
        LoadingManager.NextScene = "chunked";
        _game.Host.LoadScene(LoadingScene.NAME);
        Image bar = GameObject.FindObjectOfType<LoadingManager>()!._progressImage!;

        var fills = new List<float>();
        // The limit of 20 frames ends the loop if the scene never becomes active; the comparison
        // of fills then fails.
        while (_game.Host.World.Scenes.ActiveSceneName != "chunked" && fills.Count < 20)
        {
            _game.Host.StepFrames(1);
            fills.Add(bar.FillAmount);
        }

        // The fills match the yielded steps times 0.9, less 0.1: 0.25 gives 0.225 - 0.1 = 0.125,
        // 0.5 gives 0.35 and 1 gives 0.8.
        Assert.Equal([0f, 0.125f, 0.35f, 0.8f], fills.Select(f => MathF.Round(f, 3)));
        _game.Host.StepFrames(1);
        Assert.True(bar.GameObject.IsDestroyed);
    }

    [Fact]
    public void Loading_finishes_while_game_time_is_frozen()
    {
        _game.LoadCity();
        _game.Host.StepFrames(1);
        // With a scale of zero, a loader that waited on scaled time would never get to build 2.
        Time.TimeScale = 0f;

        LoadingManager.LoadNextScene(ScreensTestCity.City);

        Assert.True(_game.StepUntilCityLoaded(builds: 2));
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void An_unknown_scene_name_falls_back_to_the_default_city()
    {
        LoadingManager.NextScene = "no-such-city";
        _game.Host.LoadScene(LoadingScene.NAME);

        Assert.True(_game.StepUntilCityLoaded(builds: 1));
        Assert.Equal(1, _game.Host.LogSink.Count(LogLevel.Warning, "no-such-city"));
    }

    private static IEnumerator Chunked()
    {
        new GameObject("chunk 1");
        // Each yielded number is the share of the scene built so far, ending at 1.
        yield return 0.25f;
        new GameObject("chunk 2");
        yield return 0.5f;
        yield return 1f;
    }
}
