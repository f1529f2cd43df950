/*
 * Checks when WindowPlacement.IsReachable keeps a remembered window corner, using a fixed
 * two-screen layout with negative coordinates and cases on either side of the grab limits.
 */
using CityGiants.Desktop.Hosting;

namespace CityGiants.Desktop.Tests;

public sealed class WindowPlacementTests
{
    // One 1920x1080 screen, and a second one to its left, higher up (as a laptop beside a monitor).
    private static readonly ScreenArea[] TwoScreens = [new(0, 0, 1920, 1080), new(-1280, -200, 1280, 800)];

    /// <summary>
    /// The left screen covers y from -200 to 600, so a corner at 700 lies below it, and a width of
    /// 1000 from x -1200 ends at -200, short of the main screen. In the last case x plus width
    /// exceeds the int range and must not wrap round onto a screen.
    /// </summary>
    public static TheoryData<string, int, int, int, bool> Corners => new()
    {
        { "well inside the main screen", 100, 100, 1280, true },
        { "on the left screen", -1200, -150, 1000, true },
        { "top edge exactly on the screen's top", 0, 0, 1280, true },
        { "title strip just above the screen", 100, -1, 1280, false },
        { "title strip cut by the bottom edge", 100, 1080 - WindowPlacement.GRAB_HEIGHT + 1, 1280, false },
        { "mostly off the right edge, enough left to grab", 1920 - WindowPlacement.GRAB_WIDTH, 500, 1280, true },
        { "off the right edge but for a sliver", 1920 - 20, 500, 1280, false },
        { "where a third screen used to be", 4000, 100, 1280, false },
        { "below the left screen, beside the main one's left edge", -1200, 700, 1000, false },
        { "far beyond any screen", int.MaxValue - 10, int.MaxValue - 10, 1280, false },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void A_remembered_corner_is_kept_only_on_a_screen_that_still_exists(string label, int x, int y, int width, bool kept)
    {
        Assert.True(kept == WindowPlacement.IsReachable(x, y, width, TwoScreens), label);
    }

    [Fact]
    public void With_no_screen_known_no_corner_is_kept()
    {
        // This corner would be kept on the main screen above, so only the empty list can refuse
        // it.
        Assert.False(WindowPlacement.IsReachable(0, 0, 1280, []));
    }
}
