namespace CityGiants.Desktop.Hosting;

/// <summary>Whether a remembered window corner still puts the window where a player can see and grab it.</summary>
internal static class WindowPlacement
{
    /// <summary>Height of the strip under the window's top edge that must lie on a screen (the title bar sits just above it).</summary>
    public const int GRAB_HEIGHT = 32;

    /// <summary>Width of that strip, at least, that must lie on one screen.</summary>
    public const int GRAB_WIDTH = 100;

    /// <summary>
    /// True when the window's top strip at (<paramref name="x"/>, <paramref name="y"/>) lies on one of
    /// <paramref name="screens"/>: fully in height, and at least <see cref="GRAB_WIDTH"/> pixels (or the
    /// whole window, if narrower) across. A monitor unplugged since, or moved, leaves it off every screen.
    /// </summary>
    public static bool IsReachable(int x, int y, int width, ReadOnlySpan<ScreenArea> screens)
    {
        long need = Math.Min(GRAB_WIDTH, Math.Max(1, width));
        foreach (ScreenArea s in screens)
        {
            long across = Math.Min((long)x + width, (long)s.X + s.Width) - Math.Max(x, s.X);
            bool inHeight = y >= s.Y && (long)y + GRAB_HEIGHT <= (long)s.Y + s.Height;
            if (inHeight && across >= need)
            {
                return true;
            }
        }
        return false;
    }
}
