using System.Numerics;
using System.Runtime.CompilerServices;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Physics;

// The broad phase: a spatial hash of uniform cells kept from step to step. Each step (and before
// each query) only the colliders whose pose or shape changed are looked at again (their transforms
// and shape setters mark them), and only those that now cover other cells move between buckets,
// so a city of resting buildings and slowly walking people costs little. Colliders covering very
// many cells (the ground) are kept aside and tested against everything. Triggers (the crowd,
// the giants' catch spheres) live in a grid of their own (see PhysicsWorld.Loose.cs).
public sealed partial class PhysicsWorld
{
    private const int MaxCellsPerCollider = 512;
    private const int LooseHeadroom = 8;
    private const byte FlagTrigger = 1;
    private const byte FlagBody = 2;
    private const byte FlagDynamic = 4;

    private IndexSlot[] _slots = new IndexSlot[64];
    private int[] _queryStamps = new int[64];
    private byte[] _flags = new byte[64];
    // Each collider's transform and shape version, so a moved one is looked at without reading the collider.
    private Transform?[] _transforms = new Transform?[64];
    private int[] _shapeVersions = new int[64];
    // The id of the body each collider moves with (-1 for none), so colliders of one body pass each other by.
    private int[] _bodyIds = new int[64];
    private bool[] _rebindQueued = new bool[64];
    private int _queryStamp;
    private readonly List<int> _oversized = [];
    private readonly CellBuckets _cells = new();
    private bool _indexDirty = true;
    private Vector3 _occupiedMin = new(float.MaxValue);
    private Vector3 _occupiedMax = new(float.MinValue);
    // Every cell that ever held an entry since the index was last cleared lies in this range.
    private CellRange _occupiedCells = NoCells;

    // What the index knows of one collider, together so a look at a moved collider reads one place.
    private struct IndexSlot
    {
        public CellRange Range;
        public Vector3 Min;
        public Vector3 Max;
        public long Stamp;
        public bool Indexed;
        public bool Oversized;
        // In the grid of triggers: Range is its columns there, Min and Max the box its
        // reach allows around its position (its exact bounds lie inside).
        public bool Loose;
        public float Reach;
        public float Across;
        public float Below;
        public float Above;
        public Vector3 ReachScale;
        public int ReachShape;
    }

    private void EnsureCapacity(int n)
    {
        if (_slots.Length >= n)
        {
            return;
        }
        int size = Math.Max(n, _slots.Length * 2);
        Array.Resize(ref _slots, size);
        Array.Resize(ref _queryStamps, size);
        Array.Resize(ref _flags, size);
        Array.Resize(ref _transforms, size);
        Array.Resize(ref _shapeVersions, size);
        Array.Resize(ref _bodyIds, size);
        Array.Resize(ref _rebindQueued, size);
        Array.Resize(ref _pushGathers, size);
        Array.Resize(ref _pairGathers, size);
        EnsureMovedCapacity(size);
    }

    /// <summary>
    /// Brings the index up to date for the step: colliders that appeared, moved or changed shape since
    /// they were indexed. With <paramref name="rebind"/>, a collider whose object changed parent first
    /// finds its body again.
    /// </summary>
    private void UpdateIndex(bool rebind = false)
    {
        if (rebind)
        {
            RebindReparented();
        }
        EnsureIndex();
    }

    /// <summary>Re-indexes what moved, appeared or changed shape since it was indexed (also for queries between steps).</summary>
    private void EnsureIndex()
    {
        EnsureCapacity(_colliders.Count);
        if (_indexDirty)
        {
            ClearIndex();
            ReindexAll();
        }
        else
        {
            ReindexMoved();
        }
        int buckets = _cells.BucketCount;
        _cells.GrowIfCrowded();
        if (_cells.BucketCount != buckets)
        {
            ForgetGathers();
        }
        // The crowd's columns fill up as people come out mid-round: room for several times the
        // entries at the first crowding keeps that growth (a new table and pool) out of play.
        _looseCells.GrowIfCrowded(LooseHeadroom);
    }

