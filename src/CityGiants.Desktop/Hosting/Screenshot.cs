/*
 * Reads the rendered frame back into a Raylib image and exports it to the absolute form of the
 * given path, creating the folder first and returning whether the export succeeded.
 */
using CityGiants.Engine.Diagnostics;
using Raylib_cs;

namespace CityGiants.Desktop.Hosting;

/// <summary>Writes what is on the screen now to a PNG file (call before the frame ends).</summary>
internal static class Screenshot
{
    public static bool Save(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            bool ok = Raylib.ExportImage(image, full);
            if (ok)
            {
                Log.Debug($"[Host] Screenshot written to {full}.");
            }
            else
            {
                Log.Error($"[Host] Could not write the screenshot {full}.");
            }
            return ok;
        }
        finally
        {
            // The pixels sit in native memory that the garbage collector does not manage, so they
            // are released even when a call above throws.
            Raylib.UnloadImage(image);
        }
    }
}
