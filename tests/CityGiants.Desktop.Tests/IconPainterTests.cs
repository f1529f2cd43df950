using CityGiants.Desktop.Rendering;

namespace CityGiants.Desktop.Tests;

public sealed class IconPainterTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(256)]
    public void The_icon_is_a_rounded_tile_with_the_orange_giant_in_the_middle(int size)
    {
        byte[] pixels = IconPainter.Paint(size);

        Assert.Equal(size * size * 4, pixels.Length);
        // Rounded corners are see-through; the edges' middles and the centre are solid.
        Assert.Equal(0, Alpha(pixels, size, 0, 0));
        Assert.Equal(0, Alpha(pixels, size, size - 1, size - 1));
        Assert.Equal(255, Alpha(pixels, size, size / 2, 0));
        Assert.Equal(255, Alpha(pixels, size, size / 2, size / 2));
        // The giant's body fills the centre: orange, far redder than blue.
        int centre = (size / 2 * size + size / 2) * 4;
        Assert.True(pixels[centre] > 200 && pixels[centre + 2] < 90, $"centre is {pixels[centre]},{pixels[centre + 1]},{pixels[centre + 2]}");
        // Sky above the raised fists, at the top middle: bluer than red.
        int sky = (1 * size + size / 2) * 4;
        Assert.True(pixels[sky + 2] > pixels[sky] + 60);
    }

    [Fact]
    public void The_tile_s_outline_is_the_same_on_both_sides()
    {
        const int size = 48;
        byte[] pixels = IconPainter.Paint(size);

        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size / 2; x++)
            {
                Assert.Equal(Alpha(pixels, size, x, y), Alpha(pixels, size, size - 1 - x, y));
            }
        }
    }

    private static int Alpha(byte[] pixels, int size, int x, int y) => pixels[(y * size + x) * 4 + 3];
}
