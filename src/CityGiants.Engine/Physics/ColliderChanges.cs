using System.Runtime.InteropServices;

namespace CityGiants.Engine.Physics;

/// <summary>
/// What to look at again: colliders whose transform (or one above it) moved or whose shape changed,
/// one bit per id, and colliders whose object changed parent. Both are taken in id order, so the
/// index changes exactly as a pass over every collider would change it.
/// </summary>
internal sealed class ColliderChanges
{
    private ulong[] _movedBits = new ulong[1];
    private int _movedCount;
    private bool[] _rebindQueued = new bool[64];
    private readonly List<int> _reparented = [];

    /// <summary>One bit per collider id; a reader takes a word's bits by clearing it.</summary>
    public ulong[] MovedBits => _movedBits;

    public void EnsureCapacity(int n)
    {
        int words = (n + 63) >> 6;
        if (_movedBits.Length < words)
        {
            Array.Resize(ref _movedBits, Math.Max(words, _movedBits.Length * 2));
        }
        if (_rebindQueued.Length < n)
        {
            Array.Resize(ref _rebindQueued, Math.Max(n, _rebindQueued.Length * 2));
        }
    }

    public void QueueMove(int id)
    {
        ref ulong word = ref _movedBits[id >> 6];
        ulong bit = 1UL << id;
        if ((word & bit) == 0)
        {
            word |= bit;
            _movedCount++;
        }
    }

    /// <summary>True while some move waits to be taken.</summary>
    public bool AnyMoveQueued => _movedCount > 0;

    public bool IsMoveQueued(int id) => (_movedBits[id >> 6] & (1UL << id)) != 0;

    /// <summary>True when some move is queued; the queue then counts as empty while the caller clears the words it reads.</summary>
    public bool TakeMoves()
    {
        if (_movedCount == 0)
        {
            return false;
        }
        _movedCount = 0;
        return true;
    }

    /// <summary>Drops every queued move (everything is looked at anyway).</summary>
    public void ClearMoves()
    {
        Array.Clear(_movedBits);
        _movedCount = 0;
    }

    public void QueueRebind(int id)
    {
        if (!_rebindQueued[id])
        {
            _rebindQueued[id] = true;
            _reparented.Add(id);
        }
    }

    /// <summary>The ids whose object changed parent, in id order, no longer queued; <see cref="ClearRebinds"/> after reading them.</summary>
    public ReadOnlySpan<int> TakeRebinds()
    {
        if (_reparented.Count == 0)
        {
            return default;
        }
        _reparented.Sort();
        Span<int> ids = CollectionsMarshal.AsSpan(_reparented);
        for (int i = 0; i < ids.Length; i++)
        {
            _rebindQueued[ids[i]] = false;
        }
        return ids;
    }

    public void ClearRebinds() => _reparented.Clear();

    public void Clear()
    {
        ClearMoves();
        _reparented.Clear();
        Array.Clear(_rebindQueued);
    }
}