    private void Reindex(int id, long stamp)
    {
        if ((_flags[id] & FlagTrigger) != 0 && ReindexLoose(id, stamp))
        {
            return;
        }
        Collider c = _colliders[id]!;
        ref IndexSlot slot = ref _slots[id];
        // A solid collider of a dynamic body is pushed out next, which needs its whole shape: the
        // shape's bounds are the world bounds, bit for bit, so the bounds alone are not worked out first.
        Bounds b = (_flags[id] & (FlagDynamic | FlagTrigger)) == FlagDynamic ? c.Shape.Bounds : c.WorldBounds;
        Vector3 min = b.Min;
        Vector3 max = b.Max;
        slot.Stamp = stamp;
        slot.Min = min;
        slot.Max = max;
        var margin = new Vector3(ContactOffset);
        CellRange range = ToRange(min - margin, max + margin, 1f / _cellSize);
        if (slot.Indexed && !slot.Oversized && !slot.Loose && SameCells(range, slot.Range))
        {
            // The cells it covers are in the occupied range already; only the occupied box may grow.
            GrowOccupied(min, max);
            return;
        }
        bool oversized = range.CellCount > MaxCellsPerCollider;
        if (!oversized)
        {
            GrowOccupied(min, max);
            _occupiedCells = Union(_occupiedCells, range);
        }
        if (slot.Indexed)
        {
            RemoveFromIndex(id);
        }
        slot.Indexed = true;
        slot.Range = range;
        slot.Oversized = oversized;
        if (oversized)
        {
            _oversized.Add(id);
            return;
        }
        for (int x = range.X0; x <= range.X1; x++)
        {
            for (int y = range.Y0; y <= range.Y1; y++)
            {
                for (int z = range.Z0; z <= range.Z1; z++)
                {
                    _cells.Add(new CellBuckets.CellEntry { Id = id, X = x, Y = y, Z = z });
                    CellChanged(x, y, z);
                }
            }
        }
    }

    /// <summary>Takes a collider out of the buckets (it is indexed again when it next takes part).</summary>
    private void RemoveFromIndex(int id)
    {
        if (id >= _slots.Length || !_slots[id].Indexed)
        {
            return;
        }
        ref IndexSlot slot = ref _slots[id];
        slot.Indexed = false;
        if (slot.Loose)
        {
            RemoveLoose(id);
            return;
        }
        if (slot.Oversized)
        {
            _oversized.Remove(id);
            return;
        }
        CellRange r = slot.Range;
        for (int x = r.X0; x <= r.X1; x++)
        {
            for (int y = r.Y0; y <= r.Y1; y++)
            {
                for (int z = r.Z0; z <= r.Z1; z++)
                {
                    _cells.Remove(id, x, y, z);
                    CellChanged(x, y, z);
                }
            }
        }
    }

    // Forgets every entry (the cell size changed): each collider is indexed afresh.
    private void ClearIndex()
    {
        _cells.Clear();
        ForgetGathers();
        for (int i = 0; i < _slots.Length; i++)
        {
            _slots[i].Indexed = false;
            _slots[i].Loose = false;
        }
        ClearLoose();
        _oversized.Clear();
        _occupiedMin = new Vector3(float.MaxValue);
        _occupiedMax = new Vector3(float.MinValue);
        _occupiedCells = NoCells;
        _indexDirty = false;
    }

    private void GrowOccupied(Vector3 min, Vector3 max)
    {
        _occupiedMin = Vector3.Min(_occupiedMin, min);
        _occupiedMax = Vector3.Max(_occupiedMax, max);
    }

    private static readonly CellRange NoCells = new() { X0 = int.MaxValue, Y0 = int.MaxValue, Z0 = int.MaxValue, X1 = int.MinValue, Y1 = int.MinValue, Z1 = int.MinValue };

    private static bool SameCells(in CellRange a, in CellRange b) =>
        a.X0 == b.X0 && a.Y0 == b.Y0 && a.Z0 == b.Z0 && a.X1 == b.X1 && a.Y1 == b.Y1 && a.Z1 == b.Z1;

