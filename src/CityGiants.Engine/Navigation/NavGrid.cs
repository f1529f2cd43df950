using System.Numerics;

namespace CityGiants.Engine.Navigation;

/// <summary>
/// The walkable area: a flat grid of square cells over the ground at one height. Every cell of the
/// area is walkable until an obstacle carves it; a cell carved by several obstacles frees only when
/// all of them are gone. Cell (x, z) covers [Min.X + x·size, Min.X + (x+1)·size) and likewise in z.
/// </summary>
internal sealed class NavGrid
{
    private readonly ushort[] _carved;
    private readonly ConnectivityLabels _labels;
    private readonly RegionSplitCheck _split;
    private readonly GridPathSearch _paths;

    public NavGrid(Vector3 min, float height, float cellSize, int width, int depth)
    {
        Min = min;
        Height = height;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        int cells = width * depth;
        _carved = new ushort[cells];
        _labels = new ConnectivityLabels(_carved, width, depth);
        _split = new RegionSplitCheck(_carved, _labels, width, depth);
        _paths = new GridPathSearch(this, _carved);
    }

    /// <summary>True when a grid of this place and shape is what <see cref="Reset"/> gives back.</summary>
    public bool Fits(Vector3 min, float height, float cellSize, int width, int depth) =>
        Min == min && Height == height && CellSize == cellSize
        && Width == width && Depth == depth;

    /// <summary>
    /// Back to what a new grid of the same shape is: every cell walkable, no labels, version 0. A
    /// scene loaded again builds the same grid, and its arrays are the biggest a load would make.
    /// The search and split marks keep counting instead of being cleared: a mark of an earlier
    /// search never equals a later one, which is all they are read for.
    /// </summary>
    public void Reset()
    {
        Array.Clear(_carved);
        _labels.Reset();
        _split.Reset();
        _paths.Reset();
        Version = 0;
    }

    /// <summary>Label of each walkable cell's connected region; −1 for a carved cell.</summary>
    public int ComponentOf(int cell) => _labels.ComponentOf(cell);

    /// <summary>Walkable cells from <paramref name="start"/> to <paramref name="goal"/> (both walkable and connected), into <paramref name="cells"/>.</summary>
    public bool FindCells(int start, int goal, List<int> cells) => _paths.FindCells(start, goal, cells);

    /// <summary>True when the straight ground segment from <paramref name="a"/> to <paramref name="b"/> crosses walkable cells only.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b) => _paths.LineOfSight(a, b);

    /// <summary>The corners of the way from <paramref name="from"/> to <paramref name="to"/> through the cells between, into <paramref name="corners"/>.</summary>
    public bool BuildCorners(Vector3 from, int startCell, Vector3 to, int goalCell, List<Vector3> corners) => _paths.BuildCorners(from, startCell, to, goalCell, corners);

    // A straight run of the jump search, for the tests that walk it cell by cell.
    internal int Jump(int x, int z, int dx, int dz, int goal) => _paths.Jump(x, z, dx, dz, goal);

    /// <summary>Corner of cell (0, 0) on the ground (x and z; y is <see cref="Height"/>).</summary>
    public Vector3 Min { get; }

    /// <summary>Height of the walkable plane.</summary>
    public float Height { get; }

    public float CellSize { get; }

    public int Width { get; }

    public int Depth { get; }

    /// <summary>Grows whenever a cell is carved or freed.</summary>
    public int Version { get; private set; }

    public bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public bool IsWalkable(int x, int z) => InGrid(x, z) && _carved[z * Width + x] == 0;

    public bool IsWalkable(int cell) => _carved[cell] == 0;

    public int CellX(float worldX) => (int)MathF.Floor((worldX - Min.X) / CellSize);

    public int CellZ(float worldZ) => (int)MathF.Floor((worldZ - Min.Z) / CellSize);

    public Vector3 CellCenter(int cell) => CellCenter(cell % Width, cell / Width);

    public Vector3 CellCenter(int x, int z) => new(Min.X + (x + 0.5f) * CellSize, Height, Min.Z + (z + 0.5f) * CellSize);

