using System.Numerics;
using System.Runtime.CompilerServices;

namespace CityGiants.Engine.Physics;

/// <summary>The broad-phase cells an axis-aligned box covers, inclusive on both ends.</summary>
internal struct CellRange
{
    public int X0;
    public int Y0;
    public int Z0;
    public int X1;
    public int Y1;
    public int Z1;

    /// <summary>A range holding no cell, which any union with another range turns into that range.</summary>
    public static readonly CellRange None = new() { X0 = int.MaxValue, Y0 = int.MaxValue, Z0 = int.MaxValue, X1 = int.MinValue, Y1 = int.MinValue, Z1 = int.MinValue };

    public readonly long CellCount => (long)(X1 - X0 + 1) * (Y1 - Y0 + 1) * (Z1 - Z0 + 1);

    /// <summary>The cells of edge 1 / <paramref name="inverse"/> that the box [min, max] touches.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static CellRange Covering(Vector3 min, Vector3 max, float inverse) => new()
    {
        X0 = Cell(min.X, inverse),
        Y0 = Cell(min.Y, inverse),
        Z0 = Cell(min.Z, inverse),
        X1 = Cell(max.X, inverse),
        Y1 = Cell(max.Y, inverse),
        Z1 = Cell(max.Z, inverse),
    };

    /// <summary>The cell a coordinate falls in, clamped far out so a huge box never overflows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Cell(float v, float inverse) => (int)Math.Clamp(MathF.Floor(v * inverse), -1_000_000f, 1_000_000f);

    public static bool Same(in CellRange a, in CellRange b) =>
        a.X0 == b.X0 && a.Y0 == b.Y0 && a.Z0 == b.Z0 && a.X1 == b.X1 && a.Y1 == b.Y1 && a.Z1 == b.Z1;

    /// <summary>True when the two ranges share a cell.</summary>
    public static bool Meet(in CellRange a, in CellRange b) =>
        a.X0 <= b.X1 && b.X0 <= a.X1 && a.Y0 <= b.Y1 && b.Y0 <= a.Y1 && a.Z0 <= b.Z1 && b.Z0 <= a.Z1;

    public static CellRange Union(in CellRange a, in CellRange b) => new()
    {
        X0 = Math.Min(a.X0, b.X0),
        Y0 = Math.Min(a.Y0, b.Y0),
        Z0 = Math.Min(a.Z0, b.Z0),
        X1 = Math.Max(a.X1, b.X1),
        Y1 = Math.Max(a.Y1, b.Y1),
        Z1 = Math.Max(a.Z1, b.Z1),
    };
}
