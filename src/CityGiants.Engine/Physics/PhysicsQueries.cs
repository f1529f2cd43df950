/*
 * Answers ray casts and sphere overlaps against the colliders held by the broad phase. Each query
 * first brings the broad phase up to date, then collects candidate ids, looks them up in the
 * registry and runs the exact shape test. A ray goes through the oversized colliders, then the
 * cells, then the trigger columns. All three passes feed one hit buffer sorted by distance, so
 * hits from an earlier pass can end a later walk early. Scratch buffers are fields shared between
 * calls, so two queries must not run on one instance at the same time.
 */
using System.Numerics;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Physics;

/// <summary>
/// Ray casts and overlap queries. They read the index as of now: anything moved since the last step
/// is re-indexed first. They allocate nothing.
/// </summary>
internal sealed class PhysicsQueries
{
    /// <summary>
    /// Upper bound on the cells one walk visits. A walk that reaches it ends with the hits found so
    /// far.
    /// </summary>
    private const int MaxCellVisits = 200_000;

    private readonly ColliderRegistry _registry;
    private readonly BroadPhase _broad;
    /// <summary>
    /// Ids gathered for the current sphere query, kept as a field so that the list's storage is
    /// reused.
    /// </summary>
    private readonly List<int> _candidates = [];
    private readonly RaycastHit[] _single = new RaycastHit[1];
    private readonly Collider[] _oneCollider = new Collider[1];

    public PhysicsQueries(ColliderRegistry registry, BroadPhase broad)
    {
        _registry = registry;
        _broad = broad;
    }

