using CityGiants.Engine.Diagnostics;
using Raylib_cs;

namespace CityGiants.Desktop.Rendering;

/// <summary>The painted icon as the window's icon, or as a PNG file for the installers.</summary>
internal static class GameIcon
{
    /// <summary>Side of the icon the window is given (the system scales it for the title bar and task bar).</summary>
    public const int WINDOW_SIZE = 64;

    /// <summary>Side of the icon file the installers use.</summary>
    public const int FILE_SIZE = 256;

    public static void SetOnWindow() => WithImage(WINDOW_SIZE, static image => Raylib.SetWindowIcon(image));

    /// <summary>Writes the icon as a PNG; false (with a log line) when it could not be written.</summary>
    public static bool Write(string path, int size = FILE_SIZE)
    {
        string full = Path.GetFullPath(path);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        bool written = false;
        WithImage(size, image => written = Raylib.ExportImage(image, full));
        if (!written)
        {
            Log.Error($"[Host] Could not write the icon {full}.");
        }
        return written;
    }

    private static unsafe void WithImage(int size, Action<Image> use)
    {
        byte[] pixels = IconPainter.Paint(size);
        fixed (byte* data = pixels)
        {
            // The image only borrows the pixels: nothing here hands it to Raylib's allocator.
            use(new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }
}
