using System.Diagnostics;
using CityGiants.Desktop.Audio;
using CityGiants.Desktop.Input;
using CityGiants.Desktop.Rendering;
using CityGiants.Engine.Audio;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Input;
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

    public static int Run(HostOptions options)
    {
        if (!OpenWindow(options.Width, options.Height, vsync: options.ScreenshotPath is null))
        {
            Console.Error.WriteLine($"error: {NativeFailure.WindowFailed}");
            return Program.CANNOT_START;
        }
        try
        {
            return Loop(options);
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
        using var audio = new AudioOutput();
        using var scene = new SceneRenderer();
        using var ui = new UiRenderer();
        var input = new InputFeeder();
        var keys = new KeyTaps(RaylibKeys.Instance);
        InputSystem devices = session.World.GetSystem<InputSystem>();
        ScreenSystem screen = session.World.GetSystem<ScreenSystem>();
        AudioSystem sounds = session.World.GetSystem<AudioSystem>();
        var clock = Stopwatch.StartNew();
        bool paused = false;
        bool shotTaken = false;
        bool shotWritten = true;
        while (!Raylib.WindowShouldClose())
        {
            keys.BeginFrame();
            HandleWindowKeys(keys, ref paused);
            int width = Raylib.GetScreenWidth();
            int height = Raylib.GetScreenHeight();
            screen.SetSize(width, height);
            float dpi = Raylib.GetWindowScaleDPI().X;
            if (float.IsFinite(dpi) && dpi > 0f && dpi != screen.DpiScale)
            {
                screen.SetDpiScale(dpi);
            }
            if (!paused)
            {
                input.Feed(devices, keys, height);
                session.World.Step(Raylib.GetFrameTime());
            }
            Raylib.BeginDrawing();
            Camera? camera = Camera.Main;
            SkyPainter.Paint(camera?.BackgroundColor ?? scene.Sky, width, height);
            scene.Draw(camera, width, height);
            ui.DrawWorldCanvases(camera);
            ui.DrawScreenCanvases();
            if (paused)
            {
                ui.DrawPauseOverlay(width, height);
            }
            bool shoot = options.ScreenshotPath is not null && !shotTaken && clock.Elapsed.TotalSeconds >= options.ScreenshotAt;
            if (shoot)
            {
                Rlgl.DrawRenderBatchActive();
                shotWritten = Screenshot.Save(options.ScreenshotPath!);
                shotTaken = true;
            }
            Raylib.EndDrawing();
            audio.Drain(sounds);
            if (shotTaken)
            {
                break;
            }
        }
        Log.Debug("[Host] Closing; saving settings.");
        return shotWritten ? 0 : 1;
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
