using System.Runtime.InteropServices;

namespace CityGiants.Engine.Physics;

// The lists of colliders to look at again: those whose transform (or one above it) moved or whose
// shape changed, and those whose object changed parent. Each is taken in id order, so the index
// changes exactly as a pass over every collider would change it.
public sealed partial class PhysicsWorld
{
    private readonly List<int> _moved = [];
    private readonly List<int> _reparented = [];

    /// <summary>The collider's pose or shape may have changed, or its object changed parent.</summary>
    internal void ColliderMoved(Collider collider)
    {
        int id = collider.Id;
        if (id < 0)
        {
            return;
        }
        QueueMove(id);
        if (!_rebindQueued[id] && collider.BoundParent != collider.Transform.Parent)
        {
            _rebindQueued[id] = true;
            _reparented.Add(id);
        }
    }

    /// <summary>The trigger flag or the body of a registered collider changed.</summary>
    internal void FlagsChanged(Collider collider)
    {
        int id = collider.Id;
        if (id >= 0)
        {
            _flags[id] = (byte)((collider.IsTrigger ? FlagTrigger : 0) | (collider.Body is not null ? FlagBody : 0));
        }
    }

    private void QueueMove(int id)
    {
        ref IndexSlot slot = ref _slots[id];
        if (!slot.MoveQueued)
        {
            slot.MoveQueued = true;
            _moved.Add(id);
        }
    }

    // A collider whose object changed parent finds its body again, at the start of a step.
    private void RebindReparented()
    {
        if (_reparented.Count == 0)
        {
            return;
        }
        _reparented.Sort();
        Span<int> ids = CollectionsMarshal.AsSpan(_reparented);
        for (int i = 0; i < ids.Length; i++)
        {
            int id = ids[i];
            _rebindQueued[id] = false;
            Collider? c = _colliders[id];
            if (c is not null && c.BoundParent != c.Transform.Parent)
            {
                Bind(c);
            }
        }
        _reparented.Clear();
    }

    private void ReindexMoved()
    {
        if (_moved.Count == 0)
        {
            return;
        }
        _moved.Sort();
        Span<int> ids = CollectionsMarshal.AsSpan(_moved);
        for (int i = 0; i < ids.Length; i++)
        {
            int id = ids[i];
            ref IndexSlot slot = ref _slots[id];
            slot.MoveQueued = false;
            Collider? c = _colliders[id];
            if (c is null)
            {
                continue;
            }
            long stamp = c.PoseStamp;
            if (!slot.Indexed || stamp != slot.Stamp)
            {
                Reindex(id, c, stamp);
            }
        }
        _moved.Clear();
    }

    // After the index was cleared (the cell size changed): every collider again.
    private void ReindexAll()
    {
        Span<int> ids = CollectionsMarshal.AsSpan(_moved);
        for (int i = 0; i < ids.Length; i++)
        {
            _slots[ids[i]].MoveQueued = false;
        }
        _moved.Clear();
        for (int id = 0; id < _colliders.Count; id++)
        {
            Collider? c = _colliders[id];
            if (c is not null)
            {
                Reindex(id, c, c.PoseStamp);
            }
        }
    }
}
