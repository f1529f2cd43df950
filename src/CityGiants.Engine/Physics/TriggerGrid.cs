using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Physics;

/// <summary>
/// The triggers' part of the broad phase. Triggers (the crowd, the giants' catch spheres) only
/// report entries, and hundreds of them move every step. They live in a grid of columns of their
/// own, each under every column that a box around its position could touch whichever way it turns:
/// a walker's step costs a look at its position, and its shape is worked out only when something
/// comes near. Being here instead of in the cells keeps them out of the buckets of the solid
/// colliders that the push-out walks.
/// </summary>
internal sealed class TriggerGrid
{
    private readonly ColliderRegistry _registry;
    private readonly ColliderBoxes _boxes;
    private CellRange _occupied = CellRange.None;

    public TriggerGrid(ColliderRegistry registry, ColliderBoxes boxes)
    {
        _registry = registry;
        _boxes = boxes;
    }

    /// <summary>How far a trigger reaches from its position, for the scale and shape version it was worked out for.</summary>
    internal struct Reach
    {
        public float Any;
        public float Across;
        public float Below;
        public float Above;
        public Vector3 Scale;
        public int Shape;
    }

    public CellBuckets Columns { get; } = new();

    /// <summary>How many triggers are in the columns.</summary>
    public int Count { get; private set; }

    /// <summary>The columns that ever held a trigger since the grid was cleared (only X and Z are set).</summary>
    public CellRange Occupied => _occupied;

    /// <summary>The lowest and highest a trigger's box ever reached since the grid was cleared.</summary>
    public float MinY { get; private set; } = float.MaxValue;

    public float MaxY { get; private set; } = float.MinValue;

    /// <summary>
    /// The box the trigger's reach allows where its transform stands, and the columns under it; false
    /// when its reach covers too many columns (it is then indexed like any other collider).
    /// <paramref name="placed"/> says whether it is in the columns now (its reach is then known).
    /// </summary>
    public bool Fits(int id, long stamp, bool placed, float contactOffset, float inverse, out Vector3 min, out Vector3 max, out CellRange range)
    {
        ref Reach reach = ref _boxes[id].Reach;
        Transform t = _registry.Transforms[id]!;
        Vector3 p = t.Position;
        Quaternion rotation = t.Rotation;
        Vector3 scale = t.LossyScale;
        int shape = (int)(stamp >> 32);
        if (!placed || shape != reach.Shape || scale != reach.Scale)
        {
            Collider c = _registry.Colliders[id]!;
            // Room for the rounding of the exact bounds, which is relative to the reach and to the position.
            float any = c.Reach(scale);
            float slack = 1e-3f * (1f + any);
            reach.Any = any + slack;
            c.UprightReach(scale, out float across, out float below, out float above);
            reach.Across = across + slack;
            reach.Below = below - slack;
            reach.Above = above + slack;
            reach.Scale = scale;
            reach.Shape = shape;
        }
        Box(reach, p, rotation, contactOffset, inverse, out min, out max, out range);
        return VectorMath.IsFinite(min) && VectorMath.IsFinite(max) && range.CellCount <= StaticIndex.MaxCellsPerCollider;
    }

    /// <summary>
    /// The box of a trigger at the scene root that was told of its own move, when its scale and shape
    /// are those its reach was worked out for and it stays over the columns it is in; false otherwise.
    /// Its world pose is its local pose, bit for bit.
    /// </summary>
    public static bool FitsInPlace(in ColliderBoxes.Box box, Transform t, int shapeVersion, float contactOffset, float inverse, out Vector3 min, out Vector3 max)
    {
        ref readonly Reach reach = ref box.Reach;
        min = max = default;
        if (shapeVersion != reach.Shape || t.LocalScale != reach.Scale)
        {
            return false;
        }
        Box(reach, t.LocalPosition, t.LocalRotation, contactOffset, inverse, out min, out max, out CellRange range);
        return CellRange.Same(range, box.Range) && VectorMath.IsFinite(min) && VectorMath.IsFinite(max);
    }

    /// <summary>Widens the height the triggers' boxes reach.</summary>
    public void GrowHeight(float minY, float maxY)
    {
        MinY = MathF.Min(MinY, minY);
        MaxY = MathF.Max(MaxY, maxY);
    }

    public void Add(int id, in CellRange range)
    {
        Count++;
        _occupied = new CellRange
        {
            X0 = Math.Min(_occupied.X0, range.X0),
            Z0 = Math.Min(_occupied.Z0, range.Z0),
            X1 = Math.Max(_occupied.X1, range.X1),
            Z1 = Math.Max(_occupied.Z1, range.Z1),
        };
        for (int x = range.X0; x <= range.X1; x++)
        {
            for (int z = range.Z0; z <= range.Z1; z++)
            {
                Columns.Add(new CellBuckets.CellEntry { Id = id, X = x, Z = z });
            }
        }
    }

    public void Remove(int id, in CellRange r)
    {
        for (int x = r.X0; x <= r.X1; x++)
        {
            for (int z = r.Z0; z <= r.Z1; z++)
            {
                Columns.Remove(id, x, 0, z);
            }
        }
        Count--;
    }

    public void Clear()
    {
        Columns.Clear();
        Count = 0;
        _occupied = CellRange.None;
        MinY = float.MaxValue;
        MaxY = float.MinValue;
    }

    /// <summary>Appends the triggers in the columns of <paramref name="r"/> not yet marked with <paramref name="mark"/>, marking them.</summary>
    public void Gather(in CellRange r, int mark, List<int> into)
    {
        if (Count == 0)
        {
            return;
        }
        CellRange o = _occupied;
        int x0 = Math.Max(r.X0, o.X0), x1 = Math.Min(r.X1, o.X1);
        int z0 = Math.Max(r.Z0, o.Z0), z1 = Math.Min(r.Z1, o.Z1);
        ColliderBoxes boxes = _boxes;
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                CellBuckets.Bucket b = Columns.At(x, 0, z);
                CellBuckets.CellEntry[] pool = Columns.Pool;
                for (int e = b.Start, end = b.Start + b.Count; e < end; e++)
                {
                    ref CellBuckets.CellEntry entry = ref pool[e];
                    if (boxes.FirstVisit(in entry, x, 0, z, mark))
                    {
                        into.Add(entry.Id);
                    }
                }
            }
        }
    }

    // The box a trigger's reach allows at position p turned by rotation, and the columns under it.
    private static void Box(in Reach reach, Vector3 p, Quaternion rotation, float contactOffset, float inverse, out Vector3 min, out Vector3 max, out CellRange range)
    {
        float pad = contactOffset + 1e-5f * MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z)));
        if (rotation.X == 0f && rotation.Z == 0f)
        {
            // Turned about the vertical only (people always are): the shape keeps its height and
            // swings round within its reach across.
            float across = reach.Across + pad;
            min = new Vector3(p.X - across, p.Y + reach.Below - pad, p.Z - across);
            max = new Vector3(p.X + across, p.Y + reach.Above + pad, p.Z + across);
        }
        else
        {
            var r = new Vector3(reach.Any + pad);
            min = p - r;
            max = p + r;
        }
        range = new CellRange { X0 = CellRange.Cell(min.X, inverse), X1 = CellRange.Cell(max.X, inverse), Z0 = CellRange.Cell(min.Z, inverse), Z1 = CellRange.Cell(max.Z, inverse) };
    }
}
