using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Scenes;
using CityGiants.Engine.Timing;

namespace CityGiants.Engine.Core;

/// <summary>
/// Everything a running game has: its objects, the step lists of its behaviours, its clock,
/// routines, scenes and systems. One world is current at a time (the last one made); game code
/// reaches it through the static facades (<see cref="Time"/>, <see cref="SceneManager"/>, …).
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

    private readonly List<GameObject?> _objects = [];
    private readonly StepList _fixed = new();
    private readonly StepList _update = new();
    private readonly StepList _late = new();
    private readonly List<Behaviour> _pendingStart = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private int _destroyHead;
    private int _componentDestroyHead;
    private readonly List<GameObject> _subtree = [];
    private BuildBatch? _batch;
    private double _fixedAccumulator;
    private int _liveObjects;

    public World()
    {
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
    public int ObjectCount => _liveObjects;

    /// <summary>Behaviours that will get their start step before their first fixed step or frame.</summary>
    internal int PendingStartCount => _pendingStart.Count;

    /// <summary>Makes this world the current one.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds (clamped to 0.1 s).</summary>
    public void Step(float realDelta)
    {
        _current = this;
        float delta = Clock.BeginFrame(realDelta);
        StepSystems(SystemPhase.Begin);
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
        RunPendingStarts();
        RunSteps(_update, StepKind.Frame);
        Routines.ResumeFrame();
        StepSystems(SystemPhase.Frame);
        RunSteps(_late, StepKind.Late);
        StepSystems(SystemPhase.Late);
        EndOfFrame();
    }

    private void RunFixedStep()
    {
        Clock.InFixedStep = true;
        try
        {
            RunPendingStarts();
            RunSteps(_fixed, StepKind.Fixed);
            StepSystems(SystemPhase.Fixed);
            Clock.EndFixedStep();
            Routines.ResumeFixed();
        }
        finally
        {
            Clock.InFixedStep = false;
        }
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            Behaviour b = _pendingStart[i];
            if (b.Started || !b.Running)
            {
                continue;
            }
            b.Started = true;
            GuardedStart(b);
        }
        // Started ones leave, and so do ones that stopped running before they started (a pooled copy
        // put back at once, a destroyed object): enabling them again lists them again.
        _pendingStart.RemoveAll(static b =>
        {
            bool leaves = b.Started || !b.Running;
            if (leaves)
            {
                b.PendingStart = false;
            }
            return leaves;
        });
    }

    // One guarded loop rather than a guarded call per behaviour: a city steps hundreds of
    // behaviours a fixed step. A throw is logged and the loop goes on with the next behaviour.
    // Behaviours listed during the pass wait for the next one; an asleep one woken during the pass
    // is stepped in it when its place is still ahead.
    private void RunSteps(StepList list, StepKind kind)
    {
        long end = list.BeginPass();
        Behaviour? current = null;
        try
        {
            while (true)
            {
                try
                {
                    for (; list.TryCurrent(end, out Behaviour? b); list.Next())
                    {
                        if (b is null || !b.Started)
                        {
                            continue;
                        }
                        current = b;
                        switch (kind)
                        {
                            case StepKind.Fixed:
                                b.RunFixedUpdate();
                                break;
                            case StepKind.Frame:
                                b.RunUpdate();
                                break;
                            default:
                                b.RunLateUpdate();
                                break;
                        }
                    }
                    return;
                }
                catch (Exception e) when (!RethrowExceptions)
                {
                    Log.Error($"[{kind}] {current} threw: {e}");
                    list.Next();
                }
            }
        }
        finally
        {
            list.EndPass();
        }
    }

    private void GuardedStart(Behaviour b)
    {
        try
        {
            b.RunStart();
        }
        catch (Exception e) when (!RethrowExceptions)
        {
            Log.Error($"[Start] {b} threw: {e}");
        }
    }

    private void EndOfFrame()
    {
        ProcessDestroyQueues();
        _fixed.Compact();
        _update.Compact();
        _late.Compact();
        if (_objects.Count > 64 && _liveObjects < _objects.Count / 2)
        {
            CompactObjects();
        }
        Scenes.EndOfFrame();
        ProcessDestroyQueues();
    }

    private void CompactObjects()
    {
        int write = 0;
        for (int read = 0; read < _objects.Count; read++)
        {
            GameObject? go = _objects[read];
            if (go is null)
            {
                continue;
            }
            go.Index = write;
            _objects[write++] = go;
        }
        _objects.RemoveRange(write, _objects.Count - write);
    }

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
            GetRootObjects(roots);
            foreach (GameObject? go in _objects)
            {
                if (go is not null && !go.IsLive && go.Transform.Parent is null)
                {
                    roots.Add(go);
                }
            }
            foreach (GameObject go in roots)
            {
                DestroyNow(go);
            }
        }
        finally
        {
            _current = previous;
        }
        foreach (EngineSystem system in _systems)
        {
            system.Shutdown();
        }
        Routines.Clear();
        if (_current == this)
        {
            _current = null;
        }
    }

    private enum StepKind
    {
        Fixed,
        Frame,
        Late,
    }
}
