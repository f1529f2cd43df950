using System.Numerics;
using System.Runtime.InteropServices;
using CityGiants.Game.Core;

namespace CityGiants.Game.City;

// The point lookup and the nearest-building lookup over ground grids of the buildings' rows, bucketed by the position
// each had at creation (positions never change after that); the grid is made again whenever a
// building registers or leaves. A lookup walks rings of cells outward from the point and stops once
// no building beyond the next ring can be as near as the best so far, so it returns what a scan of
// every row in order returns: the nearest standing building with health left, and of equally near
// ones the first registered.
public sealed partial class Building
{
    /// <summary>Slack on the ring bound, far above the rounding of a distance in a city-sized area.</summary>
    private const float RING_SLACK = 0.01f;

    // About a city block. The second grid holds each row in every cell its creation bounds touch.
    private static readonly GroundGrid Grid = new(32f);
    private static readonly GroundGrid BoundsGrid = new(32f);
    private static readonly Func<int, Vector3> LookupPlace = static i => LookupRow(i).Position;
    private static readonly Func<int, Vector3> LookupMin = static i => LookupRow(i).Bounds.Min;
    private static readonly Func<int, Vector3> LookupMax = static i => LookupRow(i).Bounds.Max;

    private static int _registryVersion;
    private static int _gridVersion = -1;

    // Moves with every change of the lookup table: a building registering, leaving, or changing its health or standing.
    private static int _rowsVersion;

    /// <summary>The nearest standing building with health left; of equally near ones, the first registered.</summary>
    public static Building? GetNearestBuilding(Vector3 position) => FindNearest(position, out _);

    /// <summary>
    /// The same lookup for a caller that asks again and again from nearby points: while no building
    /// changed and <paramref name="position"/> stays within the reach of the remembered point, the
    /// remembered answer is the answer (no other building can have come nearer); otherwise it looks
    /// again and remembers that.
    /// </summary>
    public static Building? GetNearestBuilding(Vector3 position, ref NearestBuildingMemo memo)
    {
        if (memo.Valid && memo.Version == _rowsVersion && Vector3.Distance(position, memo.At) <= memo.Reach)
        {
            return memo.Answer;
        }
        Building? nearest = FindNearest(position, out float reach);
        memo.Valid = nearest is not null && reach > 0f;
        memo.At = position;
        memo.Reach = reach;
        memo.Version = _rowsVersion;
        memo.Answer = nearest;
        return nearest;
    }

    // The lookup, and how far the point may move with the answer surely kept: half the gap between
    // the nearest distance and a lower bound on every other building's (the runner-up seen, or the
    // ring the walk stopped at), less the slack; moving by e takes the answer at most e farther and
    // brings every other building at most e nearer. No room (a tie, nothing found): a negative reach.
    private static Building? FindNearest(Vector3 position, out float reach)
    {
        reach = -1f;
        EnsureGrid();
        if (_buildingsCount == 0)
        {
            return null;
        }
        Span<Lookup> lookups = CollectionsMarshal.AsSpan(_lookups);
        GroundGrid grid = Grid;
        int cx = grid.Column(position.X);
        int cz = grid.Row(position.Z);
        int lastRing = grid.LastRing(cx, cz);
        int best = -1;
        float bestDistance = float.MaxValue;
        float second = float.MaxValue;
        // Every row not visited lies at least this far away.
        float beyond = float.MaxValue;
        for (int r = 0; r <= lastRing; r++)
        {
            if (best >= 0)
            {
                float bound = grid.RingBound(position, cx, cz, r);
                if (bound > bestDistance + RING_SLACK)
                {
                    beyond = bound;
                    break;
                }
            }
            if (r == 0)
            {
                Visit(lookups, grid.Rows(cx, cz), position, ref best, ref bestDistance, ref second);
                continue;
            }
            for (int x = cx - r; x <= cx + r; x++)
            {
                Visit(lookups, grid.Rows(x, cz - r), position, ref best, ref bestDistance, ref second);
                Visit(lookups, grid.Rows(x, cz + r), position, ref best, ref bestDistance, ref second);
            }
            for (int z = cz - r + 1; z <= cz + r - 1; z++)
            {
                Visit(lookups, grid.Rows(cx - r, z), position, ref best, ref bestDistance, ref second);
                Visit(lookups, grid.Rows(cx + r, z), position, ref best, ref bestDistance, ref second);
            }
        }
        if (best < 0)
        {
            return null;
        }
        reach = (MathF.Min(second, beyond) - bestDistance) * 0.5f - RING_SLACK;
        return _buildings[best];
    }

    /// <summary>The first standing building, in registration order, whose creation bounds contain the point.</summary>
    public static Building? GetBuildingByPos(Vector3 position)
    {
        EnsureGrid();
        if (_buildingsCount == 0)
        {
            return null;
        }
        Span<Lookup> lookups = CollectionsMarshal.AsSpan(_lookups);
        // Every building whose bounds hold the point is listed in the point's cell, in registration order.
        (int x, int z) = BoundsGrid.CellOf(position);
        foreach (int i in BoundsGrid.Rows(x, z))
        {
            ref Lookup b = ref lookups[i];
            if (!b.Destroyed && b.Bounds.Contains(position))
            {
                return _buildings[i];
            }
        }
        return null;
    }

    /// <summary>The same lookup by a scan of every row in registration order; the grid must agree with it.</summary>
    internal static Building? GetNearestBuildingByScan(Vector3 position) => GetNearestBuildingTask(0, _buildingsCount, position);

    private static void Visit(Span<Lookup> lookups, ReadOnlySpan<int> rows, Vector3 position, ref int best, ref float bestDistance, ref float second)
    {
        foreach (int i in rows)
        {
            ref Lookup b = ref lookups[i];
            if (b.Destroyed || b.Health <= 0)
            {
                continue;
            }
            // The distance exactly as the scan takes it; rows come out of order here, so a tie goes to the lower row.
            float d = MathF.Sqrt(Vector3.DistanceSquared(b.Position, position));
            if (d < bestDistance || (d == bestDistance && i < best))
            {
                second = bestDistance;
                bestDistance = d;
                best = i;
            }
            else if (d < second)
            {
                second = d;
            }
        }
    }

    private static void EnsureGrid()
    {
        if (_gridVersion != _registryVersion)
        {
            _gridVersion = _registryVersion;
            Grid.Build(_buildingsCount, LookupPlace);
            BoundsGrid.Build(_buildingsCount, LookupMin, LookupMax);
        }
    }
}
