using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.Core;

// Destruction: the end-of-frame queues and tearing down objects, their children and components.
public sealed partial class World
{
    // First in, first out; a destruction may queue more (they go to the back) or come back in here
    // (a scene loaded from a destroy step), so the read heads are shared, and the queues are emptied
    // only once both are read to the end.
    internal void ProcessDestroyQueues()
    {
        while (_destroyHead < _destroyQueue.Count || _componentDestroyHead < _componentDestroyQueue.Count)
        {
            if (_destroyHead < _destroyQueue.Count)
            {
                GameObject go = _destroyQueue[_destroyHead];
                _destroyQueue[_destroyHead++] = null!;
                DestroyNow(go);
            }
            else
            {
                Component c = _componentDestroyQueue[_componentDestroyHead];
                _componentDestroyQueue[_componentDestroyHead++] = null!;
                DestroyComponentNow(c);
            }
        }
        _destroyQueue.Clear();
        _componentDestroyQueue.Clear();
        _destroyHead = 0;
        _componentDestroyHead = 0;
    }

    internal void QueueDestroy(GameObject go)
    {
        if (!go.QueuedForDestroy)
        {
            go.QueuedForDestroy = true;
            _destroyQueue.Add(go);
        }
    }

    internal void QueueDestroy(Component c)
    {
        if (c is Transform)
        {
            throw new InvalidOperationException("Destroy the object, not its transform.");
        }
        if (!c.QueuedForDestroy)
        {
            c.QueuedForDestroy = true;
            _componentDestroyQueue.Add(c);
        }
    }

    /// <summary>Destroys an object and its children now: disable steps, then destroy steps.</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        // The subtree is listed at the end of the shared list and taken off again afterwards; a
        // destruction started from one of its steps lists its own subtree after this one.
        int from = _subtree.Count;
        CollectSubtree(go.Transform);
        int to = _subtree.Count;
        try
        {
            DestroySubtree(from, to);
        }
        finally
        {
            _subtree.RemoveRange(from, _subtree.Count - from);
        }
        go.Transform.DetachFromParentForDestroy();
    }

    private void DestroySubtree(int from, int to)
    {
        List<GameObject> doomed = _subtree;
        for (int i = from; i < to; i++)
        {
            GameObject obj = doomed[i];
            obj.QueuedForDestroy = true;
            foreach (Component c in obj.Components)
            {
                c.QueuedForDestroy = true;
                if (c is Behaviour { Running: true } b)
                {
                    b.MarkDestroyed();
                    RefreshRunning(b);
                }
            }
            Routines.StopAllOn(obj);
        }
        for (int i = from; i < to; i++)
        {
            foreach (Component c in doomed[i].Components)
            {
                RunDestroyStep(c);
            }
        }
        for (int i = from; i < to; i++)
        {
            GameObject obj = doomed[i];
            obj.IsDestroyed = true;
            if (obj.Index >= 0 && obj.Index < _objects.Count && _objects[obj.Index] == obj)
            {
                _objects[obj.Index] = null;
                _liveObjects--;
            }
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (c is Behaviour b)
        {
            b.MarkDestroyed();
            RefreshRunning(b);
            Routines.StopAll(b);
        }
        RunDestroyStep(c);
        c.GameObject.Components.Remove(c);
    }

    // Marks the component destroyed and runs its destroy step if it ever woke.
    private void RunDestroyStep(Component c)
    {
        c.MarkDestroyed();
        if (c.Awakened)
        {
            try
            {
                c.RunDestroy();
            }
            catch (Exception e) when (!RethrowExceptions)
            {
                Log.Error($"[OnDestroy] {c} threw: {e}");
            }
        }
    }

    private void CollectSubtree(Transform t)
    {
        _subtree.Add(t.GameObject);
        for (int i = 0; i < t.ChildCount; i++)
        {
            CollectSubtree(t.GetChild(i));
        }
    }
}
