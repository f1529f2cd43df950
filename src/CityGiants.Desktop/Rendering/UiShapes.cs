using System.Numerics;
using Raylib_cs;

namespace CityGiants.Desktop.Rendering;

/// <summary>Flat 2D shapes in Raylib's screen space (y down): quads, arrows and the money and experience icons.</summary>
internal static class UiShapes
{
    private static readonly Color CoinRim = new(214, 150, 24, 255);
    private static readonly Color CoinFace = new(255, 203, 56, 255);
    private static readonly Color CoinShine = new(255, 236, 150, 255);
    private static readonly Color StarRim = new(40, 120, 220, 255);
    private static readonly Color StarFace = new(110, 200, 255, 255);

    /// <summary>A triangle whatever the order of its corners (Raylib draws only one winding).</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // With y down, a positive cross product means clockwise on screen, which Raylib would
        // cull. Corners (0,0), (10,0), (0,10) give 100, so the last two are swapped.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }
        Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>Greatest gap, in pixels, between a drawn ellipse's straight edges and the true curve: below what the eye sees as a facet.</summary>
    public const float ELLIPSE_TOLERANCE = 0.25f;

    /// <summary>Edges for an ellipse of radii <paramref name="rx"/> × <paramref name="ry"/> pixels, so no edge strays more than the tolerance from the curve.</summary>
    public static int EllipseSegments(float rx, float ry)
    {
        float r = MathF.Max(MathF.Abs(rx), MathF.Abs(ry));
        if (!(r > ELLIPSE_TOLERANCE))
        {
            return 24;
        }
        // An edge across an angle a of a circle of radius r strays r(1 - cos(a/2)) from it.
        float angle = 2f * MathF.Acos(1f - ELLIPSE_TOLERANCE / r);
        return Math.Clamp((int)MathF.Ceiling(MathF.Tau / angle), 24, 512);
    }

    /// <summary>A filled ellipse about <paramref name="center"/>, smooth at any size (Raylib's own has 36 edges and whole-pixel centres).</summary>
    public static void Ellipse(Vector2 center, float rx, float ry, Color color)
    {
        int n = EllipseSegments(rx, ry);
        float step = MathF.Tau / n;
        var previous = new Vector2(center.X + rx, center.Y);
        for (int i = 1; i <= n; i++)
        {
            (float sin, float cos) = MathF.SinCos(i * step);
            var next = new Vector2(center.X + cos * rx, center.Y + sin * ry);
            Triangle(center, previous, next, color);
            previous = next;
        }
    }

    public static void Quad(ReadOnlySpan<Vector2> corners, Color color)
    {
        // Splits along the diagonal from corner 0 to corner 2, so the corners must follow the
        // outline and not cross over.
        Triangle(corners[0], corners[1], corners[2], color);
        Triangle(corners[0], corners[2], corners[3], color);
    }

    /// <summary>An arrow in a quad (corners in order bottom-left, bottom-right, top-right, top-left of its own frame), pointing to its top.</summary>
    public static void Arrow(ReadOnlySpan<Vector2> c, Color color)
    {
        Vector2 bl = c[0], br = c[1], tr = c[2], tl = c[3];
        Vector2 Lerp2(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
        Vector2 tip = Lerp2(tl, tr, 0.5f);
        // In a 100 by 100 quad the head spans the full width at height 55 and ends at 100. The
        // stem runs from 32 to 68 across and up to 56, overlapping the head slightly to leave no
        // gap.
        Vector2 headL = Lerp2(bl, tl, 0.55f);
        Vector2 headR = Lerp2(br, tr, 0.55f);
        Triangle(tip, headL, headR, color);
        Vector2 s0 = Lerp2(Lerp2(bl, br, 0.32f), Lerp2(tl, tr, 0.32f), 0.56f);
        Vector2 s1 = Lerp2(Lerp2(bl, br, 0.68f), Lerp2(tl, tr, 0.68f), 0.56f);
        Vector2 s2 = Lerp2(bl, br, 0.68f);
        Vector2 s3 = Lerp2(bl, br, 0.32f);
        Span<Vector2> stem = [s3, s2, s1, s0];
        Quad(stem, color);
    }

    /// <summary>
    /// Zero-terminated for Raylib's pointer overloads, and shared so that drawing a coin encodes no
    /// string.
    /// </summary>
    private static readonly byte[] Dollar = [(byte)'$', 0];

    /// <summary>The money icon: a gold coin.</summary>
    public static unsafe void Coin(Vector2 center, float radius, float alpha, Font font)
    {
        Raylib.DrawCircleV(center, radius, Fade(CoinRim, alpha));
        Raylib.DrawCircleV(center, radius * 0.8f, Fade(CoinFace, alpha));
        // Negative y is up here, so the shine sits at the upper left.
        Raylib.DrawCircleV(center + new Vector2(-radius * 0.3f, -radius * 0.3f), radius * 0.18f, Fade(CoinShine, alpha));
        float size = radius * 1.25f;
        fixed (byte* dollar = Dollar)
        {
            Vector2 m = Raylib.MeasureTextEx(font, (sbyte*)dollar, size, 0f);
            Raylib.DrawTextEx(font, (sbyte*)dollar, center - m / 2f, size, 0f, Fade(CoinRim, alpha));
        }
    }

    /// <summary>The experience icon: a blue star.</summary>
    public static void Star(Vector2 center, float radius, float alpha)
    {
        StarShape(center, radius, Fade(StarRim, alpha));
        // The smaller face covers the middle of the rim star, moved down by 4% of the radius.
        StarShape(center + new Vector2(0f, radius * 0.04f), radius * 0.72f, Fade(StarFace, alpha));
    }

    private static void StarShape(Vector2 center, float radius, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? radius : radius * 0.45f;
            // Starts straight up at -90 degrees and steps by 36, so even points are the five tips
            // and odd ones the notches at 45% of the radius.
            float angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            points[i] = center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        for (int i = 0; i < 10; i++)
        {
            // The modulo joins point 9 back to point 0 and closes the fan.
            Triangle(center, points[i], points[(i + 1) % 10], color);
        }
    }

    /// <summary>
    /// The product is truncated, then clamped before the byte cast: 255 at 0.5 gives 127, and at
    /// 1.5 it stays 255 instead of wrapping.
    /// </summary>
    public static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp((int)(c.A * alpha), 0, 255));
}
