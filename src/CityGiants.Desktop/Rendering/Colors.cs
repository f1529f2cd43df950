/*
 * Scales each channel to 0..255, rounds, then clamps, so out-of-range values saturate instead of
 * wrapping: 1.2 gives 306, stored as 255. The alpha factor is applied before rounding.
 */
using EngineColor = CityGiants.Engine.Maths.Color;
using RlColor = Raylib_cs.Color;

namespace CityGiants.Desktop.Rendering;

/// <summary>Engine colours (floats 0..1) as Raylib's bytes.</summary>
internal static class Colors
{
    public static RlColor ToRaylib(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RlColor ToRaylib(EngineColor c, float alphaFactor) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaFactor));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
