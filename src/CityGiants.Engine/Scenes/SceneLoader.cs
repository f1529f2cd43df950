using System.Collections;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.Scenes;

/// <summary>
/// Scenes by name. A scene is a builder that makes its objects; it may yield between chunks (a
/// yielded float is its own progress 0..1). Switching scenes destroys the old scene's objects —
/// all but those kept across loads — then wakes the new scene's objects.
/// </summary>
public sealed class SceneLoader
{
    /// <summary>Scene number of objects kept across loads.</summary>
    public const int PersistentScene = -1;

    private readonly World _world;
    private readonly Dictionary<string, Func<IEnumerator?>> _builders = new(StringComparer.Ordinal);
    private readonly List<GameObject> _roots = [];
    private readonly List<GameObject> _stagedRoots = [];
    private string? _pendingLoad;
    private Background? _background;
    private int _nextScene = 1;

    internal SceneLoader(World world) => _world = world;

    /// <summary>Number of the active scene; objects made now belong to it.</summary>
    public int ActiveScene { get; private set; }

    /// <summary>Name of the active scene; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = string.Empty;

    /// <summary>Registers a scene whose builder makes everything at once.</summary>
    public void Register(string name, Action build) =>
        _builders[name] = () =>
        {
            build();
            return null;
        };

    /// <summary>Registers a scene whose builder yields between chunks.</summary>
    public void Register(string name, Func<IEnumerator> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Replaces the active scene with <paramref name="name"/> at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!Check(name))
        {
            return;
        }
        CancelBackground();
        _pendingLoad = name;
    }

    /// <summary>Replaces the active scene with <paramref name="name"/> right now (host start-up, tests).</summary>
    public void LoadSceneNow(string name)
    {
        if (!Check(name))
        {
            return;
        }
        CancelBackground();
        _pendingLoad = null;
        _world.ProcessDestroyQueues();
        int scene = _nextScene++;
        var batch = new World.BuildBatch(scene, staged: false);
        Unload(scene);
        ActiveScene = scene;
        ActiveSceneName = name;
        _world.Clock.MarkLevelLoaded();
        World.BuildBatch? previous = _world.SwapBatch(batch);
        try
        {
            IEnumerator? chunks = _builders[name]();
            while (chunks is not null && chunks.MoveNext())
            {
            }
        }
        catch (Exception e) when (!_world.RethrowExceptions)
        {
            // A faulty builder leaves the scene with what it made so far; the game goes on.
            Log.Error($"[Scenes] Building scene \"{name}\" failed: {e}");
        }
        finally
        {
            _world.SwapBatch(previous);
        }
        _world.FlushBatch(batch);
    }

    /// <summary>Builds <paramref name="name"/> one chunk per frame; it replaces the active scene when done.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var operation = new SceneLoadOperation(name);
        if (!Check(name))
        {
            operation.Progress = 1f;
            operation.IsDone = true;
            return operation;
        }
        CancelBackground();
        int scene = _nextScene++;
        // The builder itself runs at the first chunk, inside the staged build: a builder that makes
        // everything at once must not make its objects in the old scene.
        _background = new Background(operation, new World.BuildBatch(scene, staged: true), _builders[name]);
        return operation;
    }

    /// <summary>Keeps a root object alive when another scene loads.</summary>
    public void KeepAcrossLoads(GameObject go)
    {
        if (go.Transform.Parent is not null)
        {
            Log.Warning($"[Scenes] {go.Name} is not a root object; keeping its root instead.");
            go = go.Transform.Root.GameObject;
        }
        go.Scene = PersistentScene;
    }

    internal void EndOfFrame()
    {
        if (_pendingLoad is { } name)
        {
            _pendingLoad = null;
            LoadSceneNow(name);
            return;
        }
        if (_background is { } background)
        {
            AdvanceBackground(background);
        }
    }

    private void AdvanceBackground(Background background)
    {
        World.BuildBatch? previous = _world.SwapBatch(background.Batch);
        bool more;
        try
        {
            if (!background.Started)
            {
                background.Started = true;
                background.Chunks = background.Builder();
            }
            more = background.Chunks is not null && background.Chunks.MoveNext();
            if (more && background.Chunks!.Current is float progress)
            {
                background.Operation.Progress = Math.Clamp(progress, 0f, 1f) * 0.9f;
            }
        }
        catch (Exception e) when (!_world.RethrowExceptions)
        {
            // As for an immediate load: the scene becomes active with what was built.
            Log.Error($"[Scenes] Building scene \"{background.Operation.SceneName}\" failed: {e}");
            more = false;
        }
        finally
        {
            _world.SwapBatch(previous);
        }
        if (more)
        {
            return;
        }
        _background = null;
        Unload(background.Batch.Scene);
        ActiveScene = background.Batch.Scene;
        ActiveSceneName = background.Operation.SceneName;
        _world.Clock.MarkLevelLoaded();
        _world.FlushBatch(background.Batch);
        background.Operation.Progress = 1f;
        background.Operation.IsDone = true;
    }

    private void CancelBackground()
    {
        if (_background is null)
        {
            return;
        }
        _stagedRoots.Clear();
        _world.GetStagedRoots(_stagedRoots);
        foreach (GameObject go in _stagedRoots)
        {
            _world.DestroyNow(go);
        }
        _stagedRoots.Clear();
        _background = null;
    }

    private void Unload(int incoming)
    {
        _roots.Clear();
        _world.GetRootObjects(_roots);
        foreach (GameObject go in _roots)
        {
            if (go.Scene != PersistentScene && go.Scene != incoming && !go.IsDestroyed)
            {
                _world.DestroyNow(go);
            }
        }
        _roots.Clear();
        _world.NotifySceneUnloaded();
    }

    private bool Check(string name)
    {
        if (_builders.ContainsKey(name))
        {
            return true;
        }
        Log.Error($"[Scenes] No scene named \"{name}\" is registered.");
        return false;
    }

    private sealed class Background(SceneLoadOperation operation, World.BuildBatch batch, Func<IEnumerator?> builder)
    {
        public SceneLoadOperation Operation { get; } = operation;
        public World.BuildBatch Batch { get; } = batch;
        public Func<IEnumerator?> Builder { get; } = builder;
        public bool Started { get; set; }
        public IEnumerator? Chunks { get; set; }
    }
}
