using CityGiants.Engine.UI;

namespace CityGiants.Engine.Tests.UI;

public sealed class NumberTextTests
{
    [Theory]
    [InlineData("Lv.", "", 3, "Lv.3")]
    [InlineData("", "<sprite=1>", 37, "37<sprite=1>")]
    [InlineData("", "", 0, "0")]
    [InlineData("x", "", 1234567, "x1234567")]
    [InlineData("Lv.", "", -2, "Lv.-2")]
    [InlineData("", "!", NumberText.MAX_KEPT - 1, "65535!")]
    [InlineData("", "!", NumberText.MAX_KEPT, "65536!")]
    [InlineData("", "", int.MinValue, "-2147483648")]
    public void A_number_reads_between_its_prefix_and_suffix_in_invariant_digits(string prefix, string suffix, int value, string expected)
    {
        var texts = new NumberText(prefix, suffix);
        Assert.Equal(expected, texts.Get(value));
        // Asked again (now kept, or built again past the cache): the same text.
        Assert.Equal(expected, texts.Get(value));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(8, 5)]
    [InlineData(8, 40)]
    [InlineData(0, 1000)]
    public void A_number_that_comes_back_gets_the_text_made_for_it_the_first_time(int prepared, int value)
    {
        var texts = new NumberText("Lv.", "", prepared);
        string first = texts.Get(value);
        // Growing the cache for a larger number keeps what was made.
        texts.Get(value * 3 + 17);
        Assert.Same(first, texts.Get(value));
    }
}
