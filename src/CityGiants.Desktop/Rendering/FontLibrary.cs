using System.Diagnostics;
using CityGiants.Engine.Diagnostics;
using Raylib_cs;

namespace CityGiants.Desktop.Rendering;

/// <summary>
/// The interface's typeface (DejaVu Sans, regular and bold), found in the game's own fonts folder
/// (packaged builds), in the usual font folders or through fontconfig, and loaded the first time a
/// size is asked for. Small text gets a font of its own pixel size; larger text is drawn from the
/// next size of a ladder a few per cent apart, so a panel that grows as a giant walks up loads a
/// handful of fonts rather than one for every pixel. Without the typeface, Raylib's own font.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>
    /// Tried in order, first match wins; subfolders are not searched.
    /// </summary>
    private static readonly string[] Folders =
    [
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF", "/usr/local/share/fonts",
        "/usr/share/fonts/truetype", "/Library/Fonts", "C:\\Windows\\Fonts",
    ];

    // Printable ASCII plus the few signs the interface writes.
    private static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>Sizes up to this many pixels are loaded as asked; above, sizes go up the ladder.</summary>
    public const int EXACT_UP_TO = 16;

    /// <summary>Each size of the ladder is at least this much larger than the one below.</summary>
    public const float LADDER_STEP = 1.15f;

    public const int MIN_SIZE = 6;
    public const int MAX_SIZE = 256;

    private static readonly int[] Ladder = BuildLadder();

    private readonly Dictionary<(int Size, bool Bold), Font> _fonts = new((EXACT_UP_TO + Ladder.Length) * 2);
    private readonly string? _regular;
    private readonly string? _bold;
    // The paths as null-terminated UTF-8, so a font loaded mid-round makes no string for the call.
    private readonly byte[]? _regularUtf8;
    private readonly byte[]? _boldUtf8;

    public FontLibrary()
    {
        _regular = Find("DejaVu Sans", "DejaVuSans.ttf");
        _bold = Find("DejaVu Sans:bold", "DejaVuSans-Bold.ttf") ?? _regular;
        _regularUtf8 = _regular is null ? null : System.Text.Encoding.UTF8.GetBytes(_regular + "\0");
        _boldUtf8 = _bold is null ? null : System.Text.Encoding.UTF8.GetBytes(_bold + "\0");
        if (_regular is null)
        {
            Log.Warning("[Host] DejaVu Sans not found (install fonts-dejavu-core); using Raylib's built-in font.");
        }
    }

    public unsafe Font Get(float pixelSize, bool bold)
    {
        int size = LoadedSize(pixelSize);
        if (_fonts.TryGetValue((size, bold), out Font font))
        {
            return font;
        }
        byte[]? path = bold ? _boldUtf8 : _regularUtf8;
        if (path is null)
        {
            font = Raylib.GetFontDefault();
        }
        else
        {
            fixed (byte* file = path)
            {
                fixed (int* codepoints = Codepoints)
                {
                    font = Raylib.LoadFontEx((sbyte*)file, size, codepoints, Codepoints.Length);
                }
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        _fonts[(size, bold)] = font;
        return font;
    }

    /// <summary>The pixel size of the font that text of <paramref name="pixelSize"/> is drawn with (scaled down to it).</summary>
    public static int LoadedSize(float pixelSize)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), MIN_SIZE, MAX_SIZE);
        if (size <= EXACT_UP_TO)
        {
            return size;
        }
        foreach (int step in Ladder)
        {
            if (step >= size)
            {
                return step;
            }
        }
        return MAX_SIZE;
    }

    private static int[] BuildLadder()
    {
        var sizes = new List<int>();
        int size = EXACT_UP_TO;
        while (size < MAX_SIZE)
        {
            size = Math.Min(MAX_SIZE, Math.Max(size + 1, (int)MathF.Ceiling(size * LADDER_STEP)));
            sizes.Add(size);
        }
        return [.. sizes];
    }

    private static string? Find(string pattern, string fileName)
    {
        // The packaged game carries its typeface (Windows and macOS have no DejaVu of their own).
        string shipped = Path.Combine(AppContext.BaseDirectory, "fonts", fileName);
        if (File.Exists(shipped))
        {
            return shipped;
        }
        foreach (string folder in Folders)
        {
            string candidate = Path.Combine(folder, fileName);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        // Asked last: running fc-match twice takes longer than the rest of the window's start-up.
        string? viaFontconfig = AskFontconfig(pattern);
        return viaFontconfig is not null && Path.GetFileName(viaFontconfig).Equals(fileName, StringComparison.OrdinalIgnoreCase) && File.Exists(viaFontconfig)
            ? viaFontconfig
            : null;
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
            // A slow exit, an error code or empty output counts as no answer, and Find moves on to
            // the folders.
            return p.WaitForExit(2000) && p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Starting a program that is not installed throws Win32Exception, which is expected on
            // systems without fontconfig.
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
        // Only listed characters are loaded into a font, so a new sign in the interface's text
        // must be added here too.
        list.AddRange(['×', '…', '•', '–', '—', '€', '£', '°', '’']);
        return [.. list];
    }

    public void Dispose()
    {
        foreach (Font font in _fonts.Values)
        {
            // The default font is cached when no file was found, but Raylib owns it and it must
            // not be unloaded here. Texture ids tell the two apart.
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.UnloadFont(font);
            }
        }
        _fonts.Clear();
    }
}
