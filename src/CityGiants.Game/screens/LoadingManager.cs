using System.Collections;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Scenes;
using CityGiants.Engine.UI;

namespace CityGiants.Game.Screens;

/// <summary>
/// The loading scene's component: keeps the progress bar on screen while <see cref="NextScene"/>
/// loads in the background, then removes itself. Every change of city goes through
/// <see cref="LoadNextScene"/>. It waits frame by frame, so it finishes even while game time is frozen.
/// </summary>
public sealed class LoadingManager : Behaviour
{
    /// <summary>The name of the loading scene.</summary>
    public const string LOADING_SCENE_NAME = "LoadingScene";

    /// <summary>The city loaded when nothing else was asked for.</summary>
    public const string DEFAULT_SCENE = "city4";

    /// <summary>The scene the loading scene loads; keeps its last value for the whole run.</summary>
    public static string NextScene = DEFAULT_SCENE;

    /// <summary>The progress bar; its topmost ancestor holds the whole loading screen. Scene data.</summary>
    internal Image? _progressImage;

    /// <summary>Remembers <paramref name="sceneName"/> and switches to the loading scene.</summary>
    public static void LoadNextScene(string sceneName)
    {
        NextScene = sceneName;
        SceneManager.LoadScene(LOADING_SCENE_NAME);
    }

    protected override void Start() => StartCoroutine(LoadRoutine());

    private IEnumerator LoadRoutine()
    {
        GameObject? screen = _progressImage is null ? null : _progressImage.Transform.Root.GameObject;
        if (screen is not null)
        {
            GameObject.DontDestroyOnLoad(screen);
        }
        if (screen != GameObject.Transform.Root.GameObject)
        {
            GameObject.DontDestroyOnLoad(GameObject.Transform.Root.GameObject);
        }

        string target = NextScene;
        if (!World.Current.Scenes.IsRegistered(target) && target != DEFAULT_SCENE)
        {
            // A stale name would leave the player on an empty loading screen for good.
            Log.Warning($"[LoadingManager] No scene named \"{target}\"; loading {DEFAULT_SCENE} instead.");
            target = DEFAULT_SCENE;
        }
        SceneLoadOperation operation = SceneManager.LoadSceneAsync(target);
        while (true)
        {
            if (operation.IsDone)
            {
                GameObject.Destroy(screen);
                GameObject.Destroy(GameObject);
                yield break;
            }
            if (_progressImage is not null)
            {
                _progressImage.FillAmount = operation.Progress - 0.1f;
            }
            yield return null;
        }
    }
}
