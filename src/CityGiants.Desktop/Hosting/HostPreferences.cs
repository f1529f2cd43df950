using System.Numerics;
using CityGiants.Desktop.Input;
using CityGiants.Desktop.Preferences;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Input;
using Raylib_cs;
using Prefs = CityGiants.Desktop.Preferences.Preferences;

namespace CityGiants.Desktop.Hosting;

/// <summary>
/// The preferences of a window session: loaded from the data folder, put into the window, the
/// renderers, the sound and the input whenever they change, and saved on the way out with the
/// window's last size, corner and fullscreen state. A window size given on the command line wins
/// for that session and is not remembered.
/// </summary>
internal sealed class HostPreferences
{
    private readonly PreferencesFile _file;
    private readonly bool _remembersWindow;
    private readonly bool _pacesFrames;

    private HostPreferences(PreferencesFile file, Prefs current, bool remembersWindow, bool pacesFrames)
    {
        _file = file;
        Current = current;
        _remembersWindow = remembersWindow;
        _pacesFrames = pacesFrames;
    }

    public Prefs Current { get; }

    /// <summary>Loads the preferences of <paramref name="folder"/>; a window size or picture asked for on the command line comes first.</summary>
    public static HostPreferences Load(string folder, HostOptions options)
    {
        var file = PreferencesFile.InFolder(folder);
        Prefs current = file.Load();
        bool scripted = options.ScreenshotPath is not null;
        return new HostPreferences(file, current, remembersWindow: !options.Windowed && !scripted, pacesFrames: !scripted);
    }

    /// <summary>The size the window opens at.</summary>
    public (int Width, int Height) OpeningSize(HostOptions options) =>
        _remembersWindow ? (Current.WindowWidth, Current.WindowHeight) : (options.Width, options.Height);

    /// <summary>After the window opened: back to its last corner, if that is still on a screen, and to fullscreen if it was.</summary>
    public void PlaceWindow()
    {
        if (!_remembersWindow)
        {
            return;
        }
        if (Current.WindowX is int x && Current.WindowY is int y)
        {
            int count = Math.Clamp(Raylib.GetMonitorCount(), 0, 16);
            Span<ScreenArea> screens = stackalloc ScreenArea[count];
            for (int i = 0; i < count; i++)
            {
                Vector2 at = Raylib.GetMonitorPosition(i);
                screens[i] = new ScreenArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            }
            if (WindowPlacement.IsReachable(x, y, Current.WindowWidth, screens))
            {
                Raylib.SetWindowPosition(x, y);
            }
            else
            {
                Log.Debug($"[Preferences] The window's last corner ({x}, {y}) is on no screen now; it opens where the system puts it.");
            }
        }
        if (Current.Fullscreen && !IsFullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Switches between fullscreen and the window, and remembers which.</summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Current.Fullscreen = IsFullscreen;
    }

    /// <summary>Notes the window's size and corner while it is a window (fullscreen would give the screen's).</summary>
    public void TrackWindow()
    {
        if (!_remembersWindow || IsFullscreen || Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized())
        {
            return;
        }
        Current.WindowWidth = Math.Clamp(Raylib.GetScreenWidth(), Prefs.MIN_WINDOW_WIDTH, Prefs.MAX_WINDOW_SIDE);
        Current.WindowHeight = Math.Clamp(Raylib.GetScreenHeight(), Prefs.MIN_WINDOW_HEIGHT, Prefs.MAX_WINDOW_SIDE);
        Vector2 corner = Raylib.GetWindowPosition();
        if (float.IsFinite(corner.X) && float.IsFinite(corner.Y))
        {
            Current.WindowX = (int)corner.X;
            Current.WindowY = (int)corner.Y;
        }
    }

    /// <summary>Puts every preference where it acts: sound, picture, pacing, sticks and keys. Cheap; call after any change.</summary>
    public void Apply(WindowView view, InputSystem input, InputFeeder feeder)
    {
        Prefs p = Current;
        view.Audio.SetMasterVolume(p.Mute ? 0f : p.MasterVolume);
        view.Audio.EffectsVolume = p.EffectsVolume;
        view.Scene.Shadows = p.Shadows;
        view.Scene.ParticleStride = p.ParticleStride;
        view.ShowFps = p.ShowFps;
        view.RenderScale = p.RenderScale;
        view.CameraShake = p.CameraShake;
        input.GamepadDeadZone = p.DeadZone;
        feeder.Bindings = p.Keys;
        if (_pacesFrames)
        {
            if (p.FrameLimit == FrameLimit.VSync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            Raylib.SetTargetFPS(p.TargetFps);
        }
    }

    /// <summary>Goes fullscreen or back to the window when the preference says otherwise than the window is.</summary>
    public void SyncFullscreen()
    {
        if (Current.Fullscreen != IsFullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Sets the window to a size chosen on the settings page (leaving fullscreen first).</summary>
    public void ResizeWindow(int width, int height)
    {
        if (IsFullscreen)
        {
            ToggleFullscreen();
        }
        // No bigger than the screen the window is on: a window past its edges cannot be grabbed.
        int monitor = Raylib.GetCurrentMonitor();
        int screenW = Raylib.GetMonitorWidth(monitor);
        int screenH = Raylib.GetMonitorHeight(monitor);
        if (screenW > 0 && screenH > 0)
        {
            width = Math.Min(width, screenW);
            height = Math.Min(height, screenH);
        }
        Raylib.SetWindowSize(width, height);
        Current.WindowWidth = width;
        Current.WindowHeight = height;
    }

    /// <summary>Saves the preferences (the window as last seen included); never throws.</summary>
    public void Save() => _file.Save(Current);
}
