using System.Numerics;
using System.Runtime.InteropServices;
using CityGiants.Engine.Core;

namespace CityGiants.Engine.Physics;

// What to look at again: colliders whose transform (or one above it) moved or whose shape changed,
// one bit per id, and colliders whose object changed parent. Both are taken in id order, so the
// index changes exactly as a pass over every collider would change it. Also the ids of colliders
// moving with a body, the only ones the pair pass starts from.
public sealed partial class PhysicsWorld
{
    private ulong[] _movedBits = new ulong[1];
    private int _movedCount;
    private readonly List<int> _reparented = [];
    private readonly List<int> _withBody = [];
    private bool _withBodyStale;

    /// <summary>The collider's pose or shape may have changed, or its object changed parent.</summary>
    internal void ColliderMoved(Collider collider)
    {
        int id = collider.Id;
        if (id < 0)
        {
            return;
        }
        QueueMove(id);
        _shapeVersions[id] = collider.ShapeVersion;
        if (!_rebindQueued[id] && collider.BoundParent != collider.OwnTransform.Parent)
        {
            _rebindQueued[id] = true;
            _reparented.Add(id);
        }
    }

    /// <summary>Whether a trigger at the scene root that stays over its columns is brought up to date when told of its move (on by default; off leaves every move to the step).</summary>
    internal bool MovesTriggersInPlace { get; set; } = true;

    /// <summary>How many moves of triggers were taken in place.</summary>
    internal long TriggersMovedInPlace { get; private set; }

    /// <summary>The collider's transform (or one above it) was moved.</summary>
    internal void PoseChanged(Collider collider)
    {
        int id = collider.Id;
        if (id < 0)
        {
            return;
        }
        Transform t = collider.OwnTransform;
        if (t.Parent is null && collider.BoundParent is null && (_flags[id] & FlagTrigger) != 0 && MovesTriggersInPlace && MoveLooseInPlace(id, t, collider.ShapeVersion))
        {
            TriggersMovedInPlace++;
            return;
        }
        ColliderMoved(collider);
    }

    /// <summary>The trigger flag, the body or the body's kinematic flag of a registered collider changed.</summary>
    internal void FlagsChanged(Collider collider)
    {
        int id = collider.Id;
        if (id < 0)
        {
            return;
        }
        Rigidbody? body = collider.Body;
        byte flags = (byte)((collider.IsTrigger ? FlagTrigger : 0) | (body is not null ? FlagBody : 0) | (body is { IsDynamic: true } ? FlagDynamic : 0));
        byte before = _flags[id];
        if (((flags ^ before) & FlagBody) != 0)
        {
            _withBodyStale = true;
        }
        _flags[id] = flags;
        _bodyIds[id] = body?.Id ?? -1;
        LoosenessChanged(id, before, flags);
    }

    private void QueueMove(int id)
    {
        ref ulong word = ref _movedBits[id >> 6];
        ulong bit = 1UL << id;
        if ((word & bit) == 0)
        {
            word |= bit;
            _movedCount++;
        }
    }

    private void EnsureMovedCapacity(int n)
    {
        int words = (n + 63) >> 6;
        if (_movedBits.Length < words)
        {
            Array.Resize(ref _movedBits, Math.Max(words, _movedBits.Length * 2));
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
        if (_movedCount == 0)
        {
            return;
        }
        _movedCount = 0;
        ulong[] bits = _movedBits;
        Transform?[] transforms = _transforms;
        for (int w = 0; w < bits.Length; w++)
        {
            ulong word = bits[w];
            if (word == 0)
            {
                continue;
            }
            bits[w] = 0;
            do
            {
                int id = (w << 6) | BitOperations.TrailingZeroCount(word);
                word &= word - 1;
                // The stamp from what the index keeps of the collider: a walker's step reads only its transform.
                Transform? t = transforms[id];
                if (t is null)
                {
                    continue;
                }
                ref IndexSlot slot = ref _slots[id];
                long stamp = ((long)_shapeVersions[id] << 32) | (uint)t.Version;
                if (!slot.Indexed || stamp != slot.Stamp)
                {
                    Reindex(id, stamp);
                }
            }
            while (word != 0);
        }
    }

    // After the index was cleared (the cell size changed): every collider again.
    private void ReindexAll()
    {
        Array.Clear(_movedBits);
        _movedCount = 0;
        for (int id = 0; id < _colliders.Count; id++)
        {
            Collider? c = _colliders[id];
            if (c is not null)
            {
                Reindex(id, c.PoseStamp);
            }
        }
    }

    /// <summary>Ids of the colliders moving with a body, in id order.</summary>
    private List<int> CollidersWithBody()
    {
        if (_withBodyStale)
        {
            _withBodyStale = false;
            _withBody.Clear();
            for (int id = 0; id < _colliders.Count; id++)
            {
                if ((_flags[id] & FlagBody) != 0 && _colliders[id] is not null)
                {
                    _withBody.Add(id);
                }
            }
        }
        return _withBody;
    }
}
