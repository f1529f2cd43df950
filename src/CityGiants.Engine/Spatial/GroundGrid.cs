using System.Numerics;

namespace CityGiants.Engine.Spatial;

/// <summary>
/// Rows of a table of places bucketed by square ground cells (x and z), for lookups that would
/// otherwise scan every row: each cell lists its rows in ascending order. The grid covers the
/// places it was built from; columns one cell outside it stand for any point beyond.
/// </summary>
internal sealed class GroundGrid(float cell)
{
    private float _minX;
    private float _minZ;
    // Cell c holds the rows _rows[_starts[c] .. _starts[c + 1]).
    private int[] _starts = [0, 0];
    private int[] _rows = [];

    /// <summary>Side of a cell.</summary>
    public float Cell { get; } = cell;

    /// <summary>Cells across x.</summary>
    public int Width { get; private set; } = 1;

    /// <summary>Cells across z.</summary>
    public int Depth { get; private set; } = 1;

    /// <summary>
    /// Buckets rows 0 .. count−1 into every cell their ground span, from <paramref name="mins"/> to
    /// <paramref name="maxs"/>, touches (load-time work: reuses its arrays when they are big enough).
    /// </summary>
    public void Build(ReadOnlySpan<Vector3> mins, ReadOnlySpan<Vector3> maxs)
    {
        int count = mins.Length;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            Vector3 low = mins[i];
            Vector3 high = maxs[i];
            minX = MathF.Min(minX, low.X);
            maxX = MathF.Max(maxX, high.X);
            minZ = MathF.Min(minZ, low.Z);
            maxZ = MathF.Max(maxZ, high.Z);
        }
        bool spread = count > 0 && float.IsFinite(minX + maxX + minZ + maxZ) && minX <= maxX && minZ <= maxZ;
        _minX = spread ? minX : 0f;
        _minZ = spread ? minZ : 0f;
        // Without a finite spread every row sits in one cell, which any lookup that reaches it reads whole.
        Width = spread ? (int)((maxX - minX) / Cell) + 1 : 1;
        Depth = spread ? (int)((maxZ - minZ) / Cell) + 1 : 1;
        int cells = Width * Depth;
        if (_starts.Length < cells + 1)
        {
            _starts = new int[cells + 1];
        }
        Array.Clear(_starts, 0, cells + 1);
        int entries = 0;
        for (int i = 0; i < count; i++)
        {
            (int x0, int x1, int z0, int z1) = Span(mins[i], maxs[i]);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    _starts[z * Width + x + 1]++;
                    entries++;
                }
            }
        }
        if (_rows.Length < entries)
        {
            _rows = new int[Math.Max(entries, 2 * _rows.Length)];
        }
        for (int c = 0; c < cells; c++)
        {
            _starts[c + 1] += _starts[c];
        }
        // Filled in row order, so each cell lists its rows ascending; the starts run one cell ahead meanwhile.
        for (int i = 0; i < count; i++)
        {
            (int x0, int x1, int z0, int z1) = Span(mins[i], maxs[i]);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    _rows[_starts[z * Width + x]++] = i;
                }
            }
        }
        for (int c = cells; c > 0; c--)
        {
            _starts[c] = _starts[c - 1];
        }
        _starts[0] = 0;
    }

    /// <summary>The cell holding <paramref name="point"/>, or the nearest cell on the grid's edge for a point beyond it.</summary>
    public (int X, int Z) CellOf(Vector3 point) => (Math.Clamp(Column(point.X), 0, Width - 1), Math.Clamp(Row(point.Z), 0, Depth - 1));

    /// <summary>The cell column of <paramref name="x"/>, from −1 (left of the grid) to <see cref="Width"/> (right of it).</summary>
    public int Column(float x) => Coordinate(x, _minX, Width);

    /// <summary>The cell row of <paramref name="z"/>, from −1 to <see cref="Depth"/>.</summary>
    public int Row(float z) => Coordinate(z, _minZ, Depth);

    /// <summary>The rows in cell (x, z), ascending; none outside the grid.</summary>
    public ReadOnlySpan<int> Rows(int x, int z)
    {
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth)
        {
            return [];
        }
        int cell = z * Width + x;
        return _rows.AsSpan(_starts[cell], _starts[cell + 1] - _starts[cell]);
    }

    /// <summary>
    /// How near to <paramref name="point"/> (in cell (cx, cz)) any place in the ring of cells r steps
    /// out, or beyond, can lie on the ground: its distance to the edge of the square of the inner rings.
    /// Negative when the point lies outside that square.
    /// </summary>
    public float RingBound(Vector3 point, int cx, int cz, int r)
    {
        float left = _minX + (cx - r + 1) * Cell;
        float right = _minX + (cx + r) * Cell;
        float near = _minZ + (cz - r + 1) * Cell;
        float far = _minZ + (cz + r) * Cell;
        return MathF.Min(MathF.Min(point.X - left, right - point.X), MathF.Min(point.Z - near, far - point.Z));
    }

    /// <summary>The last ring around cell (cx, cz) that still touches the grid.</summary>
    public int LastRing(int cx, int cz) => Math.Max(Math.Max(cx, Width - 1 - cx), Math.Max(cz, Depth - 1 - cz));

    // The cells a span touches; coordinates only grow with the value, so a point inside the span lies in one of them.
    private (int X0, int X1, int Z0, int Z1) Span(Vector3 min, Vector3 max)
    {
        (int x0, int z0) = CellOf(min);
        (int x1, int z1) = CellOf(max);
        return (x0, Math.Max(x0, x1), z0, Math.Max(z0, z1));
    }

    private int Coordinate(float value, float min, int cells) => CoordinateOf((value - min) / Cell, cells);

    private static int CoordinateOf(float f, int cells)
    {
        if (!(f >= 0f))
        {
            return -1;
        }
        return f >= cells ? cells : (int)f;
    }
}
