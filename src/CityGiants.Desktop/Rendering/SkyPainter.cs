using Raylib_cs;
using EngineColor = CityGiants.Engine.Maths.Color;

namespace CityGiants.Desktop.Rendering;

/// <summary>The sky behind the scene: the camera's colour deepening overhead and paling to a haze at the horizon, where the fog meets it.</summary>
internal static class SkyPainter
{
    public static EngineColor Horizon(EngineColor sky) => EngineColor.Lerp(sky, EngineColor.White, 0.38f).WithAlpha(1f);

    public static EngineColor Zenith(EngineColor sky) => new(sky.R * 0.72f, sky.G * 0.84f, sky.B * 0.98f);

    public static void Paint(EngineColor sky, int width, int height)
    {
        Raylib.ClearBackground(Colors.ToRaylib(Horizon(sky)));
        Raylib.DrawRectangleGradientV(0, 0, width, height / 2, Colors.ToRaylib(Zenith(sky)), Colors.ToRaylib(Horizon(sky)));
    }
}
