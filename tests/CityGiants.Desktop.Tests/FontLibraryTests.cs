using CityGiants.Desktop.Rendering;

namespace CityGiants.Desktop.Tests;

public class FontLibraryTests
{
    [Theory]
    [InlineData(2f, 6)]       // below the smallest size: the smallest
    [InlineData(11.4f, 11)]   // small text: its own whole-pixel size
    [InlineData(16f, 16)]
    [InlineData(17f, 19)]     // above: the next size up the ladder
    [InlineData(19f, 19)]
    [InlineData(55.6f, 56)]
    [InlineData(400f, 256)]   // beyond the largest: the largest
    public void Text_is_drawn_from_its_own_size_when_small_and_the_next_ladder_size_when_larger(float asked, int loaded)
    {
        Assert.Equal(loaded, FontLibrary.LoadedSize(asked));
    }

    // Every size is drawn scaled down a little at most, never up (a font scaled up blurs), and a
    // panel growing from small to huge goes through a few dozen fonts, not hundreds.
    [Fact]
    public void Every_size_is_drawn_from_a_font_no_smaller_and_at_most_a_ladder_step_larger()
    {
        var loaded = new HashSet<int>();
        for (int size = FontLibrary.MIN_SIZE; size <= FontLibrary.MAX_SIZE; size++)
        {
            int font = FontLibrary.LoadedSize(size);
            Assert.InRange(font, size, Math.Max(size + 1, (int)MathF.Ceiling(size * FontLibrary.LADDER_STEP)));
            loaded.Add(font);
        }
        Assert.InRange(loaded.Count, 1, FontLibrary.EXACT_UP_TO + 20);
    }
}
