/*
 * Checks that UiShapes.EllipseSegments picks enough edges to look round, within a bounded count.
 */
using CityGiants.Desktop.Rendering;

namespace CityGiants.Desktop.Tests;

public class UiShapesTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(21f, 21f)]
    [InlineData(450f, 260f)]
    [InlineData(260f, 450f)]
    [InlineData(2000f, 40f)]
    public void An_ellipse_has_edges_enough_that_none_strays_visibly_from_the_curve(float rx, float ry)
    {
        int n = UiShapes.EllipseSegments(rx, ry);
        float r = MathF.Max(rx, ry);
        // The widest gap between an edge's middle and a circle of the larger radius: 36 edges at
        // radius 450 stray about 1.7 pixels.
        float stray = r * (1f - MathF.Cos(MathF.PI / n));

        Assert.InRange(n, 24, 512);
        Assert.True(stray <= UiShapes.ELLIPSE_TOLERANCE + 1e-4f, $"{n} edges stray {stray:F3} px from a curve of radius {r}");
        // The loading card's glow (900 × 520) had 36 edges, each straying over a pixel.
        Assert.True(n >= 36 || r < 60f);
    }
}
