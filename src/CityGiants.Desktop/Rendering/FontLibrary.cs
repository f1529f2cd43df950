using System.Diagnostics;
using CityGiants.Engine.Diagnostics;
using Raylib_cs;

namespace CityGiants.Desktop.Rendering;

/// <summary>
/// The interface's typeface (DejaVu Sans, regular and bold), found in the game's own fonts folder
/// (packaged builds), through fontconfig or in the usual font folders and loaded at each pixel size the interface asks for. Without it, Raylib's own font.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private static readonly string[] Folders =
    [
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF", "/usr/local/share/fonts",
        "/usr/share/fonts/truetype", "/Library/Fonts", "C:\\Windows\\Fonts",
    ];

    // Printable ASCII plus the few signs the interface writes.
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<(int Size, bool Bold), Font> _fonts = [];
    private readonly string? _regular;
    private readonly string? _bold;

    public FontLibrary()
    {
        _regular = Find("DejaVu Sans", "DejaVuSans.ttf");
        _bold = Find("DejaVu Sans:bold", "DejaVuSans-Bold.ttf") ?? _regular;
        if (_regular is null)
        {
            Log.Warning("[Host] DejaVu Sans not found (install fonts-dejavu-core); using Raylib's built-in font.");
        }
    }

    public Font Get(float pixelSize, bool bold)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), 6, 256);
        if (_fonts.TryGetValue((size, bold), out Font font))
        {
            return font;
        }
        string? path = bold ? _bold : _regular;
        font = path is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        if (path is not null)
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        _fonts[(size, bold)] = font;
        return font;
    }

    private static string? Find(string pattern, string fileName)
    {
        // The packaged game carries its typeface (Windows and macOS have no DejaVu of their own).
        string shipped = Path.Combine(AppContext.BaseDirectory, "fonts", fileName);
        if (File.Exists(shipped))
        {
            return shipped;
        }
        string? viaFontconfig = AskFontconfig(pattern);
        if (viaFontconfig is not null && Path.GetFileName(viaFontconfig).Equals(fileName, StringComparison.OrdinalIgnoreCase) && File.Exists(viaFontconfig))
        {
            return viaFontconfig;
        }
        foreach (string folder in Folders)
        {
            string candidate = Path.Combine(folder, fileName);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using Process? p = Process.Start(info);
            if (p is null)
            {
                return null;
            }
            string output = p.StandardOutput.ReadToEnd().Trim();
            return p.WaitForExit(2000) && p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        list.AddRange(['×', '…', '•', '–', '—', '€', '£', '°', '’']);
        return [.. list];
    }

    public void Dispose()
    {
        foreach (Font font in _fonts.Values)
        {
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.UnloadFont(font);
            }
        }
        _fonts.Clear();
    }
}
