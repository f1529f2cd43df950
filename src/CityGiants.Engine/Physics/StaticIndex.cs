using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CityGiants.Engine.Physics;

/// <summary>
/// The solid colliders' part of the broad phase: a spatial hash of uniform cells kept from step to
/// step, and aside from it the colliders covering very many cells (the ground), which are tested
/// against everything. It also remembers walks through its cells: the push-out and the pair pass
/// look through the same cells step after step (a giant stays in its cells for dozens of steps,
/// and the buildings around it never move), so each keeps, per collider, the ids its last walk
/// gave, and takes them again while its cells are the same and no entry was added to or taken
/// from any of them since — a log of the latest changes, and in each bucket the number of the
/// last change made there, say which cells changed.
/// </summary>
internal sealed class StaticIndex
{
    /// <summary>A collider covering more cells than this is kept aside as oversized.</summary>
    public const int MaxCellsPerCollider = 512;

    private const int CellLogSize = 256;

    private readonly ColliderBoxes _boxes;
    private readonly List<int> _oversized = [];
    // The cells entries were added to or taken from, the last CellLogSize of them in a ring.
    private readonly int[] _cellLogX = new int[CellLogSize];
    private readonly int[] _cellLogY = new int[CellLogSize];
    private readonly int[] _cellLogZ = new int[CellLogSize];
    private long _cellChanges;
    // Bumped when every kept walk must be forgotten (the index was cleared or rehashed); 0 is never current.
    private int _walkEpoch = 1;
    private Vector3 _occupiedMin = new(float.MaxValue);
    private Vector3 _occupiedMax = new(float.MinValue);
    // Every cell that ever held an entry since the index was last cleared lies in this range.
    private CellRange _occupiedCells = CellRange.None;

    public StaticIndex(ColliderBoxes boxes) => _boxes = boxes;

    /// <summary>The most ids a walk keeps; one that gives more walks its cells every time.</summary>
    public const int MaxKeptIds = 8;

    /// <summary>One kept walk: the cells it looked through, how many cell changes had been logged then, and the ids it gave.</summary>
    internal struct KeptWalk
    {
        public CellRange Range;
        public long Changes;
        public int Epoch;
        public int Count;
        // In the walk itself, so keeping a walk never makes an array, whatever the spot.
        public KeptIds Ids;
    }

    [InlineArray(MaxKeptIds)]
    internal struct KeptIds
    {
        // Written through the span the array gives, never by name.
#pragma warning disable RCS1169
        private int _first;
#pragma warning restore RCS1169
    }

    public CellBuckets Cells { get; } = new();

    /// <summary>Ids of the colliders kept aside, in the order they came.</summary>
    public List<int> Oversized => _oversized;

    /// <summary>A box holding every collider ever indexed in the cells since the index was cleared.</summary>
    public Vector3 OccupiedMin => _occupiedMin;

    public Vector3 OccupiedMax => _occupiedMax;

    /// <summary>Whether the push-out and the pair pass take again the ids of unchanged cells.</summary>
    public bool ReusesWalks { get; set; } = true;

    /// <summary>How many walks were taken again instead of walking the cells.</summary>
    public long WalksReused { get; private set; }

    /// <summary>A collider stays in the cells it covers; only the occupied box may grow.</summary>
    public void Grow(Vector3 min, Vector3 max)
    {
        _occupiedMin = Vector3.Min(_occupiedMin, min);
        _occupiedMax = Vector3.Max(_occupiedMax, max);
    }

    public void Add(int id, in CellRange range)
    {
        Grow(_boxes[id].Min, _boxes[id].Max);
        _occupiedCells = CellRange.Union(_occupiedCells, range);
        for (int x = range.X0; x <= range.X1; x++)
        {
            for (int y = range.Y0; y <= range.Y1; y++)
            {
                for (int z = range.Z0; z <= range.Z1; z++)
                {
                    Cells.Add(new CellBuckets.CellEntry { Id = id, X = x, Y = y, Z = z });
                    CellChanged(x, y, z);
                }
            }
        }
    }

    public void Remove(int id, in CellRange r)
    {
        for (int x = r.X0; x <= r.X1; x++)
        {
            for (int y = r.Y0; y <= r.Y1; y++)
            {
                for (int z = r.Z0; z <= r.Z1; z++)
                {
                    Cells.Remove(id, x, y, z);
                    CellChanged(x, y, z);
                }
            }
        }
    }

    public void AddOversized(int id) => _oversized.Add(id);

    public void RemoveOversized(int id) => _oversized.Remove(id);

    /// <summary>Forgets every entry; each collider is indexed afresh.</summary>
    public void Clear()
    {
        Cells.Clear();
        _walkEpoch++;
        _oversized.Clear();
        _occupiedMin = new Vector3(float.MaxValue);
        _occupiedMax = new Vector3(float.MinValue);
        _occupiedCells = CellRange.None;
    }

    /// <summary>Grows the table once entries crowd it; kept walks do not survive a new table.</summary>
    public void GrowIfCrowded()
    {
        int buckets = Cells.BucketCount;
        Cells.GrowIfCrowded();
        if (Cells.BucketCount != buckets)
        {
            _walkEpoch++;
        }
    }

