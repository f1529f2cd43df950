using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Physics;

/// <summary>
/// Where each collider is kept between steps: solid ones in the cells of the <see cref="StaticIndex"/>
/// (very large ones aside from them), triggers in the columns of the <see cref="TriggerGrid"/>. Each
/// step (and before each query) only the colliders whose pose or shape changed are looked at again,
/// and only those that now cover other cells move between buckets, so a city of resting buildings
/// and slowly walking people costs little.
/// </summary>
internal sealed class BroadPhase
{
    private const int LooseHeadroom = 8;

    private readonly ColliderRegistry _registry;
    private readonly ColliderChanges _changes;
    private float _cellSize = 4f;
    // 1 / the cell size, worked out when it is set: every placing and move turns positions into cells.
    private float _inverseCell = 1f / 4f;
    private float _contactOffset = 0.01f;
    private bool _dirty = true;

    public BroadPhase(ColliderRegistry registry, ColliderChanges changes)
    {
        _registry = registry;
        _changes = changes;
        Static = new StaticIndex(Boxes);
        Triggers = new TriggerGrid(registry, Boxes);
    }

    public ColliderBoxes Boxes { get; } = new();

    public StaticIndex Static { get; }

    public TriggerGrid Triggers { get; }

    /// <summary>Whether a trigger at the scene root that stays over its columns is brought up to date when told of its move.</summary>
    public bool UpdatesTriggersOnMove { get; set; } = true;

    /// <summary>How many moves of triggers were taken in place.</summary>
    public long TriggersUpdatedOnMove { get; private set; }

    public float CellSize
    {
        get => _cellSize;
        set
        {
            _cellSize = value;
            _inverseCell = 1f / value;
            _dirty = true;
        }
    }

    public float ContactOffset
    {
        get => _contactOffset;
        set
        {
            if (value != _contactOffset)
            {
                // Every kept box and cell range has the offset in it, those of triggers moved since the
                // last step too: all are worked out again.
                _contactOffset = value;
                _dirty = true;
            }
        }
    }

    public void EnsureCapacity(int n)
    {
        Boxes.EnsureCapacity(n);
    }

    /// <summary>The cells a box covers.</summary>
    public CellRange Covering(Vector3 min, Vector3 max) => CellRange.Covering(min, max, _inverseCell);

    /// <summary>Re-indexes what moved, appeared or changed shape since it was indexed (also for queries between steps).</summary>
    public void Update()
    {
        EnsureCapacity(_registry.Colliders.Count);
        if (_dirty)
        {
            Clear();
            ReindexAll();
        }
        else
        {
            ReindexMoved();
        }
        Static.GrowIfCrowded();
        // The crowd's columns fill up as people come out mid-round: room for several times the
        // entries at the first crowding keeps that growth (a new table and pool) out of play.
        Triggers.Columns.GrowIfCrowded(LooseHeadroom);
    }

    /// <summary>
    /// Makes the tables ready for a scene that has just loaded, before its first step. When the next
    /// step would place every collider afresh — the index is to be rebuilt, or it holds nothing and
    /// colliders wait for it — and they would crowd its tables, they are placed once now, which grows
    /// the tables and pools to the scene, and taken out again. The first step then places them as it
    /// always did, in id order into empty buckets, and grows nothing; placing them for good now would
    /// put those that move before that step in another order within their cells.
    /// </summary>
    public void Prepare()
    {
        bool rebuild = _dirty;
        if (!rebuild && (!_changes.AnyMoveQueued || Static.Cells.EntryCount != 0 || Static.Oversized.Count != 0 || Triggers.Count != 0))
        {
            return;
        }
        EnsureCapacity(_registry.Colliders.Count);
        CountNew(rebuild, out long cells, out long columns);
        if (!Static.Cells.CrowdedBy(cells) && !Triggers.Columns.CrowdedBy(columns))
        {
            return;
        }
        Update();
        Clear();
        if (rebuild)
        {
            _dirty = true;
            return;
        }
        List<Collider?> colliders = _registry.Colliders;
        for (int id = 0; id < colliders.Count; id++)
        {
            if (colliders[id] is not null)
            {
                _changes.QueueMove(id);
            }
        }
    }

    // How many entries placing every collider (all, or those waiting) would make in the cells and in the columns.
    private void CountNew(bool all, out long cells, out long columns)
    {
        cells = columns = 0;
        List<Collider?> colliders = _registry.Colliders;
        int[] shapeVersions = _registry.ShapeVersions;
        byte[] flags = _registry.Flags;
        for (int id = 0; id < colliders.Count; id++)
        {
            Transform? t = _registry.Transforms[id];
            if (t is null || (!all && !_changes.IsMoveQueued(id)))
            {
                continue;
            }
            long stamp = ((long)shapeVersions[id] << 32) | (uint)t.Version;
            if ((flags[id] & ColliderRegistry.Trigger) != 0 && Triggers.Fits(id, stamp, false, _contactOffset, _inverseCell, out _, out _, out CellRange under))
            {
                columns += under.CellCount;
                continue;
            }
            CellRange range = SolidCells(id, flags[id], out _, out _);
            if (range.CellCount <= StaticIndex.MaxCellsPerCollider)
            {
                cells += range.CellCount;
            }
        }
    }

