using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace CityGiants.Desktop.Hosting;

/// <summary>
/// Raylib's log, read while the window opens. Raylib does not stop when its window system fails to
/// start (a display that went away after the probe, no usable visual): it goes on into OpenGL and
/// the process dies of a segmentation fault. Its log says so first, so on those lines the game says
/// what went wrong and ends with the "cannot start" exit code before the crash can happen. Other
/// lines are printed as Raylib prints them.
/// </summary>
internal static unsafe partial class WindowSystemWatch
{
    private const string InitFailed = "GLFW: Failed to initialize GLFW";
    private const string WindowFailed = "GLFW: Failed to initialize Window";
    private const string GlfwError = "GLFW: Error:";

    private static string? _lastGlfwError;

    /// <summary>Routes Raylib's log through the watch; call before opening the window.</summary>
    public static void Install() => Raylib.SetTraceLogCallback(&OnTrace);

    /// <summary>What to tell the player for a log line of Raylib's, or null when the line is no fatal failure.</summary>
    public static string? Explain(string line, string? lastGlfwError, string? display)
    {
        string detail = lastGlfwError is null ? string.Empty : $" ({lastGlfwError})";
        if (line.StartsWith(InitFailed, StringComparison.Ordinal))
        {
            return $"The game's window could not be opened: the window system did not start on the display \"{display}\"{detail}.\n"
                + $"Is the X server still running? To run without a desktop, use a virtual display: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/CityGiants.Desktop   (Debian/Ubuntu: {NativeFailure.InstallXvfb})";
        }
        if (line.StartsWith(WindowFailed, StringComparison.Ordinal))
        {
            return NativeFailure.WindowFailed + (detail.Length > 0 ? $"\nThe window system said{detail}." : string.Empty);
        }
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        string line = Format(text, args);
        Console.WriteLine($"{Prefix(level)}: {line}");
        if (line.StartsWith(GlfwError, StringComparison.Ordinal))
        {
            _lastGlfwError = line;
        }
        string? fatal = Explain(line, _lastGlfwError, Environment.GetEnvironmentVariable("DISPLAY"));
        if (fatal is not null)
        {
            Console.Error.WriteLine($"error: {fatal}");
            Console.Out.Flush();
            Console.Error.Flush();
            // Returning would hand control back to Raylib, which crashes on the missing context.
            Environment.Exit(Program.CANNOT_START);
        }
    }

    private static string Prefix(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Trace => "TRACE",
        TraceLogLevel.Debug => "DEBUG",
        TraceLogLevel.Info => "INFO",
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        TraceLogLevel.Fatal => "FATAL",
        _ => "LOG",
    };

    private static string Format(sbyte* text, sbyte* args)
    {
        if (OperatingSystem.IsWindows())
        {
            return Marshal.PtrToStringUTF8((IntPtr)text) ?? string.Empty;
        }
        const int Size = 1024;
        byte* buffer = stackalloc byte[Size];
        int written = VsnPrintf(buffer, Size, text, args);
        return written < 0 ? Marshal.PtrToStringUTF8((IntPtr)text) ?? string.Empty : Marshal.PtrToStringUTF8((IntPtr)buffer) ?? string.Empty;
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
