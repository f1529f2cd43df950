using System.Diagnostics;
using System.Runtime.InteropServices;
using CityGiants.Desktop.Input;
using CityGiants.Desktop.Menus;
using CityGiants.Desktop.Preferences;
using CityGiants.Desktop.Replays;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Input;
using CityGiants.Engine.Storage;
using CityGiants.Game.Core;
using Raylib_cs;

namespace CityGiants.Desktop.Hosting;

/// <summary>
/// The game in a window: each frame it feeds the window's input and size to the engine, steps the
/// world by the real frame time (unless paused), draws the scene and the interface, and plays the
/// sounds the game asked for. F11 or Alt+Enter switch fullscreen, Esc opens the menu, closing saves.
/// </summary>
internal static class WindowHost
{
    public const string TITLE = "City Giants";

    /// <summary>Money a tour in its own scratch folder starts with: enough for the speed upgrade, not for the people gain after it.</summary>
    public const int TOUR_MONEY = 320;

    /// <summary>How long the window tells of saved progress that could not be read and was kept aside.</summary>
    private const double LOAD_NOTICE_SECONDS = 15;

    public static int Run(HostOptions options)
    {
        if (options.TourDir is not null)
        {
            if (!OpenWindow(options.Width, options.Height, vsync: false))
            {
                Console.Error.WriteLine($"error: {NativeFailure.WindowFailed}");
                return Program.CANNOT_START;
            }
            try
            {
                return Tour(options);
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }
        using GameSession? session = StartWithWindow(options, vsync: options.ScreenshotPath is null, out HostPreferences preferences);
        if (session is null)
        {
            Console.Error.WriteLine($"error: {NativeFailure.WindowFailed}");
            return Program.CANNOT_START;
        }
        try
        {
            preferences.PlaceWindow();
            return Loop(options, session, preferences);
        }
        finally
        {
            preferences.TrackWindow();
            preferences.Save();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Starts the game and opens its window together: the game starts on a worker thread while this
    /// one reads the preferences (they give the window its size) and opens the window, then waits
    /// for the game. Null, with the game closed again, when no window
    /// could be made. An unusable data folder throws <see cref="SessionStartException"/> before the
    /// window opens.
    /// </summary>
    internal static GameSession? StartWithWindow(HostOptions options, bool vsync, out HostPreferences preferences)
    {
        // Nothing is collected until the first start screen is up (see Loop); a start that fails ends the process.
        StartAllowance.Begin();
        // The console keeps to warnings and errors unless --verbose asks for the debug lines.
        Task<GameSession> starting = GameSession.StartBehind(options, LogLevel.Warning, out string folder);
        bool opened;
        try
        {
            preferences = HostPreferences.Load(folder, options);
            (int width, int height) = preferences.OpeningSize(options);
            opened = OpenWindow(width, height, vsync);
        }
        catch
        {
            CloseOnceStarted(starting);
            throw;
        }
        if (!opened)
        {
            CloseOnceStarted(starting);
            return null;
        }
        try
        {
            return starting.GetAwaiter().GetResult();
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
    }

    // The window did not open: the game started behind it is closed as a session is (its settings saved).
    private static void CloseOnceStarted(Task<GameSession> starting)
    {
        try
        {
            starting.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception e)
        {
            // What stopped the window is what the player is told; this is for the log.
            Log.Error($"[Host] The game did not start either: {e}");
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
        WindowSystemWatch.Install();
        Raylib.InitWindow(width, height, TITLE);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Rendering.GameIcon.SetOnWindow();
        Raylib.SetWindowMinSize(640, 360);
        return true;
    }

    private static int Loop(HostOptions options, GameSession session, HostPreferences preferences)
    {
        using var view = new WindowView(session.World);
        var input = new InputFeeder();
        var keys = new KeyTaps(RaylibKeys.Instance);
        InputSystem devices = session.World.GetSystem<InputSystem>();
        // Recording starts before the preferences reach the devices: the stick's dead zone plays too.
        var recording = new SessionRecording(session, "window");
        preferences.Apply(view, devices, input);
        var menu = new MenuHost(preferences, view, devices, input) { Recorder = recording.Recorder };
        var clock = Stopwatch.StartNew();
        bool shotWritten = true;
        // Ctrl+C in a terminal or a polite kill closes the game as the window's close button does, saving first.
        bool stopAsked = false;
        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using PosixSignalRegistration terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        var pace = new LoadingPace();
        // Input is read after each shown frame, whose end polls it; a loading step between shown frames reads none.
        bool shown = true;
        bool starting = true;
        while (!Raylib.WindowShouldClose() && !Volatile.Read(ref stopAsked) && !menu.QuitAsked)
        {
            if (shown)
            {
                keys.BeginFrame();
                if (WindowKeys.TogglesFullscreen(keys, preferences.Current.Keys) && !menu.Menu.Capturing)
                {
                    preferences.ToggleFullscreen();
                    menu.Menu.RefreshAll();
                }
                menu.Update(keys, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetFrameTime());
                preferences.TrackWindow();
            }
            view.SyncScreen();
            // An open menu freezes the host's stepping; the game's own time scale is never touched.
            bool paused = menu.Menu.IsOpen;
            if (!paused)
            {
                if (shown)
                {
                    input.Feed(devices, keys, Raylib.GetScreenHeight());
                }
                float delta = FrameStep(Raylib.GetFrameTime());
                recording.BeforeStep(delta);
                session.World.Step(delta);
                recording.AfterStep();
                menu.AfterStep();
                if (recording.RoundJustEnded)
                {
                    recording.RoundJustEnded = false;
                    RoundRecords.Save(recording.ToRecord(), options.RecordPath, session.DataFolder);
                }
            }
            shown = paused || pace.Shows(RoundView.Loading);
            if (!shown)
            {
                continue;
            }
            bool shoot = options.ScreenshotPath is not null && clock.Elapsed.TotalSeconds >= options.ScreenshotAt;
            string? notice = session.SaveNotice
                ?? (clock.Elapsed.TotalSeconds < LOAD_NOTICE_SECONDS ? session.LoadProblem : null);
            shotWritten = view.Draw(paused, shoot ? options.ScreenshotPath : null, notice);
            if (starting && !RoundView.Loading)
            {
                // The first start screen is up: the collector may run again.
                starting = false;
                StartAllowance.End();
            }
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

        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            Volatile.Write(ref stopAsked, true);
        }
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
                StoredSettings.SetInt(StoredKeys.MONEY, TOUR_MONEY);
            }
            using var view = new WindowView(session.World);
            // The menu the tour shows runs on preferences of its own, so a tour changes nothing of the player's.
            var menu = new GameMenu(new Preferences.Preferences());
            view.Menu = menu;
            var tour = new PhotoTour(options.TourDir!, session.World, new WindowTourLens(view), Console.Out);
            tour.Stage.Menu = menu;
            return tour.Run();
        }
        finally
        {
            if (scratch is not null && Directory.Exists(scratch))
            {
                Directory.Delete(scratch, recursive: true);
            }
        }
    }

    /// <summary>
    /// The window's frame time in whole tenths of a millisecond: finer than any display's frame,
    /// and a record of a round's frame times then packs into a few KB.
    /// </summary>
    internal static float FrameStep(float seconds) => MathF.Round(seconds * 10_000f) / 10_000f;
}
