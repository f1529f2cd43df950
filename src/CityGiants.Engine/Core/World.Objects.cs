using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.Core;

// Objects joining the world: registration, builds whose creation steps wait for their end, and waking components.
public sealed partial class World
{
    // The build open now: a template's copy, a scene's chunk; null outside any.
    private BuildBatch? _batch;

    internal void Register(GameObject go)
    {
        go.Scene = _batch?.Scene ?? Scenes.ActiveScene;
        go.IsLive = _batch is null || !_batch.Staged;
        _objects.Add(go);
    }

    /// <summary>Opens a build: creation steps of components added until it closes wait for its end.</summary>
    internal BuildScope BeginBuild()
    {
        bool owner = _batch is null;
        if (owner)
        {
            _batch = new BuildBatch(Scenes.ActiveScene, staged: false);
        }
        // Only the scope that opened the batch owns it. A nested scope gets null, so its Dispose
        // does nothing and its components wait for the outer flush.
        return new BuildScope(this, owner ? _batch : null);
    }

    /// <summary>Makes <paramref name="batch"/> the open build while a scene chunk runs; returns the one it replaced.</summary>
    internal BuildBatch? SwapBatch(BuildBatch? batch)
    {
        BuildBatch? previous = _batch;
        _batch = batch;
        return previous;
    }

    /// <summary>Root objects of the scene being built in the background, in creation order.</summary>
    internal void GetStagedRoots(List<GameObject> results) => _objects.GetStagedRoots(results);

    internal void FlushBatch(BuildBatch batch)
    {
        List<Component> pending = batch.Pending;
        for (int i = 0; i < pending.Count; i++)
        {
            Component c = pending[i];
            c.PendingInBatch = false;
            if (c.IsDestroyed || c.QueuedForDestroy)
            {
                continue;
            }
            GameObject go = c.GameObject;
            go.IsLive = true;
            if (go.ActiveInHierarchy)
            {
                Activate(c);
            }
        }
        if (batch.Staged)
        {
            // Only one scene is staged at a time, so every object not live yet is one of its own.
            _objects.MakeStagedLive();
        }
        pending.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        if (_batch is not null)
        {
            c.PendingInBatch = true;
            _batch.Pending.Add(c);
            return;
        }
        if (c.GameObject.ActiveInHierarchy)
        {
            Activate(c);
        }
    }

    internal void OnActiveChanged(GameObject go, bool active)
    {
        List<Component> components = go.Components;
        // Components added by a step during the loop go through OnComponentAdded, so only the
        // starting count is walked; the second bound guards against removals.
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            Component c = components[i];
            if (c.PendingInBatch || c.IsDestroyed)
            {
                continue;
            }
            if (active)
            {
                // An earlier component's step may have switched the object off again; the rest
                // must then not start.
                if (!go.ActiveInHierarchy)
                {
                    break;
                }
                Activate(c);
            }
            else if (c is Behaviour b)
            {
                RefreshRunning(b);
            }
        }
        if (!active)
        {
            Routines.StopAllOn(go);
        }
    }

    private void Activate(Component c)
    {
        if (!c.Awakened)
        {
            try
            {
                c.RunAwake();
            }
            catch (Exception e) when (!RethrowExceptions)
            {
                Log.Error($"[Awake] {c} threw: {e}");
            }
        }
        if (c is Behaviour b)
        {
            RefreshRunning(b);
        }
    }

    internal sealed class BuildBatch(int scene, bool staged)
    {
        public int Scene { get; } = scene;
        public bool Staged { get; } = staged;
        public List<Component> Pending { get; } = [];
    }

    internal readonly struct BuildScope(World world, BuildBatch? owned) : IDisposable
    {
        public void Dispose()
        {
            if (owned is not null)
            {
                // Closed before the flush, so components added by wake steps activate at once
                // instead of joining the batch being emptied.
                world._batch = null;
                world.FlushBatch(owned);
            }
        }
    }
}