    /// <summary>Whether queries report triggers by default (<see cref="QueryTriggerInteraction.UseGlobal"/>).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Casts a ray and writes its hits, nearest first, into <paramref name="hits"/>; when more
    /// colliders lie on the ray than the buffer holds, the nearest ones are kept. Returns the number
    /// written. Colliders the ray starts inside are not hit.
    /// </summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, Span<RaycastHit> hits, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // With a unit direction, the ray parameter t is a distance in world units, so cell
        // entries, maxDistance and hit distances compare directly.
        Vector3 dir = VectorMath.Normalized(direction);
        // The negated comparison also turns away a NaN maxDistance, which `maxDistance <= 0f`
        // would let through.
        if (hits.Length == 0 || dir == Vector3.Zero || !(maxDistance > 0f) || !VectorMath.IsFinite(origin))
        {
            return 0;
        }
        _broad.Update();
        bool hitTriggers = HitsTriggers(triggers);
        // One mark serves both walks: a collider listed in several cells is tested on its first
        // visit, and so is not written to the buffer twice.
        int stamp = _broad.Boxes.NextMark();
        int count = 0;
        List<int> oversized = _broad.Static.Oversized;
        for (int i = 0; i < oversized.Count; i++)
        {
            TestRay(oversized[i], origin, dir, maxDistance, layerMask, hitTriggers, hits, ref count);
        }
        var inverse = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        RaycastCells(origin, dir, inverse, maxDistance, layerMask, hitTriggers, hits, ref count, stamp);
        // When triggers are excluded the whole column walk is skipped; triggers met in the other
        // passes are filtered by TestRay.
        if (hitTriggers)
        {
            RaycastLoose(origin, dir, inverse, maxDistance, layerMask, hits, ref count, stamp);
        }
        return count;
    }

    // The ray's walk through the cells, nearest first, until nothing nearer than the hits kept can come.
    private void RaycastCells(Vector3 origin, Vector3 dir, Vector3 inverse, float maxDistance, int layerMask, bool hitTriggers, Span<RaycastHit> hits, ref int count, int stamp)
    {
        StaticIndex index = _broad.Static;
        if (index.Cells.EntryCount == 0 || !ShapeTests.RayAabb(origin, inverse, index.OccupiedMin - Vector3.One, index.OccupiedMax + Vector3.One, out float tStart, out float tExit))
        {
            return;
        }
        // The exit from the occupied box bounds the walk even when maxDistance is infinite.
        float tEnd = MathF.Min(tExit, maxDistance);
        if (tStart > tEnd)
        {
            return;
        }
        float size = _broad.CellSize;
        Vector3 p = origin + dir * tStart;
        // Floor, not a plain cast, keeps cells even across zero: with size 10, p.X = -3 belongs to
        // cell -1, while a cast of -0.3 would give 0.
        int x = (int)MathF.Floor(p.X / size);
        int y = (int)MathF.Floor(p.Y / size);
        int z = (int)MathF.Floor(p.Z / size);
        int stepX = dir.X > 0f ? 1 : -1;
        int stepY = dir.Y > 0f ? 1 : -1;
        int stepZ = dir.Z > 0f ? 1 : -1;
        // The tMax values hold the t at which the ray next crosses a cell border on each axis,
        // measured from the origin and not from p.
        float tMaxX = NextBoundary(p.X, dir.X, x, size, tStart);
        float tMaxY = NextBoundary(p.Y, dir.Y, y, size, tStart);
        float tMaxZ = NextBoundary(p.Z, dir.Z, z, size, tStart);
        // Ray length between two borders of an axis: size 10 and dir.X = 0.5 give 20. An axis the
        // ray does not move along gets infinity and so is not chosen ahead of a finite one.
        float tDeltaX = dir.X != 0f ? size / MathF.Abs(dir.X) : float.PositiveInfinity;
        float tDeltaY = dir.Y != 0f ? size / MathF.Abs(dir.Y) : float.PositiveInfinity;
        float tDeltaZ = dir.Z != 0f ? size / MathF.Abs(dir.Z) : float.PositiveInfinity;
        float tCell = tStart;
        for (int visits = 0; visits < MaxCellVisits; visits++)
        {
            // Every later cell starts farther than the farthest hit kept: nothing nearer can come.
            if (count == hits.Length && tCell > hits[count - 1].Distance)
            {
                break;
            }
            CellBuckets.Bucket b = index.Cells.At(x, y, z);
            CellBuckets.CellEntry[] pool = index.Cells.Pool;
            for (int e = b.Start, end = b.Start + b.Count; e < end; e++)
            {
                ref CellBuckets.CellEntry entry = ref pool[e];
                if (_broad.Boxes.FirstVisit(in entry, x, y, z, stamp))
                {
                    TestRay(entry.Id, origin, dir, maxDistance, layerMask, hitTriggers, hits, ref count);
                }
            }
            // Steps over the nearest border. On a tie X goes before Y and Y before Z, and the
            // other axis follows on the next turn at the same t: tMax of 5, 5 and 8 steps x, then
            // y, both at t = 5.
            if (tMaxX <= tMaxY && tMaxX <= tMaxZ)
            {
                tCell = tMaxX;
                tMaxX += tDeltaX;
                x += stepX;
            }
            else if (tMaxY <= tMaxZ)
            {
                tCell = tMaxY;
                tMaxY += tDeltaY;
                y += stepY;
            }
            else
            {
                tCell = tMaxZ;
                tMaxZ += tDeltaZ;
                z += stepZ;
            }
            if (tCell > tEnd)
            {
                break;
            }
        }
    }

    // The same walk through the columns of the triggers, seen from above.
    private void RaycastLoose(Vector3 origin, Vector3 dir, Vector3 inverse, float maxDistance, int layerMask, Span<RaycastHit> hits, ref int count, int stamp)
    {
        TriggerGrid grid = _broad.Triggers;
        // Occupied is an inclusive range of columns; X0 > X1 means it is empty.
        CellRange o = grid.Occupied;
        if (grid.Count == 0 || o.X0 > o.X1)
        {
            return;
        }
        float size = _broad.CellSize;
        // Columns have no height, so the box takes its Y extent from the grid's MinY and MaxY. X1
        // and Z1 are inclusive, hence the + 1: with size 8, columns -1 to 2 span -8 to 24, and -9
        // to 25 with the margin.
        var boxMin = new Vector3(o.X0 * size - 1f, grid.MinY - 1f, o.Z0 * size - 1f);
        var boxMax = new Vector3((o.X1 + 1) * size + 1f, grid.MaxY + 1f, (o.Z1 + 1) * size + 1f);
        if (!ShapeTests.RayAabb(origin, inverse, boxMin, boxMax, out float tStart, out float tExit))
        {
            return;
        }
        float tEnd = MathF.Min(tExit, maxDistance);
        if (tStart > tEnd)
        {
            return;
        }
        Vector3 p = origin + dir * tStart;
        int x = (int)MathF.Floor(p.X / size);
        int z = (int)MathF.Floor(p.Z / size);
        int stepX = dir.X > 0f ? 1 : -1;
        int stepZ = dir.Z > 0f ? 1 : -1;
        float tMaxX = NextBoundary(p.X, dir.X, x, size, tStart);
        float tMaxZ = NextBoundary(p.Z, dir.Z, z, size, tStart);
        float tDeltaX = dir.X != 0f ? size / MathF.Abs(dir.X) : float.PositiveInfinity;
        float tDeltaZ = dir.Z != 0f ? size / MathF.Abs(dir.Z) : float.PositiveInfinity;
        float tCell = tStart;
        for (int visits = 0; visits < MaxCellVisits; visits++)
        {
            // The buffer may already be full from the earlier passes, in which case this can end
            // the walk before its first column.
            if (count == hits.Length && tCell > hits[count - 1].Distance)
            {
                break;
            }
            CellBuckets.Bucket b = grid.Columns.At(x, 0, z);
            CellBuckets.CellEntry[] pool = grid.Columns.Pool;
            for (int e = b.Start, end = b.Start + b.Count; e < end; e++)
            {
                ref CellBuckets.CellEntry entry = ref pool[e];
                if (_broad.Boxes.FirstVisit(in entry, x, 0, z, stamp))
                {
                    TestRay(entry.Id, origin, dir, maxDistance, layerMask, true, hits, ref count);
                }
            }
            // For a vertical ray both values are infinite, so tCell becomes infinite and the walk
            // ends after one column once tEnd is finite.
            if (tMaxX <= tMaxZ)
            {
                tCell = tMaxX;
                tMaxX += tDeltaX;
                x += stepX;
            }
            else
            {
                tCell = tMaxZ;
                tMaxZ += tDeltaZ;
                z += stepZ;
            }
            if (tCell > tEnd)
            {
                break;
            }
        }
    }

    /// <summary>The nearest hit of a ray, if any.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        int n = RaycastNonAlloc(origin, direction, _single, maxDistance, layerMask, triggers);
        hit = n > 0 ? _single[0] : default;
        // Emptied so that the field does not keep the hit collider reachable after the call.
        _single[0] = default;
        return n > 0;
    }

    /// <summary>Writes the colliders overlapping a sphere into <paramref name="results"/>; returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Span<Collider> results, int layerMask = LayerMask.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Rejects negative and NaN radii; a radius of zero is allowed and tests a point.
        if (results.Length == 0 || !(radius >= 0f) || !VectorMath.IsFinite(center))
        {
            return 0;
        }
        _broad.Update();
        bool hitTriggers = HitsTriggers(triggers);
        var r = new Vector3(radius);
        _broad.Gather(center - r, center + r, _candidates, hitTriggers);
        WorldShape probe = WorldShape.Sphere(center, radius);
        int count = 0;
        // Stops once the buffer is full. Results come in candidate order, not by distance, so a
        // short buffer does not hold the nearest ones.
        for (int i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            Collider? c = _registry.Colliders[_candidates[i]];
            if (c is null || (c.IsTrigger && !hitTriggers) || (layerMask & (1 << c.GameObject.Layer)) == 0)
            {
                continue;
            }
            ref readonly WorldShape shape = ref c.Shape;
            // The cheap bounds test spares most distant candidates the exact one. A separation of
            // exactly zero, mere touching, counts as an overlap.
            if (probe.Bounds.Intersects(shape.Bounds) && ShapeTests.Separation(probe, shape, out _, out _) <= 0f)
            {
                results[count++] = c;
            }
        }
        return count;
    }

    /// <summary>True when any collider overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // A buffer of one makes the search stop at the first overlap.
        int n = OverlapSphereNonAlloc(center, radius, _oneCollider, layerMask, triggers);
        _oneCollider[0] = null!;
        return n > 0;
    }

    /// <summary>
    /// Filters one collider by trigger setting and layer, then puts its hit in distance order.
    /// Callers may offer ids in any order.
    /// </summary>
    private void TestRay(int id, Vector3 origin, Vector3 dir, float maxDistance, int layerMask, bool hitTriggers, Span<RaycastHit> hits, ref int count)
    {
        Collider? c = _registry.Colliders[id];
        if (c is null || (c.IsTrigger && !hitTriggers) || (layerMask & (1 << c.GameObject.Layer)) == 0)
        {
            return;
        }
        if (!ShapeTests.Raycast(c.Shape, origin, dir, maxDistance, out float distance, out Vector3 normal))
        {
            return;
        }
        // With a full buffer, a hit no nearer than the last one is dropped, so on a tie the
        // earlier find stays.
        if (count == hits.Length && distance >= hits[count - 1].Distance)
        {
            return;
        }
        // Insertion into the sorted buffer; the farthest falls off when it is full.
        int at = count < hits.Length ? count++ : count - 1;
        // Shifts farther hits up one slot. A full buffer at 2, 5, 9 given a hit at 4 starts at the
        // last slot, moves 5 over 9 and ends as 2, 4, 5.
        while (at > 0 && hits[at - 1].Distance > distance)
        {
            hits[at] = hits[at - 1];
            at--;
        }
        hits[at] = new RaycastHit(c, origin + dir * distance, normal, distance);
    }

    private bool HitsTriggers(QueryTriggerInteraction triggers) => triggers switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    /// <summary>
    /// Returns the t of the first border ahead of p on one axis. With size 10, cell 0, p = 3 and
    /// tStart = 0, d = 0.5 gives (10 - 3) / 0.5 = 14, and d = -0.5 gives (0 - 3) / -0.5 = 6.
    /// </summary>
    private static float NextBoundary(float p, float d, int cell, float size, float tStart)
    {
        if (d > 0f)
        {
            return tStart + ((cell + 1) * size - p) / d;
        }
        if (d < 0f)
        {
            return tStart + (cell * size - p) / d;
        }
        return float.PositiveInfinity;
    }
}
