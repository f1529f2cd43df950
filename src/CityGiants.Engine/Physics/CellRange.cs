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

    public readonly long CellCount => (long)(X1 - X0 + 1) * (Y1 - Y0 + 1) * (Z1 - Z0 + 1);
}
