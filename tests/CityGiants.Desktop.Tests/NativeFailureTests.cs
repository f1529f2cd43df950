/*
 * Checks the advice given when no display is found or the graphics library will not load, using
 * made-up environment lookups and exceptions.
 */
using CityGiants.Desktop.Hosting;

namespace CityGiants.Desktop.Tests;

public class NativeFailureTests
{
    [Fact]
    public void Missing_display_says_how_to_get_one()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string? message = NativeFailure.CheckDisplay(_ => null);
        Assert.NotNull(message);
        Assert.Contains("xvfb-run", message);
        Assert.Contains("--headless", message);
        // A Wayland display alone is enough: every other variable reads as unset here.
        Assert.Null(NativeFailure.CheckDisplay(name => name == "WAYLAND_DISPLAY" ? "wayland-0" : null));
    }

    [Fact]
    public void Graphics_library_failures_name_the_packages_and_other_errors_are_left_alone()
    {
        // The load error sits inside a TypeInitializationException, so Explain has to look at the
        // inner exception.
        string? missing = NativeFailure.Explain(new TypeInitializationException("Raylib_cs.Raylib", new DllNotFoundException("libGL.so.1: cannot open")));
        Assert.NotNull(missing);
        Assert.Contains("libgl1", missing);
        Assert.Contains("libGL.so.1", missing);
        Assert.Null(NativeFailure.Explain(new InvalidOperationException("a bug")));
    }
}