    /// <summary>A new collider is not indexed yet, whatever its id held before.</summary>
    public void Forget(int id) => Boxes[id].Indexed = false;

    /// <summary>Takes a collider out of the buckets (it is indexed again when it next takes part).</summary>
    public void Remove(int id)
    {
        if (id >= Boxes.Items.Length || !Boxes[id].Indexed)
        {
            return;
        }
        ref ColliderBoxes.Box box = ref Boxes[id];
        box.Indexed = false;
        if (box.Loose)
        {
            box.Loose = false;
            Triggers.Remove(id, box.Range);
            return;
        }
        if (box.Oversized)
        {
            Static.RemoveOversized(id);
            return;
        }
        Static.Remove(id, box.Range);
    }

    /// <summary>A collider that becomes or stops being a trigger moves between the grids when it is next indexed: true when it must be queued.</summary>
    public bool LoosenessChanged(int id, byte before, byte after)
    {
        bool was = (before & ColliderRegistry.Trigger) != 0;
        bool now = (after & ColliderRegistry.Trigger) != 0;
        if (was != now && Boxes[id].Indexed && Boxes[id].Loose != now)
        {
            Remove(id);
            return true;
        }
        return false;
    }

    /// <summary>
    /// A trigger at the scene root told of its own move, while its pose is at hand: when it stays over
    /// the same columns with the same reach, its box is brought up to date right away and it is not
    /// looked at again in the step. A move into other columns, a new scale or shape, or a trigger
    /// already waiting to be looked at goes the usual way, through the moved bits in id order, so the
    /// buckets change exactly as before.
    /// </summary>
    public bool MoveTriggerInPlace(int id, Transform t, int shapeVersion)
    {
        if (!UpdatesTriggersOnMove)
        {
            return false;
        }
        ref ColliderBoxes.Box box = ref Boxes[id];
        if (!box.Loose || !box.Indexed || _dirty || _changes.IsMoveQueued(id)
            || !TriggerGrid.FitsInPlace(box, t, shapeVersion, _contactOffset, _inverseCell, out Vector3 min, out Vector3 max))
        {
            return false;
        }
        box.Stamp = ((long)shapeVersion << 32) | (uint)t.Version;
        box.Min = min;
        box.Max = max;
        Triggers.GrowHeight(min.Y, max.Y);
        TriggersUpdatedOnMove++;
        return true;
    }

    /// <summary>The box kept for a registered collider (for a trigger in its columns, the box its reach allows).</summary>
    public bool TryGetBox(int id, out Vector3 min, out Vector3 max)
    {
        min = max = default;
        if (!Boxes[id].Indexed)
        {
            return false;
        }
        min = Boxes[id].Min;
        max = Boxes[id].Max;
        return true;
    }

    /// <summary>
    /// Ids of colliders that may overlap the box [min, max], each once, the oversized ones whose
    /// cells meet its cells included, and with <paramref name="loose"/> the triggers after them.
    /// </summary>
    public void Gather(Vector3 min, Vector3 max, List<int> into, bool loose) => Gather(Covering(min, max), into, loose);

    /// <summary>
    /// Ids of colliders indexed in any cell of <paramref name="r"/>, each once, then the oversized
    /// ones whose cells meet <paramref name="r"/>, and with <paramref name="loose"/> the triggers in
    /// its columns after them.
    /// </summary>
    public void Gather(in CellRange r, List<int> into, bool loose)
    {
        into.Clear();
        int mark = Boxes.NextMark();
        if (GathersEverything(r, into))
        {
            return;
        }
        Static.GatherCells(r, mark, into);
        GatherRest(r, mark, into, loose);
    }

    /// <summary>The same ids, in the same order, taking the cells' part from <paramref name="kept"/> while it still holds.</summary>
    public void Gather(ref StaticIndex.KeptWalk kept, in CellRange r, List<int> into, bool loose)
    {
        if (!Static.ReusesWalks || r.CellCount > StaticIndex.MaxCellsPerCollider * 8L)
        {
            Gather(r, into, loose);
            return;
        }
        into.Clear();
        int mark = Boxes.NextMark();
        Static.GatherCells(ref kept, r, mark, into);
        GatherRest(r, mark, into, loose);
    }

    /// <summary>
    /// Ids of the colliders indexed in the cells of <paramref name="r"/>, each once, taking them from
    /// <paramref name="kept"/> while it still holds; false when r is so large that every collider was
    /// gathered instead, in id order, oversized ones and triggers among them.
    /// </summary>
    public bool GatherCells(ref StaticIndex.KeptWalk kept, in CellRange r, List<int> into)
    {
        into.Clear();
        int mark = Boxes.NextMark();
        if (GathersEverything(r, into))
        {
            return false;
        }
        if (Static.ReusesWalks)
        {
            Static.GatherCells(ref kept, r, mark, into);
        }
        else
        {
            Static.GatherCells(r, mark, into);
        }
        return true;
    }

