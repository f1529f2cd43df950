using CityGiants.Desktop.Rendering;

namespace CityGiants.Desktop.Tests;

public class SceneRendererTests
{
    // Per-vertex fog on the ground's huge triangles would paint the whole ground the colour of its
    // far corners; windows and near leaves are patterns drawn per pixel.
    // Patterns: 0 plain, 1 windows, 2 round windows, 4 leaves.
    [Theory]
    [InlineData(0, false, false, true)]
    [InlineData(0, false, true, true)]
    [InlineData(0, true, false, false)]
    [InlineData(1, false, true, false)]
    [InlineData(2, false, true, false)]
    [InlineData(4, false, false, false)]
    [InlineData(4, false, true, true)]
    [InlineData(4, true, true, false)]
    public void Only_small_or_unpatterned_pieces_that_are_not_huge_take_the_plain_shader(int pattern, bool huge, bool small, bool plain)
    {
        Assert.Equal(plain, SceneRenderer.ShadesPlain((SurfacePattern)pattern, huge, small));
    }
}
