using System.Numerics;
using CityGiants.Desktop.Rendering;

namespace CityGiants.Desktop.Tests;

public class WorldPanelTests
{
    // A panel is tested against the scene at the depth a perspective camera writes for that
    // distance; a wrong mapping hides every panel or draws it through walls.
    [Theory]
    [InlineData(0.3f, 0f)]       // on the near plane
    [InlineData(0.1f, 0f)]       // nearer than the near plane
    [InlineData(1200f, 1f)]      // on the far plane
    [InlineData(5000f, 1f)]      // beyond it
    public void Depth_is_zero_at_the_near_plane_and_one_at_the_far(float distance, float expected)
    {
        Assert.Equal(expected, UiRenderer.DepthOf(distance, 0.3f, 1200f), 5);
    }

    [Fact]
    public void Depth_matches_what_the_projection_writes_and_grows_with_distance()
    {
        const float near = 0.3f, far = 1200f;
        Matrix4x4 projection = Matrix4x4.CreatePerspectiveFieldOfView(1f, 16f / 9f, near, far);
        float previous = -1f;
        foreach (float distance in new[] { 2f, 15f, 40f, 300f })
        {
            Vector4 clip = Vector4.Transform(new Vector4(0f, 0f, -distance, 1f), projection);
            // System.Numerics maps depth to 0..1 directly, as the window depth does.
            float written = clip.Z / clip.W;
            float depth = UiRenderer.DepthOf(distance, near, far);
            Assert.Equal(written, depth, 4);
            Assert.True(depth > previous);
            previous = depth;
        }
    }

    [Theory]
    [InlineData(6f, 34f)]       // a rival across the street: raised to the smallest readable height
    [InlineData(60f, 60f)]      // in range: untouched
    [InlineData(400f, 120f)]    // up close: held at the largest height
    public void Upright_panels_keep_a_readable_height(float pixels, float shown)
    {
        Assert.Equal(shown, pixels * UiRenderer.PanelGrowth(pixels), 3);
    }
}
