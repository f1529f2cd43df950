/*
 * Keeps the world's object list and decides when components wake, run and stop. Register lists
 * each new object; a component added while a build batch is open waits in that batch until
 * FlushBatch, and otherwise wakes at once if its object is active. Activate wakes a component
 * once, then RefreshRunning compares the wanted state of a behaviour with Running and enters or
 * leaves the step lists that Step walks. The Find lookups scan the object list and pass over
 * objects that are not live or are queued for destruction.
 */
using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.Core;

// Object registration, activation, the running set and lookups.
public sealed partial class World
{
    /// <summary>Every object not yet destroyed, in creation order (holes are null).</summary>
    internal IReadOnlyList<GameObject?> AllObjects => _objects;

    internal void Register(GameObject go)
    {
        go.Scene = _batch?.Scene ?? Scenes.ActiveScene;
        // Objects of a staged batch stay hidden from the lookups until FlushBatch makes them live.
        go.IsLive = _batch is null || !_batch.Staged;
        // Index must equal the slot in _objects: DestroySubtree uses it to empty the slot, and
        // CompactObjects rewrites it when slots move.
        go.Index = _objects.Count;
        _objects.Add(go);
        if (_batch is { Staged: true })
        {
            _batch.Objects.Add(go);
        }
        _liveObjects++;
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

    internal void FlushBatch(BuildBatch batch)
    {
        List<Component> pending = batch.Pending;
        // Indexed with Count read on each turn, since a wake step may add to this list while it is
        // being walked.
        for (int i = 0; i < pending.Count; i++)
        {
            Component c = pending[i];
            // Cleared before waking, because OnActiveChanged skips components that still carry the
            // flag; later ones keep it and wake in their turn here.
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
        // Covers staged objects whose components were all skipped above.
        foreach (GameObject go in batch.Objects)
        {
            go.IsLive = true;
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

    /// <summary>Starts or stops a behaviour's steps to match its enabled flag and its object's state.</summary>
    internal void RefreshRunning(Behaviour b)
    {
        bool shouldRun = b.Awakened && b.Enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy;
        if (shouldRun == b.Running)
        {
            return;
        }
        // Set before the enable or disable step runs, so a call that leads back here sees the new
        // state. An enable step that ends up here with Enabled false finds Running true and takes
        // the stop branch.
        b.Running = shouldRun;
        BehaviourSteps steps = b.OverriddenSteps;
        if (shouldRun)
        {
            if (steps.Fixed)
            {
                // An asleep behaviour only reserves its place, so waking it later restores its
                // order among the fixed steps.
                b.FixedPlace = b.IsFixedUpdateAsleep ? _fixed.Reserve() : _fixed.Add(b);
            }
            if (steps.Frame)
            {
                b.UpdatePlace = _update.Add(b);
            }
            if (steps.Late)
            {
                b.LatePlace = _late.Add(b);
            }
            // A behaviour stopped and restarted before the next start pass is still in
            // _pendingStart; the flag keeps it from being listed twice.
            if (!b.Started && !b.PendingStart)
            {
                b.PendingStart = true;
                _pendingStart.Add(b);
            }
            try
            {
                b.RunEnable();
            }
            catch (Exception e) when (!RethrowExceptions)
            {
                Log.Error($"[OnEnable] {b} threw: {e}");
            }
        }
        else
        {
            _fixed.Leave(b.FixedPlace);
            _update.Leave(b.UpdatePlace);
            _late.Leave(b.LatePlace);
            // -1 means no place, which OnFixedSleepChanged tests for.
            b.FixedPlace = b.UpdatePlace = b.LatePlace = -1;
            try
            {
                b.RunDisable();
            }
            catch (Exception e) when (!RethrowExceptions)
            {
                Log.Error($"[OnDisable] {b} threw: {e}");
            }
        }
    }

    /// <summary>An asleep behaviour leaves the fixed-step list and keeps its place; waking puts it back there.</summary>
    internal void OnFixedSleepChanged(Behaviour b)
    {
        // Without a place there is nothing to move; RefreshRunning reads the sleep flag when the
        // behaviour starts.
        if (b.FixedPlace < 0)
        {
            return;
        }
        if (b.IsFixedUpdateAsleep)
        {
            _fixed.Remove(b.FixedPlace);
        }
        else
        {
            _fixed.Insert(b, b.FixedPlace);
        }
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (GameObject? go in _objects)
        {
            if (go is null || !go.IsLive || go.QueuedForDestroy || (!includeInactive && !go.ActiveInHierarchy))
            {
                continue;
            }
            T? found = go.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        foreach (GameObject? go in _objects)
        {
            if (go is null || !go.IsLive || go.QueuedForDestroy || (!includeInactive && !go.ActiveInHierarchy))
            {
                continue;
            }
            go.GetComponents(results);
        }
        return results;
    }

    /// <summary>
    /// Inactive objects are never matched, and among equal names the earliest created wins.
    /// </summary>
    internal GameObject? Find(string name)
    {
        foreach (GameObject? go in _objects)
        {
            if (go is not null && go.IsLive && !go.QueuedForDestroy && go.ActiveInHierarchy && go.Name == name)
            {
                return go;
            }
        }
        return null;
    }

    /// <summary>Live root objects (no parent) in creation order.</summary>
    public void GetRootObjects(List<GameObject> results)
    {
        // Appends without clearing the list. Objects not yet live are left out, so Dispose gathers
        // those roots itself.
        foreach (GameObject? go in _objects)
        {
            if (go is not null && go.IsLive && go.Transform.Parent is null)
            {
                results.Add(go);
            }
        }
    }

    internal sealed class BuildBatch(int scene, bool staged)
    {
        public int Scene { get; } = scene;
        public bool Staged { get; } = staged;
        public List<Component> Pending { get; } = [];
        public HashSet<GameObject> Objects { get; } = [];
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