    /// <summary>Appends the ids indexed in the cells of <paramref name="r"/> not yet marked, marking them, in the order of the cells.</summary>
    public void GatherCells(in CellRange r, int mark, List<int> into)
    {
        // Cells outside the occupied range hold nothing: a catch sphere reaching under the street or
        // above the roofs walks only the cells that can.
        CellRange o = _occupiedCells;
        int x0 = Math.Max(r.X0, o.X0), x1 = Math.Min(r.X1, o.X1);
        int y0 = Math.Max(r.Y0, o.Y0), y1 = Math.Min(r.Y1, o.Y1);
        int z0 = Math.Max(r.Z0, o.Z0), z1 = Math.Min(r.Z1, o.Z1);
        ColliderBoxes boxes = _boxes;
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    CellBuckets.Bucket b = Cells.At(x, y, z);
                    CellBuckets.CellEntry[] pool = Cells.Pool;
                    for (int e = b.Start, end = b.Start + b.Count; e < end; e++)
                    {
                        ref CellBuckets.CellEntry entry = ref pool[e];
                        if (boxes.FirstVisit(in entry, x, y, z, mark))
                        {
                            into.Add(entry.Id);
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// Appends the oversized colliders whose cells meet <paramref name="r"/> not yet marked, marking
    /// them. One whose cells miss r lies farther than the contact offset from any box r was taken
    /// around, so a walk through the city passes over the country beyond the canal.
    /// </summary>
    public void GatherOversized(in CellRange r, int mark, List<int> into)
    {
        ColliderBoxes.Box[] boxes = _boxes.Items;
        for (int i = 0; i < _oversized.Count; i++)
        {
            int id = _oversized[i];
            if (CellRange.Meet(boxes[id].Range, r) && _boxes.Visit(id, mark))
            {
                into.Add(id);
            }
        }
    }

    /// <summary>
    /// The same ids as <see cref="GatherCells"/>, in the same order, taken from <paramref name="kept"/>
    /// while it still holds, and kept there otherwise.
    /// </summary>
    public void GatherCells(ref KeptWalk kept, in CellRange r, int mark, List<int> into)
    {
        if (StillHolds(ref kept, r))
        {
            WalksReused++;
            ReadOnlySpan<int> ids = kept.Ids;
            for (int i = 0; i < kept.Count; i++)
            {
                int id = ids[i];
                _boxes.SetMark(id, mark);
                into.Add(id);
            }
            return;
        }
        GatherCells(r, mark, into);
        Keep(ref kept, r, into);
    }

    private void CellChanged(int x, int y, int z)
    {
        int i = (int)(_cellChanges & (CellLogSize - 1));
        _cellLogX[i] = x;
        _cellLogY[i] = y;
        _cellLogZ[i] = z;
        _cellChanges++;
        Cells.Touch(x, y, z, _cellChanges);
    }

    // True when the kept walk covered exactly r and none of its cells changed since. The changes are
    // looked up one of two ways, whichever is shorter: through the log of the changes since, or
    // through the mark of the last change in the bucket of each cell of r (a bucket shared with a
    // changed cell elsewhere only costs a walk). Cells outside the occupied range never held an
    // entry, so only the part of r inside it can have changed.
    private bool StillHolds(ref KeptWalk kept, in CellRange r)
    {
        if (kept.Epoch != _walkEpoch || !CellRange.Same(kept.Range, r))
        {
            return false;
        }
        long since = _cellChanges - kept.Changes;
        if (since == 0)
        {
            return true;
        }
        CellRange o = _occupiedCells;
        int x0 = Math.Max(r.X0, o.X0), x1 = Math.Min(r.X1, o.X1);
        int y0 = Math.Max(r.Y0, o.Y0), y1 = Math.Min(r.Y1, o.Y1);
        int z0 = Math.Max(r.Z0, o.Z0), z1 = Math.Min(r.Z1, o.Z1);
        long cells = x0 > x1 || y0 > y1 || z0 > z1 ? 0 : (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (since <= cells && since <= CellLogSize)
        {
            for (long k = kept.Changes; k < _cellChanges; k++)
            {
                int i = (int)(k & (CellLogSize - 1));
                int x = _cellLogX[i], y = _cellLogY[i], z = _cellLogZ[i];
                if (x >= r.X0 && x <= r.X1 && y >= r.Y0 && y <= r.Y1 && z >= r.Z0 && z <= r.Z1)
                {
                    return false;
                }
            }
        }
        else
        {
            long kept0 = kept.Changes;
            for (int x = x0; x <= x1; x++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    for (int z = z0; z <= z1; z++)
                    {
                        if (Cells.TouchedAt(x, y, z) > kept0)
                        {
                            return false;
                        }
                    }
                }
            }
        }
        // The changes looked at lie outside: the next look starts after them.
        kept.Changes = _cellChanges;
        return true;
    }

    private void Keep(ref KeptWalk kept, in CellRange r, List<int> ids)
    {
        if (ids.Count > MaxKeptIds)
        {
            // Never current: the next walk of these cells walks them again.
            kept.Epoch = 0;
            return;
        }
        CollectionsMarshal.AsSpan(ids).CopyTo(kept.Ids);
        kept.Count = ids.Count;
        kept.Range = r;
        kept.Changes = _cellChanges;
        kept.Epoch = _walkEpoch;
    }
}
