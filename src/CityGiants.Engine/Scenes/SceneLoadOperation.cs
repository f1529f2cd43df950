namespace CityGiants.Engine.Scenes;

/// <summary>A scene loading in the background: progress 0..0.9 while it builds, 1 once it is active.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>0 to 0.9 while building, 1 when the scene has become active.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the scene is built and active.</summary>
    public bool IsDone { get; internal set; }
}
