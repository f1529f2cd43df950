using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Cameras;

/// <summary>The current world's screen, read the way game code reads it; the host sets it through <see cref="ScreenSystem"/>.</summary>
public static class Screen
{
    private static ScreenSystem System => World.Current.GetSystem<ScreenSystem>();

    /// <summary>Drawable width in pixels.</summary>
    public static int Width => System.Width;

    /// <summary>Drawable height in pixels.</summary>
    public static int Height => System.Height;

    /// <summary>The safe part of the screen in pixels from the bottom-left.</summary>
    public static Rect SafeArea => System.SafeArea;

    /// <summary>Physical pixels per logical pixel.</summary>
    public static float DpiScale => System.DpiScale;

    /// <summary>Sets the drawable size (host and tests).</summary>
    public static void SetSize(int width, int height) => System.SetSize(width, height);

    /// <summary>Sets the safe area (host and tests); null for the whole screen.</summary>
    public static void SetSafeArea(Rect? area) => System.SetSafeArea(area);
}