    private static CellRange Union(in CellRange a, in CellRange b) => new()
    {
        X0 = Math.Min(a.X0, b.X0),
        Y0 = Math.Min(a.Y0, b.Y0),
        Z0 = Math.Min(a.Z0, b.Z0),
        X1 = Math.Max(a.X1, b.X1),
        Y1 = Math.Max(a.Y1, b.Y1),
        Z1 = Math.Max(a.Z1, b.Z1),
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static CellRange ToRange(Vector3 min, Vector3 max, float inverse) => new()
    {
        X0 = Cell(min.X, inverse),
        Y0 = Cell(min.Y, inverse),
        Z0 = Cell(min.Z, inverse),
        X1 = Cell(max.X, inverse),
        Y1 = Cell(max.Y, inverse),
        Z1 = Cell(max.Z, inverse),
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Cell(float v, float inverse) => (int)Math.Clamp(MathF.Floor(v * inverse), -1_000_000f, 1_000_000f);

    /// <summary>
    /// Ids of colliders that may overlap the box [min, max], each once, oversized ones included, and
    /// with <paramref name="loose"/> the triggers after them.
    /// </summary>
    private void GatherCandidates(Vector3 min, Vector3 max, List<int> into, bool loose) => GatherCandidates(ToRange(min, max, 1f / _cellSize), into, loose);

    /// <summary>
    /// Ids of colliders indexed in any cell of <paramref name="r"/>, each once, oversized ones
    /// included, and with <paramref name="loose"/> the triggers in its columns after them.
    /// </summary>
    private void GatherCandidates(in CellRange r, List<int> into, bool loose)
    {
        into.Clear();
        int stamp = NextQueryStamp();
        if (r.CellCount > MaxCellsPerCollider * 8L)
        {
            // A huge query box: a linear pass is cheaper than walking its cells.
            for (int id = 0; id < _colliders.Count; id++)
            {
                if (_colliders[id] is not null)
                {
                    into.Add(id);
                }
            }
            return;
        }
        GatherCells(r, stamp, into);
        GatherRest(r, stamp, into, loose);
    }

    // After the ids from the cells: the oversized colliders, and with loose the triggers in the columns of r.
    private void GatherRest(in CellRange r, int stamp, List<int> into, bool loose)
    {
        for (int i = 0; i < _oversized.Count; i++)
        {
            int id = _oversized[i];
            if (_queryStamps[id] != stamp)
            {
                _queryStamps[id] = stamp;
                into.Add(id);
            }
        }
        if (loose)
        {
            GatherLoose(r, into);
        }
    }

    /// <summary>Appends the ids indexed in the cells of <paramref name="r"/> not yet stamped, stamping them, in the order of the cells.</summary>
    private void GatherCells(in CellRange r, int stamp, List<int> into)
    {
        // Cells outside the occupied range hold nothing: a catch sphere reaching under the street or
        // above the roofs walks only the cells that can.
        CellRange o = _occupiedCells;
        int x0 = Math.Max(r.X0, o.X0), x1 = Math.Min(r.X1, o.X1);
        int y0 = Math.Max(r.Y0, o.Y0), y1 = Math.Min(r.Y1, o.Y1);
        int z0 = Math.Max(r.Z0, o.Z0), z1 = Math.Min(r.Z1, o.Z1);
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    CellBuckets.Bucket b = _cells.At(x, y, z);
                    CellBuckets.CellEntry[] pool = _cells.Pool;
                    for (int e = b.Start, end = b.Start + b.Count; e < end; e++)
                    {
                        ref CellBuckets.CellEntry entry = ref pool[e];
                        if (FirstVisit(in entry, x, y, z, stamp))
                        {
                            into.Add(entry.Id);
                        }
                    }
                }
            }
        }
    }

    // True the first time a query meets the collider of this entry in the cell (x, y, z), which it
    // then marks as met; false for a collider met before and for an entry of another cell that shares
    // the bucket. Trigger columns are keyed with y = 0.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool FirstVisit(in CellBuckets.CellEntry entry, int x, int y, int z, int stamp)
    {
        int id = entry.Id;
        if (_queryStamps[id] == stamp || entry.X != x || entry.Y != y || entry.Z != z)
        {
            return false;
        }
        _queryStamps[id] = stamp;
        return true;
    }

    /// <summary>The box the index keeps for a registered collider (for a trigger in its columns, the box its reach allows), after bringing the index up to date.</summary>
    internal bool TryGetIndexedBox(Collider collider, out Vector3 min, out Vector3 max)
    {
        EnsureIndex();
        int id = collider.Id;
        min = max = default;
        if (id < 0 || id >= _colliders.Count || _colliders[id] != collider || !_slots[id].Indexed)
        {
            return false;
        }
        min = _slots[id].Min;
        max = _slots[id].Max;
        return true;
    }

    private int NextQueryStamp()
    {
        if (++_queryStamp == int.MaxValue)
        {
            Array.Clear(_queryStamps);
            _queryStamp = 1;
        }
        return _queryStamp;
    }
}