    /// <summary>Adds (+1) or removes (−1) one obstacle's claim on each listed cell.</summary>
    public void Carve(List<int> cells, int delta)
    {
        foreach (int cell in cells)
        {
            bool was = _carved[cell] == 0;
            int value = _carved[cell] + delta;
            _carved[cell] = (ushort)Math.Clamp(value, 0, ushort.MaxValue);
            bool now = _carved[cell] == 0;
            if (was == now)
            {
                continue;
            }
            int z = cell / Width;
            int x = cell - z * Width;
            _paths.SetWalkableBit(x, z, now);
            if (now)
            {
                _labels.JoinFreed(cell, x, z);
            }
            else
            {
                _labels.Carved(cell);
                _split.Block(cell);
            }
        }
        _split.Check();
        if (cells.Count > 0)
        {
            Version++;
        }
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>
    /// (straight-line distance to the walkable cells' squares on the ground plane).
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 position, out float distance, out int cell)
    {
        position = default;
        distance = 0f;
        cell = -1;
        float dy = point.Y - Height;
        float radiusSq = maxDistance * maxDistance - dy * dy;
        if (!(radiusSq >= 0f))
        {
            return false;
        }
        float radius = MathF.Sqrt(radiusSq);
        int cx = CellX(point.X);
        int cz = CellZ(point.Z);
        float bestSq = float.MaxValue;
        Vector3 best = default;
        int maxRing = Math.Max(Math.Max(Math.Abs(cx), Math.Abs(cx - (Width - 1))), Math.Max(Math.Abs(cz), Math.Abs(cz - (Depth - 1))));
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of this ring is at least (ring − 1) cells away from the point.
            float nearest = MathF.Max(0f, (ring - 1) * CellSize);
            if (nearest > radius || nearest * nearest > bestSq)
            {
                break;
            }
            VisitRing(cx, cz, ring, point, ref bestSq, ref best, ref cell);
        }
        if (cell < 0 || bestSq > radiusSq)
        {
            cell = -1;
            return false;
        }
        position = best;
        distance = MathF.Sqrt(bestSq + dy * dy);
        return true;
    }

    private void VisitRing(int cx, int cz, int ring, Vector3 point, ref float bestSq, ref Vector3 best, ref int bestCell)
    {
        if (ring == 0)
        {
            if (InGrid(cx, cz))
            {
                TryCell(cx, cz, point, ref bestSq, ref best, ref bestCell);
            }
            return;
        }
        int x0 = Math.Max(cx - ring, 0);
        int x1 = Math.Min(cx + ring, Width - 1);
        for (int side = -1; side <= 1; side += 2)
        {
            int z = cz + side * ring;
            if ((uint)z < (uint)Depth)
            {
                for (int x = x0; x <= x1; x++)
                {
                    TryCell(x, z, point, ref bestSq, ref best, ref bestCell);
                }
            }
        }
        int z0 = Math.Max(cz - ring + 1, 0);
        int z1 = Math.Min(cz + ring - 1, Depth - 1);
        for (int side = -1; side <= 1; side += 2)
        {
            int x = cx + side * ring;
            if ((uint)x < (uint)Width)
            {
                for (int z = z0; z <= z1; z++)
                {
                    TryCell(x, z, point, ref bestSq, ref best, ref bestCell);
                }
            }
        }
    }

    private void TryCell(int x, int z, Vector3 point, ref float bestSq, ref Vector3 best, ref int bestCell)
    {
        int cell = z * Width + x;
        if (_carved[cell] != 0)
        {
            return;
        }
        float x0 = Min.X + x * CellSize;
        float z0 = Min.Z + z * CellSize;
        float dx = point.X - Math.Clamp(point.X, x0, x0 + CellSize);
        float dz = point.Z - Math.Clamp(point.Z, z0, z0 + CellSize);
        float dSq = dx * dx + dz * dz;
        if (dSq < bestSq)
        {
            bestSq = dSq;
            best = ClosestPointInCell(x, z, point);
            bestCell = cell;
        }
    }

    /// <summary>The point of cell (x, z)'s square nearest to <paramref name="point"/>, on the ground plane.</summary>
    public Vector3 ClosestPointInCell(int x, int z, Vector3 point)
    {
        // Kept a hair inside the square so the point maps back to this cell.
        float inset = CellSize * 1e-3f;
        float x0 = Min.X + x * CellSize + inset;
        float z0 = Min.Z + z * CellSize + inset;
        float span = CellSize - 2f * inset;
        return new Vector3(Math.Clamp(point.X, x0, x0 + span), Height, Math.Clamp(point.Z, z0, z0 + span));
    }
}
