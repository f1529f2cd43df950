using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Physics;

// Triggers (the crowd, the giants' catch spheres) only report entries, and hundreds of them move
// every step. They live in a grid of columns of their own, each under every column that a box
// around its position could touch whichever way it turns: a walker's step costs a look at its
// position, taken when it is told of the move while staying over the same columns, and its shape
// is worked out only when something comes near. Being there instead of in the cells keeps them out
// of the buckets of the solid colliders that the push-out walks.
public sealed partial class PhysicsWorld
{
    private readonly CellBuckets _looseCells = new();
    // How many triggers are in the columns.
    private int _looseCount;
    private CellRange _looseOccupied = NoCells;
    private float _looseMinY = float.MaxValue;
    private float _looseMaxY = float.MinValue;

    // Places a trigger by its position; false when its reach covers too many columns
    // (it is then indexed like any other collider).
    private bool ReindexLoose(int id, long stamp)
    {
        ref IndexSlot slot = ref _slots[id];
        Transform t = _transforms[id]!;
        Vector3 p = t.Position;
        Quaternion rotation = t.Rotation;
        Vector3 scale = t.LossyScale;
        int shape = (int)(stamp >> 32);
        if (!slot.Loose || shape != slot.ReachShape || scale != slot.ReachScale)
        {
            Collider c = _colliders[id]!;
            // Room for the rounding of the exact bounds, which is relative to the reach and to the position.
            float reach = c.Reach(scale);
            float slack = 1e-3f * (1f + reach);
            slot.Reach = reach + slack;
            c.UprightReach(scale, out float across, out float below, out float above);
            slot.Across = across + slack;
            slot.Below = below - slack;
            slot.Above = above + slack;
            slot.ReachScale = scale;
            slot.ReachShape = shape;
        }
        LooseBox(slot, p, rotation, out Vector3 min, out Vector3 max, out CellRange range);
        if (!VectorMath.IsFinite(min) || !VectorMath.IsFinite(max) || range.CellCount > MaxCellsPerCollider)
        {
            if (slot.Loose)
            {
                RemoveFromIndex(id);
            }
            return false;
        }
        slot.Stamp = stamp;
        // The box the reach allows: the pair pass tests it before the shapes.
        slot.Min = min;
        slot.Max = max;
        _looseMinY = MathF.Min(_looseMinY, slot.Min.Y);
        _looseMaxY = MathF.Max(_looseMaxY, slot.Max.Y);
        if (slot.Indexed && slot.Loose && SameCells(range, slot.Range))
        {
            return true;
        }
        if (slot.Indexed)
        {
            RemoveFromIndex(id);
        }
        slot.Indexed = true;
        slot.Oversized = false;
        slot.Loose = true;
        slot.Range = range;
        _looseCount++;
        _looseOccupied = new CellRange
        {
            X0 = Math.Min(_looseOccupied.X0, range.X0),
            Z0 = Math.Min(_looseOccupied.Z0, range.Z0),
            X1 = Math.Max(_looseOccupied.X1, range.X1),
            Z1 = Math.Max(_looseOccupied.Z1, range.Z1),
        };
        for (int x = range.X0; x <= range.X1; x++)
        {
            for (int z = range.Z0; z <= range.Z1; z++)
            {
                _looseCells.Add(new CellBuckets.CellEntry { Id = id, X = x, Z = z });
            }
        }
        return true;
    }