    // A huge box: a linear pass over every collider is cheaper than walking its cells.
    private bool GathersEverything(in CellRange r, List<int> into)
    {
        if (r.CellCount <= StaticIndex.MaxCellsPerCollider * 8L)
        {
            return false;
        }
        List<Collider?> colliders = _registry.Colliders;
        for (int id = 0; id < colliders.Count; id++)
        {
            if (colliders[id] is not null)
            {
                into.Add(id);
            }
        }
        return true;
    }

    private void GatherRest(in CellRange r, int mark, List<int> into, bool loose)
    {
        Static.GatherOversized(r, mark, into);
        if (loose)
        {
            Triggers.Gather(r, mark, into);
        }
    }

    private void Reindex(int id, long stamp)
    {
        ref ColliderBoxes.Box box = ref Boxes[id];
        byte flags = _registry.Flags[id];
        if ((flags & ColliderRegistry.Trigger) != 0)
        {
            if (Triggers.Fits(id, stamp, box.Loose, _contactOffset, _inverseCell, out Vector3 tMin, out Vector3 tMax, out CellRange columns))
            {
                PlaceTrigger(id, stamp, tMin, tMax, columns);
                return;
            }
            if (box.Loose)
            {
                Remove(id);
            }
        }
        CellRange range = SolidCells(id, flags, out Vector3 min, out Vector3 max);
        box.Stamp = stamp;
        box.Min = min;
        box.Max = max;
        if (box.Indexed && !box.Oversized && !box.Loose && CellRange.Same(range, box.Range))
        {
            // The cells it covers are in the occupied range already; only the occupied box may grow.
            Static.Grow(min, max);
            return;
        }
        bool oversized = range.CellCount > StaticIndex.MaxCellsPerCollider;
        if (box.Indexed)
        {
            Remove(id);
        }
        box.Indexed = true;
        box.Range = range;
        box.Oversized = oversized;
        if (oversized)
        {
            Static.AddOversized(id);
        }
        else
        {
            Static.Add(id, range);
        }
    }

    // The bounds of a collider kept in the cells, and the cells they cover with the contact offset around.
    private CellRange SolidCells(int id, byte flags, out Vector3 min, out Vector3 max)
    {
        Collider c = _registry.Colliders[id]!;
        // A solid collider of a dynamic body is pushed out next, which needs its whole shape: the
        // shape's bounds are the world bounds, bit for bit, so the bounds alone are not worked out first.
        Bounds b = (flags & (ColliderRegistry.Dynamic | ColliderRegistry.Trigger)) == ColliderRegistry.Dynamic ? c.Shape.Bounds : c.WorldBounds;
        min = b.Min;
        max = b.Max;
        var margin = new Vector3(_contactOffset);
        return Covering(min - margin, max + margin);
    }

    private void PlaceTrigger(int id, long stamp, Vector3 min, Vector3 max, in CellRange columns)
    {
        ref ColliderBoxes.Box box = ref Boxes[id];
        box.Stamp = stamp;
        // The box the reach allows: the pair pass tests it before the shapes.
        box.Min = min;
        box.Max = max;
        Triggers.GrowHeight(min.Y, max.Y);
        if (box.Indexed && box.Loose && CellRange.Same(columns, box.Range))
        {
            return;
        }
        if (box.Indexed)
        {
            Remove(id);
        }
        box.Indexed = true;
        box.Oversized = false;
        box.Loose = true;
        box.Range = columns;
        Triggers.Add(id, columns);
    }

    private void ReindexMoved()
    {
        if (!_changes.TakeMoves())
        {
            return;
        }
        ulong[] bits = _changes.MovedBits;
        Transform?[] transforms = _registry.Transforms;
        int[] shapeVersions = _registry.ShapeVersions;
        ColliderBoxes.Box[] boxes = Boxes.Items;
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
                ref ColliderBoxes.Box box = ref boxes[id];
                long stamp = ((long)shapeVersions[id] << 32) | (uint)t.Version;
                if (!box.Indexed || stamp != box.Stamp)
                {
                    Reindex(id, stamp);
                }
            }
            while (word != 0);
        }
    }

    // After the index was cleared (the cell size or contact offset changed): every collider again.
    private void ReindexAll()
    {
        _changes.ClearMoves();
        List<Collider?> colliders = _registry.Colliders;
        for (int id = 0; id < colliders.Count; id++)
        {
            Collider? c = colliders[id];
            if (c is not null)
            {
                Reindex(id, c.PoseStamp);
            }
        }
    }

    /// <summary>Forgets every entry: each collider is indexed afresh.</summary>
    public void Clear()
    {
        Static.Clear();
        Boxes.ForgetAll();
        Triggers.Clear();
        _dirty = false;
    }
}
