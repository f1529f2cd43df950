using System.Numerics;
using CityGiants.Game.Core;

namespace CityGiants.Game.Crowd;

// The nearest and radius queries over a ground grid of the point list (points never move), made
// again whenever a point joins or leaves. Both give what a scan of the list in creation order gives.
public sealed partial class MovePoint
{
    /// <summary>Slack on the ring bound and the query box, far above the rounding of a distance in a city-sized area.</summary>
    private const float GRID_SLACK = 1f;

    // Half a street spacing: a wander radius covers a few cells each way.
    private static readonly GroundGrid Grid = new(24f);

    // The points' positions side by side, row for row with the list, and the rows one radius query found.
    private static Vector3[] _places = [];
    private static int[] _found = [];

    private static readonly Func<int, Vector3> PlaceOf = static i => _places[i];

    private static int _listVersion;
    private static int _gridVersion = -1;

    /// <summary>The nearest point (ties: the earliest created); null when there are none.</summary>
    public static MovePoint? GetNearestPoint(Vector3 position)
    {
        EnsureGrid();
        GroundGrid grid = Grid;
        int cx = grid.Column(position.X);
        int cz = grid.Row(position.Z);
        int lastRing = _allPoints.Count == 0 ? -1 : grid.LastRing(cx, cz);
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int r = 0; r <= lastRing; r++)
        {
            if (best >= 0 && grid.RingBound(position, cx, cz, r) > bestDistance + GRID_SLACK)
            {
                break;
            }
            if (r == 0)
            {
                Nearer(grid.Rows(cx, cz), position, ref best, ref bestDistance);
                continue;
            }
            for (int x = cx - r; x <= cx + r; x++)
            {
                Nearer(grid.Rows(x, cz - r), position, ref best, ref bestDistance);
                Nearer(grid.Rows(x, cz + r), position, ref best, ref bestDistance);
            }
            for (int z = cz - r + 1; z <= cz + r - 1; z++)
            {
                Nearer(grid.Rows(cx - r, z), position, ref best, ref bestDistance);
                Nearer(grid.Rows(cx + r, z), position, ref best, ref bestDistance);
            }
        }
        return best >= 0 ? _allPoints[best] : null;
    }

    /// <summary>
    /// Writes the points with minRadius ≤ distance ≤ radius into <paramref name="points"/> in list
    /// order and returns how many: the first ones of the list when more are in range than the array
    /// holds. Entries past the count keep what they held.
    /// </summary>
    public static int GetAllInRadius(Vector3 position, float radius, float minRadius, ref MovePoint[] points)
    {
        EnsureGrid();
        GroundGrid grid = Grid;
        // Every cell a point in range can sit in (the box of the radius, with slack); any wider box only costs time.
        int x0 = Math.Clamp(grid.Column(position.X - radius - GRID_SLACK), 0, grid.Width - 1);
        int x1 = Math.Clamp(grid.Column(position.X + radius + GRID_SLACK), 0, grid.Width - 1);
        int z0 = Math.Clamp(grid.Row(position.Z - radius - GRID_SLACK), 0, grid.Depth - 1);
        int z1 = Math.Clamp(grid.Row(position.Z + radius + GRID_SLACK), 0, grid.Depth - 1);
        int found = 0;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                foreach (int i in grid.Rows(x, z))
                {
                    float d = Vector3.Distance(position, _places[i]);
                    if (minRadius <= d && d <= radius)
                    {
                        _found[found++] = i;
                    }
                }
            }
        }
        // Cells come out of list order: the rows are put back in it.
        Array.Sort(_found, 0, found);
        int count = Math.Min(found, points.Length);
        for (int k = 0; k < count; k++)
        {
            points[k] = _allPoints[_found[k]];
        }
        return count;
    }

    private static void Nearer(ReadOnlySpan<int> rows, Vector3 position, ref int best, ref float bestDistance)
    {
        foreach (int i in rows)
        {
            // The distance exactly as the scan takes it; rows come out of order here, so a tie goes to the lower row.
            float d = Vector3.Distance(position, _places[i]);
            if (d < bestDistance || (d == bestDistance && i < best))
            {
                bestDistance = d;
                best = i;
            }
        }
    }

    private static void EnsureGrid()
    {
        if (_gridVersion == _listVersion)
        {
            return;
        }
        _gridVersion = _listVersion;
        int n = _allPoints.Count;
        if (_places.Length < n)
        {
            _places = new Vector3[n];
            _found = new int[n];
        }
        for (int i = 0; i < n; i++)
        {
            _places[i] = _allPoints[i].Position;
        }
        Grid.Build(n, PlaceOf);
    }
}
