using System.Diagnostics;
using CityGiants.Desktop.Input;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Input;
using CityGiants.Engine.Storage;
using CityGiants.Game.Core;
using Raylib_cs;

namespace CityGiants.Desktop.Hosting;

/// <summary>
/// The game in a window: each frame it feeds the window's input and size to the engine, steps the
/// world by the real frame time (unless paused), draws the scene and the interface, and plays the
/// sounds the game asked for. F11 or Alt+Enter switch fullscreen, Esc pauses, closing saves.
/// </summary>
internal static class WindowHost
{
    public const string TITLE = "City Giants";

    /// <summary>Money a tour in its own scratch folder starts with.</summary>
    private const int TOUR_MONEY = 500;

    /// <summary>How long the window tells of saved progress that could not be read and was kept aside.</summary>
    private const double LOAD_NOTICE_SECONDS = 15;

    public static int Run(HostOptions options)
    {
        if (!OpenWindow(options.Width, options.Height, vsync: options.ScreenshotPath is null && options.TourDir is null))
        {
            Console.Error.WriteLine($"error: {NativeFailure.WindowFailed}");
            return Program.CANNOT_START;
        }
        try
        {
            return options.TourDir is not null ? Tour(options) : Loop(options);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Opens the window (Esc does not close it); false when no OpenGL window could be made.</summary>
    public static bool OpenWindow(int width, int height, bool vsync)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, TITLE);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        return true;
    }

    private static int Loop(HostOptions options)
    {
        using GameSession session = GameSession.Start(options, LogLevel.Debug);
        using var view = new WindowView(session.World);
        var input = new InputFeeder();
        var keys = new KeyTaps(RaylibKeys.Instance);
        InputSystem devices = session.World.GetSystem<InputSystem>();
        var clock = Stopwatch.StartNew();
        bool paused = false;
        bool shotWritten = true;
        while (!Raylib.WindowShouldClose())
        {
            keys.BeginFrame();
            HandleWindowKeys(keys, ref paused);
            view.SyncScreen();
            if (!paused)
            {
                input.Feed(devices, keys, Raylib.GetScreenHeight());
                session.World.Step(Raylib.GetFrameTime());
            }
            bool shoot = options.ScreenshotPath is not null && clock.Elapsed.TotalSeconds >= options.ScreenshotAt;
            string? notice = session.SaveNotice
                ?? (clock.Elapsed.TotalSeconds < LOAD_NOTICE_SECONDS ? session.Settings.LoadProblem : null);
            shotWritten = view.Draw(paused, shoot ? options.ScreenshotPath : null, notice);
            if (shoot)
            {
                break;
            }
        }
        Log.Debug("[Host] Closing; saving settings.");
        if (!session.SaveOnExit())
        {
            Console.Error.WriteLine($"error: {session.ExitSaveFailure}");
            return Program.SAVE_FAILED;
        }
        return shotWritten ? 0 : 1;
    }

    private static int Tour(HostOptions options)
    {
        string? scratch = options.DataDir is null ? Path.Combine(Path.GetTempPath(), "citygiants-tour-" + Guid.NewGuid().ToString("N")) : null;
        HostOptions run = options with { DataDir = options.DataDir ?? scratch, Seed = options.Seed ?? HostOptions.DEFAULT_TOUR_SEED };
        try
        {
            using GameSession session = GameSession.Start(run, LogLevel.Warning);
            if (scratch is not null)
            {
                // A fresh save has no money; enough for the shop's picture to show a purchase.
                StoredSettings.SetInt(StoredKeys.Money, TOUR_MONEY);
            }
            using var view = new WindowView(session.World);
            return new PhotoTour(options.TourDir!, session.World, new WindowTourLens(view), Console.Out).Run();
        }
        finally
        {
            if (scratch is not null && Directory.Exists(scratch))
            {
                Directory.Delete(scratch, recursive: true);
            }
        }
    }

    private static void HandleWindowKeys(KeyTaps keys, ref bool paused)
    {
        if (WindowKeys.TogglesFullscreen(keys))
        {
            Raylib.ToggleBorderlessWindowed();
        }
        if (WindowKeys.TogglesPause(keys))
        {
            paused = !paused;
        }
    }
}
