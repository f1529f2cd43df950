namespace CityGiants.Engine.Physics;

// The push-out and the pair pass look through the same cells step after step: a giant stays in its
// cells for dozens of steps, and the buildings around it never move. Each keeps, per collider, the
// ids its last walk through the cells gave, and takes them again while its cells are the same and
// no entry was added to or taken from any of them since (a log of the latest changes, and in each
// bucket the number of the last change made there, say which cells changed). The ids come out in
// the order a new walk would give them; the oversized colliders and the triggers are gathered
// afresh every time.
public sealed partial class PhysicsWorld
{
    private const int CellLogSize = 256;

    // The cells entries were added to or taken from, the last CellLogSize of them in a ring.
    private readonly int[] _cellLogX = new int[CellLogSize];
    private readonly int[] _cellLogY = new int[CellLogSize];
    private readonly int[] _cellLogZ = new int[CellLogSize];
    private long _cellChanges;
    // Bumped when every kept walk must be forgotten (the index was cleared or rehashed); 0 is never current.
    private int _gatherEpoch = 1;
    private KeptGather[] _pushGathers = new KeptGather[64];
    private KeptGather[] _pairGathers = new KeptGather[64];

    /// <summary>Whether the push-out and the pair pass take again the ids of unchanged cells (on by default; off walks every time).</summary>
    internal bool KeepsGathers { get; set; } = true;

    /// <summary>How many gathers took a kept walk instead of walking the cells.</summary>
    internal long KeptGathersTaken { get; private set; }

    // One kept walk: the cells it looked through, how many cell changes had been logged then, and the ids it gave.
    private struct KeptGather
    {
        public CellRange Range;
        public long Changes;
        public int Epoch;
        public int[]? Ids;
        public int Count;
    }

    private void CellChanged(int x, int y, int z)
    {
        int i = (int)(_cellChanges & (CellLogSize - 1));
        _cellLogX[i] = x;
        _cellLogY[i] = y;
        _cellLogZ[i] = z;
        _cellChanges++;
        _cells.Touch(x, y, z, _cellChanges);
    }

    private void ForgetGathers() => _gatherEpoch++;

    /// <summary>
    /// The same ids as <see cref="GatherCandidates(in CellRange, List{int}, bool)"/>, in the same
    /// order, taking the cells' part from <paramref name="kept"/> while it still holds.
    /// </summary>
    private void GatherCandidates(ref KeptGather kept, in CellRange r, List<int> into, bool loose)
    {
        if (!KeepsGathers || r.CellCount > MaxCellsPerCollider * 8L)
        {
            GatherCandidates(r, into, loose);
            return;
        }
        into.Clear();
        int stamp = NextQueryStamp();
        if (StillHolds(ref kept, r))
        {
            KeptGathersTaken++;
            int[] ids = kept.Ids!;
            for (int i = 0; i < kept.Count; i++)
            {
                int id = ids[i];
                _queryStamps[id] = stamp;
                into.Add(id);
            }
        }
        else
        {
            GatherCells(r, stamp, into);
            Keep(ref kept, r, into);
        }
        GatherRest(r, stamp, into, loose);
    }

    // True when the kept walk covered exactly r and none of its cells changed since. The changes are
    // looked up one of two ways, whichever is shorter: through the log of the changes since, or
    // through the mark of the last change in the bucket of each cell of r (a bucket shared with a
    // changed cell elsewhere only costs a walk). Cells outside the occupied range never held an
    // entry, so only the part of r inside it can have changed.
    private bool StillHolds(ref KeptGather kept, in CellRange r)
    {
        if (kept.Epoch != _gatherEpoch || !SameCells(kept.Range, r))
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
                        if (_cells.TouchedAt(x, y, z) > kept0)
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

    private void Keep(ref KeptGather kept, in CellRange r, List<int> ids)
    {
        if (kept.Ids is null || kept.Ids.Length < ids.Count)
        {
            kept.Ids = new int[Math.Max(16, ids.Count * 2)];
        }
        ids.CopyTo(kept.Ids);
        kept.Count = ids.Count;
        kept.Range = r;
        kept.Changes = _cellChanges;
        kept.Epoch = _gatherEpoch;
    }
}
