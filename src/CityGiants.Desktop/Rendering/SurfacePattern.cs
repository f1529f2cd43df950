namespace CityGiants.Desktop.Rendering;

/// <summary>Patterns the lit shader paints on a surface in place of textures.</summary>
internal enum SurfacePattern
{
    Plain = 0,
    Windows = 1,
    RoundWindows = 2,
    Blob = 3,
    Leaves = 4,
}
