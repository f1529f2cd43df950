using CityGiants.Engine.Scenes;
using CityGiants.Engine.Timing;

namespace CityGiants.Engine.Core;

/// <summary>
/// Everything a running game has: its objects, the step lists of its behaviours, its clock,
/// routines, scenes and systems. One world is current at a time (the last one made); game code
/// reaches it through the static facades (<see cref="Time"/>, <see cref="SceneManager"/>, …).
/// Each of those has a part that owns its data (<see cref="ObjectRegistry"/>,
/// <see cref="StepScheduler"/>, <see cref="DestroyQueue"/>, <see cref="SystemSet"/>); the world
/// orders them through the frame and through an object's life.
///
/// A frame (<see cref="Step"/>): as many fixed steps as the accumulated scaled time holds (each:
/// pending starts, every <c>FixedUpdate</c>, the systems' fixed step — physics and its notices —,
/// routines waiting for a fixed step), then pending starts, every <c>Update</c>, routines waiting a
/// frame or seconds and delayed calls, the systems' frame step (tweens), every <c>LateUpdate</c>, the
/// systems' late step (camera), and at the end of the frame destruction and scene switches.
/// </summary>
public sealed partial class World : IDisposable
{
    private static World? _current;

    private readonly ObjectRegistry _objects = new();
    private readonly StepScheduler _steps;
    private readonly DestroyQueue _destroyQueue = new();
    private readonly SystemSet _systems;
    private double _fixedAccumulator;

    public World()
    {
        _steps = new StepScheduler(this);
        _systems = new SystemSet(this);
        Clock = new GameClock();
        Routines = new RoutineScheduler(Clock);
        Scenes = new SceneLoader(this);
        _current = this;
    }

    /// <summary>The world game code runs in: the last one made, or a fresh one on first use.</summary>
    public static World Current => _current ??= new World();

    public GameClock Clock { get; }

    public RoutineScheduler Routines { get; }

    public SceneLoader Scenes { get; }

    /// <summary>When true, an exception thrown by a step propagates (tests); otherwise it is logged and the frame goes on.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Objects not yet destroyed, including ones of a scene still loading.</summary>
    public int ObjectCount => _objects.LiveCount;

    /// <summary>Every object not yet destroyed, in creation order (holes are null).</summary>
    internal IReadOnlyList<GameObject?> AllObjects => _objects.All;

    /// <summary>Behaviours that will get their start step before their first fixed step or frame.</summary>
    internal int PendingStartCount => _steps.PendingStartCount;

    /// <summary>Makes this world the current one.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds (clamped to 0.1 s).</summary>
    public void Step(float realDelta)
    {
        _current = this;
        float delta = Clock.BeginFrame(realDelta);
        _systems.Step(SystemPhase.Begin);
        _fixedAccumulator += delta;
        double step = Clock.FixedDeltaTime;
        while (_fixedAccumulator + 1e-7 >= step)
        {
            _fixedAccumulator -= step;
            RunFixedStep();
        }
        if (_fixedAccumulator < 0)
        {
            _fixedAccumulator = 0;
        }
        _steps.RunPendingStarts();
        _steps.RunFrame();
        Routines.ResumeFrame();
        _systems.Step(SystemPhase.Frame);
        _steps.RunLate();
        _systems.Step(SystemPhase.Late);
        EndOfFrame();
    }

    private void RunFixedStep()
    {
        Clock.InFixedStep = true;
        try
        {
            _steps.RunPendingStarts();
            _steps.RunFixed();
            _systems.Step(SystemPhase.Fixed);
            Clock.EndFixedStep();
            Routines.ResumeFixed();
        }
        finally
        {
            Clock.InFixedStep = false;
        }
    }

    private void EndOfFrame()
    {
        ProcessDestroyQueues();
        _steps.Compact();
        _objects.CompactWhenSparse();
        Scenes.EndOfFrame();
        ProcessDestroyQueues();
    }

    /// <summary>The world's system of type <typeparamref name="T"/>, made on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new() => _systems.Get<T>();

    /// <summary>The system of type <typeparamref name="T"/> when one was made, else null.</summary>
    public T? FindSystem<T>() where T : EngineSystem => _systems.Find<T>();

    /// <summary>True once the world has made its system of type <typeparamref name="T"/>.</summary>
    internal bool HasSystem<T>() where T : EngineSystem, new() => _systems.Has<T>();

    internal void NotifySceneUnloaded() => _systems.NotifySceneUnloaded();

    /// <summary>Starts or stops a behaviour's steps to match its enabled flag and its object's state.</summary>
    internal void RefreshRunning(Behaviour b) => _steps.Refresh(b);

    /// <summary>An asleep behaviour leaves the fixed-step list and keeps its place; waking puts it back there.</summary>
    internal void OnFixedSleepChanged(Behaviour b) => _steps.SleepChanged(b);

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class => _objects.FindObjectOfType<T>(includeInactive);

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class => _objects.FindObjectsOfType<T>(includeInactive);

    internal GameObject? Find(string name) => _objects.Find(name);

    /// <summary>Live root objects (no parent) in creation order.</summary>
    public void GetRootObjects(List<GameObject> results) => _objects.GetRoots(results);

    /// <summary>
    /// Tears the world down: every object is destroyed (so class-level registries that objects
    /// leave on destruction end empty), then the systems shut down.
    /// </summary>
    public void Dispose()
    {
        World? previous = _current;
        _current = this;
        try
        {
            var roots = new List<GameObject>();
            _objects.GetRoots(roots);
            _objects.GetStagedRoots(roots);
            foreach (GameObject go in roots)
            {
                DestroyNow(go);
            }
        }
        finally
        {
            _current = previous;
        }
        _systems.Shutdown();
        Routines.Clear();
        if (_current == this)
        {
            _current = null;
        }
    }
}