    // The box a trigger's reach allows at position p turned by rotation, and the columns under it.
    private void LooseBox(in IndexSlot slot, Vector3 p, Quaternion rotation, out Vector3 min, out Vector3 max, out CellRange range)
    {
        float pad = ContactOffset + 1e-5f * MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z)));
        if (rotation.X == 0f && rotation.Z == 0f)
        {
            // Turned about the vertical only (people always are): the shape keeps its height and
            // swings round within its reach across.
            float across = slot.Across + pad;
            min = new Vector3(p.X - across, p.Y + slot.Below - pad, p.Z - across);
            max = new Vector3(p.X + across, p.Y + slot.Above + pad, p.Z + across);
        }
        else
        {
            var r = new Vector3(slot.Reach + pad);
            min = p - r;
            max = p + r;
        }
        float inverse = 1f / _cellSize;
        range = new CellRange { X0 = Cell(min.X, inverse), X1 = Cell(max.X, inverse), Z0 = Cell(min.Z, inverse), Z1 = Cell(max.Z, inverse) };
    }

    // A trigger at the scene root told of its own move, while its pose is at hand: when it stays over
    // the same columns with the same reach, its box is brought up to date right away and it is not
    // looked at again in the step (its world pose is its local pose, bit for bit). A move into other
    // columns, a new scale or shape, or a trigger already waiting to be looked at goes the usual way,
    // through the moved bits in id order, so the buckets change exactly as before.
    private bool MoveLooseInPlace(int id, Transform t, int shapeVersion)
    {
        ref IndexSlot slot = ref _slots[id];
        if (!slot.Loose || !slot.Indexed || shapeVersion != slot.ReachShape || _indexDirty || (_movedBits[id >> 6] & (1UL << id)) != 0)
        {
            return false;
        }
        if (t.LocalScale != slot.ReachScale)
        {
            return false;
        }
        LooseBox(slot, t.LocalPosition, t.LocalRotation, out Vector3 min, out Vector3 max, out CellRange range);
        if (!SameCells(range, slot.Range) || !VectorMath.IsFinite(min) || !VectorMath.IsFinite(max))
        {
            return false;
        }
        slot.Stamp = ((long)shapeVersion << 32) | (uint)t.Version;
        slot.Min = min;
        slot.Max = max;
        _looseMinY = MathF.Min(_looseMinY, min.Y);
        _looseMaxY = MathF.Max(_looseMaxY, max.Y);
        return true;
    }

    private void RemoveLoose(int id)
    {
        ref IndexSlot slot = ref _slots[id];
        slot.Loose = false;
        CellRange r = slot.Range;
        for (int x = r.X0; x <= r.X1; x++)
        {
            for (int z = r.Z0; z <= r.Z1; z++)
            {
                _looseCells.Remove(id, x, 0, z);
            }
        }
        _looseCount--;
    }

    private void ClearLoose()
    {
        _looseCells.Clear();
        _looseCount = 0;
        _looseOccupied = NoCells;
        _looseMinY = float.MaxValue;
        _looseMaxY = float.MinValue;
    }

    // A collider that becomes or stops being a trigger moves between the grids when it is next indexed.
    private void LoosenessChanged(int id, byte before, byte after)
    {
        bool was = (before & FlagTrigger) != 0;
        bool now = (after & FlagTrigger) != 0;
        if (was != now && _slots[id].Indexed && _slots[id].Loose != now)
        {
            RemoveFromIndex(id);
            QueueMove(id);
        }
    }

    /// <summary>Appends the triggers in the columns of <paramref name="r"/> not yet stamped with the current query stamp.</summary>
    private void GatherLoose(in CellRange r, List<int> into)
    {
        if (_looseCount == 0)
        {
            return;
        }
        int stamp = _queryStamp;
        CellRange o = _looseOccupied;
        int x0 = Math.Max(r.X0, o.X0), x1 = Math.Min(r.X1, o.X1);
        int z0 = Math.Max(r.Z0, o.Z0), z1 = Math.Min(r.Z1, o.Z1);
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                CellBuckets.Bucket b = _looseCells.At(x, 0, z);
                CellBuckets.CellEntry[] pool = _looseCells.Pool;
                for (int e = b.Start, end = b.Start + b.Count; e < end; e++)
                {
                    ref CellBuckets.CellEntry entry = ref pool[e];
                    if (FirstVisit(in entry, x, 0, z, stamp))
                    {
                        into.Add(entry.Id);
                    }
                }
            }
        }
    }
}
