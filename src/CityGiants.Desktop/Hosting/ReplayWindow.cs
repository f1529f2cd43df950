using System.Globalization;
using CityGiants.Desktop.Input;
using CityGiants.Desktop.Replays;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Diagnostics;
using Raylib_cs;

namespace CityGiants.Desktop.Hosting;

/// <summary>
/// Plays a record back in the window as it was played: the recorded frames at their own pace, at
/// 1×, 2× or 4× (keys 1, 2, 4), paused and resumed with Space or Esc, a frame at a time with the
/// right arrow while paused, and the results screen at the end. The window's own input never
/// reaches the game; nothing is paid, saved or recorded.
/// </summary>
internal static class ReplayWindow
{
    /// <summary>Recorded frames one window frame may play at most (a stall never runs the whole record at once).</summary>
    private const int MAX_FRAMES_PER_DRAW = 32;

    public static int Run(HostOptions options)
    {
        ReplayRecord record;
        try
        {
            record = ReplayFile.Load(options.ReplayPath!);
        }
        catch (ReplayFileException e)
        {
            Console.Error.WriteLine($"error: cannot replay {options.ReplayPath}: {e.Message}");
            return ReplayRunner.REFUSED;
        }
        if (!WindowHost.OpenWindow(record.Width, record.Height, vsync: true))
        {
            Console.Error.WriteLine($"error: {NativeFailure.WindowFailed}");
            return Program.CANNOT_START;
        }
        try
        {
            return Loop(options, record);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(HostOptions options, ReplayRecord record)
    {
        using GameSession session = GameSession.Start(options, LogLevel.Debug, record);
        using var view = new WindowView(session.World);
        var replay = new ReplaySession(record, session);
        ScreenSystem screen = session.World.GetSystem<ScreenSystem>();
        var keys = new KeyTaps(RaylibKeys.Instance);
        bool paused = false;
        int speed = 1;
        double shown = 0, played = 0;
        string status = Status(speed, paused, replay);
        bool wasFinished = false;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Raylib.WindowShouldClose())
        {
            keys.BeginFrame();
            bool changed = Controls(keys, ref paused, ref speed, out bool stepOne);
            int frames = 0;
            if (!replay.Finished)
            {
                if (paused)
                {
                    if (stepOne && replay.StepFrame())
                    {
                        frames++;
                    }
                }
                else
                {
                    // Recorded time follows real time times the speed.
                    shown += Raylib.GetFrameTime() * speed;
                    while (played < shown && frames < MAX_FRAMES_PER_DRAW && replay.StepFrame())
                    {
                        played += session.World.Clock.UnscaledDeltaTime;
                        frames++;
                    }
                    if (played < shown - 0.25)
                    {
                        // Far behind (a slow machine): do not try to catch up in a rush later.
                        shown = played;
                    }
                }
                FollowRecordedSize(screen);
            }
            if (changed || replay.Finished != wasFinished)
            {
                wasFinished = replay.Finished;
                status = Status(speed, paused, replay);
                if (replay.Finished)
                {
                    Console.WriteLine($"replay: {(replay.FirstDifference is { } difference ? $"DIFFERS from the record at {difference}" : "matches the record")}");
                }
            }
            // --screenshot: a picture of the replay at the asked time, then quit (for looking at it without a screen).
            bool shoot = options.ScreenshotPath is not null && clock.Elapsed.TotalSeconds >= options.ScreenshotAt;
            view.Caption = status;
            bool written = view.Draw(paused, shoot ? options.ScreenshotPath : null);
            if (shoot)
            {
                return written ? 0 : 1;
            }
        }
        return 0;
    }

    private static bool Controls(KeyTaps keys, ref bool paused, ref int speed, out bool stepOne)
    {
        bool changed = false;
        if (keys.Pressed(KeyboardKey.Space) || keys.Pressed(KeyboardKey.Escape))
        {
            paused = !paused;
            changed = true;
        }
        foreach ((KeyboardKey key, int factor) in SpeedKeys)
        {
            if (keys.Pressed(key) && speed != factor)
            {
                speed = factor;
                changed = true;
            }
        }
        stepOne = paused && (keys.Pressed(KeyboardKey.Right) || keys.Pressed(KeyboardKey.Period));
        return changed;
    }

    private static readonly (KeyboardKey Key, int Factor)[] SpeedKeys =
        [(KeyboardKey.One, 1), (KeyboardKey.Two, 2), (KeyboardKey.Four, 4), (KeyboardKey.Kp1, 1), (KeyboardKey.Kp2, 2), (KeyboardKey.Kp4, 4)];

    // The game lays its screens out for the recorded size; the window follows it.
    private static void FollowRecordedSize(ScreenSystem screen)
    {
        if (Raylib.GetScreenWidth() != screen.Width || Raylib.GetScreenHeight() != screen.Height)
        {
            Raylib.SetWindowSize(screen.Width, screen.Height);
        }
    }

    private static string Status(int speed, bool paused, ReplaySession replay)
    {
        if (replay.Finished)
        {
            return replay.FirstDifference is { } difference
                ? $"Replay over: it differs from the record at {difference}"
                : "Replay over: it played exactly as recorded";
        }
        string state = paused ? "paused: Space resumes, Right steps a frame" : "Space pauses";
        return string.Create(CultureInfo.InvariantCulture, $"Replay at {speed}x  |  {state}  |  1, 2, 4 set the speed");
    }
}
