using System.Collections;
using CityGiants.Engine.Core;

namespace CityGiants.Engine.Scenes;

/// <summary>The current world's scenes, the way game code reaches them.</summary>
public static class SceneManager
{
    private static SceneLoader Loader => World.Current.Scenes;

    public static string ActiveSceneName => Loader.ActiveSceneName;

    public static void Register(string name, Action build) => Loader.Register(name, build);

    public static void Register(string name, Func<IEnumerator> build) => Loader.Register(name, build);

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public static void LoadScene(string name) => Loader.LoadScene(name);

    /// <summary>Loads a scene in the background; it becomes active when built.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name) => Loader.LoadSceneAsync(name);
}
