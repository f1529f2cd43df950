namespace CityGiants.Desktop.Hosting;

/// <summary>Turns a failure to open the window or load the graphics library into advice the player can act on.</summary>
internal static class NativeFailure
{
    public const string InstallGl = "sudo apt-get install libgl1 libgl1-mesa-dri libglx-mesa0";
    public const string InstallXvfb = "sudo apt-get install xvfb xauth";

    /// <summary>A reason the window cannot open before even trying, or null.</summary>
    public static string? CheckDisplay(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        string? x11 = environment("DISPLAY");
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
        {
            return null;
        }
        if (!string.IsNullOrEmpty(x11))
        {
            return X11Probe.CanOpenDisplay()
                ? null
                : $"The X display \"{x11}\" cannot be opened (is the X server running, and may this user connect to it?).\n"
                    + $"To run without a desktop, use a virtual display: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/CityGiants.Desktop   (Debian/Ubuntu: {InstallXvfb})";
        }
        return "There is no display to open the game's window on (neither DISPLAY nor WAYLAND_DISPLAY is set).\n"
            + "Start it from a desktop session, or on a machine without one under a virtual display:\n"
            + $"  xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/CityGiants.Desktop   (Debian/Ubuntu: {InstallXvfb})\n"
            + "or run the simulation without a window: --headless";
    }

    /// <summary>The message for an exception thrown while loading or starting the graphics library, or null when it is something else.</summary>
    public static string? Explain(Exception e)
    {
        Exception inner = e is TypeInitializationException { InnerException: { } i } ? i : e;
        return inner switch
        {
            DllNotFoundException or BadImageFormatException or EntryPointNotFoundException =>
                $"The game's graphics library could not be loaded ({inner.Message}).\n"
                + $"It needs OpenGL 3.3; on Debian/Ubuntu install Mesa's drivers: {InstallGl}",
            _ => null,
        };
    }

    /// <summary>The message when the window did not open although a display was there.</summary>
    public static string WindowFailed =>
        "The game's window could not be opened: no OpenGL 3.3 context was available on this display.\n"
        + $"Install Mesa's OpenGL drivers ({InstallGl}), or run under a virtual display with xvfb-run ({InstallXvfb}).";
}
