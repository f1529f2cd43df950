using System.Numerics;
using System.Runtime.InteropServices;

namespace CityGiants.Game.City;

// The nearest-building lookup over a ground grid. A building's row sits in the cell of the position
// it had at creation (positions never change after that), rows ascending within a cell; the grid
// is made again whenever a building registers or leaves. A lookup walks rings of cells outward from
// the point and stops once no building beyond the next ring can be as near as the best so far, so
// it returns what a scan of every row in order returns: the nearest standing building with health
// left, and of equally near ones the first registered.
public sealed partial class Building
{
    /// <summary>Side of a grid cell: about a city block.</summary>
    private const float GRID_CELL = 32f;

    /// <summary>Slack on the ring bound, far above the rounding of a distance in a city-sized area.</summary>
    private const float RING_SLACK = 0.01f;

    private static int _registryVersion;
    private static int _gridVersion = -1;
    private static float _gridMinX;
    private static float _gridMinZ;
    private static int _gridWidth;
    private static int _gridDepth;
    // Cell c holds the rows _gridRows[_gridStarts[c] .. _gridStarts[c + 1]).
    private static int[] _gridStarts = [];
    private static int[] _gridRows = [];

    /// <summary>The nearest standing building with health left; of equally near ones, the first registered.</summary>
    public static Building? GetNearestBuilding(Vector3 position)
    {
        EnsureGrid();
        if (_buildingsCount == 0)
        {
            return null;
        }
        Span<Lookup> lookups = CollectionsMarshal.AsSpan(_lookups);
        int cx = GridCoordinate(position.X, _gridMinX, _gridWidth);
        int cz = GridCoordinate(position.Z, _gridMinZ, _gridDepth);
        int lastRing = Math.Max(Math.Max(cx, _gridWidth - 1 - cx), Math.Max(cz, _gridDepth - 1 - cz));
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int r = 0; r <= lastRing; r++)
        {
            if (best >= 0 && RingBound(position, cx, cz, r) > bestDistance + RING_SLACK)
            {
                break;
            }
            if (r == 0)
            {
                VisitCell(lookups, cx, cz, position, ref best, ref bestDistance);
                continue;
            }
            for (int x = cx - r; x <= cx + r; x++)
            {
                VisitCell(lookups, x, cz - r, position, ref best, ref bestDistance);
                VisitCell(lookups, x, cz + r, position, ref best, ref bestDistance);
            }
            for (int z = cz - r + 1; z <= cz + r - 1; z++)
            {
                VisitCell(lookups, cx - r, z, position, ref best, ref bestDistance);
                VisitCell(lookups, cx + r, z, position, ref best, ref bestDistance);
            }
        }
        return best >= 0 ? _buildings[best] : null;
    }

    /// <summary>The same lookup by a scan of every row in registration order; the grid must agree with it.</summary>
    internal static Building? GetNearestBuildingByScan(Vector3 position) => GetNearestBuildingTask(0, _buildingsCount, position);

    private static void VisitCell(Span<Lookup> lookups, int x, int z, Vector3 position, ref int best, ref float bestDistance)
    {
        if ((uint)x >= (uint)_gridWidth || (uint)z >= (uint)_gridDepth)
        {
            return;
        }
        int cell = z * _gridWidth + x;
        int end = _gridStarts[cell + 1];
        for (int k = _gridStarts[cell]; k < end; k++)
        {
            int i = _gridRows[k];
            ref Lookup b = ref lookups[i];
            if (b.Destroyed || b.Health <= 0)
            {
                continue;
            }
            // The distance exactly as the scan takes it; rows come out of order here, so a tie goes to the lower row.
            float d = MathF.Sqrt(Vector3.DistanceSquared(b.Position, position));
            if (d < bestDistance || (d == bestDistance && i < best))
            {
                bestDistance = d;
                best = i;
            }
        }
    }

    // How near to the point any building in ring r (or beyond) can be: the point's ground distance to
    // the edge of the square of the rings inside it. A 3D distance is never below the ground distance.
    private static float RingBound(Vector3 position, int cx, int cz, int r)
    {
        float left = _gridMinX + (cx - r + 1) * GRID_CELL;
        float right = _gridMinX + (cx + r) * GRID_CELL;
        float near = _gridMinZ + (cz - r + 1) * GRID_CELL;
        float far = _gridMinZ + (cz + r) * GRID_CELL;
        return MathF.Min(MathF.Min(position.X - left, right - position.X), MathF.Min(position.Z - near, far - position.Z));
    }

    // The cell column of a coordinate, one cell outside the grid at most (a far point scans every ring).
    private static int GridCoordinate(float value, float min, int cells)
    {
        float f = (value - min) / GRID_CELL;
        if (!(f >= -1f))
        {
            return -1;
        }
        return f >= cells ? cells : (int)f;
    }

    private static void EnsureGrid()
    {
        if (_gridVersion == _registryVersion)
        {
            return;
        }
        _gridVersion = _registryVersion;
        int n = _buildingsCount;
        Span<Lookup> lookups = CollectionsMarshal.AsSpan(_lookups);
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = lookups[i].Position;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        if (n == 0 || !float.IsFinite(minX + maxX + minZ + maxZ))
        {
            // Nothing to bucket, or a place no grid can hold: one cell with every row.
            minX = minZ = 0f;
            maxX = maxZ = 0f;
        }
        _gridMinX = minX;
        _gridMinZ = minZ;
        _gridWidth = (int)((maxX - minX) / GRID_CELL) + 1;
        _gridDepth = (int)((maxZ - minZ) / GRID_CELL) + 1;
        int cells = _gridWidth * _gridDepth;
        if (_gridStarts.Length < cells + 1)
        {
            _gridStarts = new int[cells + 1];
        }
        if (_gridRows.Length < n)
        {
            _gridRows = new int[Math.Max(n, 2 * _gridRows.Length)];
        }
        Array.Clear(_gridStarts, 0, cells + 1);
        for (int i = 0; i < n; i++)
        {
            _gridStarts[CellOf(lookups[i].Position) + 1]++;
        }
        for (int c = 0; c < cells; c++)
        {
            _gridStarts[c + 1] += _gridStarts[c];
        }
        // Filled in row order, so each cell lists its rows ascending; the starts run one cell ahead meanwhile.
        for (int i = 0; i < n; i++)
        {
            int c = CellOf(lookups[i].Position);
            _gridRows[_gridStarts[c]++] = i;
        }
        for (int c = cells; c > 0; c--)
        {
            _gridStarts[c] = _gridStarts[c - 1];
        }
        _gridStarts[0] = 0;
    }

    private static int CellOf(Vector3 p)
    {
        int x = Math.Clamp(GridCoordinate(p.X, _gridMinX, _gridWidth), 0, _gridWidth - 1);
        int z = Math.Clamp(GridCoordinate(p.Z, _gridMinZ, _gridDepth), 0, _gridDepth - 1);
        return z * _gridWidth + x;
    }
}
