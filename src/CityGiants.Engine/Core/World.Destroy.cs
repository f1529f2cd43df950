using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.Core;

// Destruction: the end-of-frame queues and tearing down objects, their children and components.
public sealed partial class World
{
    // The subtree being destroyed, and below it those of destructions started from its steps.
    private readonly List<GameObject> _subtree = [];

    /// <summary>Destroys what the frame queued, in the order it was queued.</summary>
    internal void ProcessDestroyQueues()
    {
        while (_destroyQueue.TryTake(out GameObject? go, out Component? c))
        {
            if (go is not null)
            {
                DestroyNow(go);
            }
            else
            {
                DestroyComponentNow(c!);
            }
        }
    }

    internal void QueueDestroy(GameObject go) => _destroyQueue.Add(go);

    internal void QueueDestroy(Component c) => _destroyQueue.Add(c);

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
            _objects.Remove(obj);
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
