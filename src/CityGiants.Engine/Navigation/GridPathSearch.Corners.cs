using System.Numerics;

namespace CityGiants.Engine.Navigation;

// The straightening of a chain of cells into corners by line-of-sight tests.
internal sealed partial class GridPathSearch
{
    private readonly List<int> _cellPath;

    /// <summary>
    /// True when the straight ground segment from <paramref name="a"/> to <paramref name="b"/> crosses
    /// walkable cells only (passing exactly through a cell corner needs both cells beside it).
    /// </summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        float ax = (a.X - _grid.Min.X) / _grid.CellSize;
        float az = (a.Z - _grid.Min.Z) / _grid.CellSize;
        float bx = (b.X - _grid.Min.X) / _grid.CellSize;
        float bz = (b.Z - _grid.Min.Z) / _grid.CellSize;
        int x = (int)MathF.Floor(ax);
        int z = (int)MathF.Floor(az);
        int endX = (int)MathF.Floor(bx);
        int endZ = (int)MathF.Floor(bz);
        if (!IsWalkable(x, z) || !IsWalkable(endX, endZ))
        {
            return false;
        }
        float dx = bx - ax;
        float dz = bz - az;
        int stepX = dx > 0f ? 1 : -1;
        int stepZ = dz > 0f ? 1 : -1;
        float tDeltaX = dx != 0f ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0f ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = dx > 0f ? (x + 1 - ax) * tDeltaX : dx < 0f ? (ax - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = dz > 0f ? (z + 1 - az) * tDeltaZ : dz < 0f ? (az - z) * tDeltaZ : float.PositiveInfinity;
        int guard = _width + _depth + 4;
        while ((x != endX || z != endZ) && guard-- > 0)
        {
            float diff = tMaxX - tMaxZ;
            if (MathF.Abs(diff) < 1e-6f)
            {
                // Through a corner: both side cells and the diagonal one must be free.
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ))
                {
                    return false;
                }
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (diff < 0f)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (!IsWalkable(x, z))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Computes a path from <paramref name="from"/> (inside walkable cell <paramref name="startCell"/>)
    /// to <paramref name="to"/> (inside walkable cell <paramref name="goalCell"/>, connected to the start)
    /// as straight segments in <paramref name="corners"/>.
    /// </summary>
    public bool BuildCorners(Vector3 from, int startCell, Vector3 to, int goalCell, List<Vector3> corners)
    {
        corners.Clear();
        if (!FindCells(startCell, goalCell, _cellPath))
        {
            return false;
        }
        from.Y = _grid.Height;
        to.Y = _grid.Height;
        corners.Add(from);
        Vector3 anchor = from;
        int i = 0;
        int last = _cellPath.Count - 1;
        while (i < last)
        {
            if (LineOfSight(anchor, to))
            {
                break;
            }
            // Go as far down the cell chain as the anchor can see; the first blocked cell ends the run.
            int j = i + 1;
            while (j < last && LineOfSight(anchor, _grid.CellCenter(_cellPath[j + 1])))
            {
                j++;
            }
            Vector3 corner = _grid.CellCenter(_cellPath[j]);
            corners.Add(corner);
            anchor = corner;
            i = j;
        }
        if (Vector3.DistanceSquared(corners[^1], to) > 1e-8f || corners.Count == 1)
        {
            corners.Add(to);
        }
        return true;
    }
}
