using System.Runtime.InteropServices;

namespace CityGiants.Desktop.Hosting;

/// <summary>
/// Asks Xlib whether the X display can be opened before Raylib tries: Raylib crashes instead of
/// failing when its window system cannot start.
/// </summary>
internal static partial class X11Probe
{
    /// <summary>
    /// True when the display (DISPLAY's, or <paramref name="name"/> such as ":5") opens, or when
    /// Xlib is not there to ask (then the window system decides).
    /// </summary>
    public static bool CanOpenDisplay(string? name = null)
    {
        IntPtr text = name is null ? IntPtr.Zero : Marshal.StringToCoTaskMemUTF8(name);
        try
        {
            IntPtr display = XOpenDisplay(text);
            if (display == IntPtr.Zero)
            {
                return false;
            }
            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
        finally
        {
            Marshal.FreeCoTaskMem(text);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
