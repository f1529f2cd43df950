using System.Diagnostics;
using System.Globalization;
using CityGiants.Desktop.Hosting;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Timing;
using CityGiants.Game.Core;
using CityGiants.Game.Round;
using CityGiants.Game.Giants;
using CityGiants.Game.Scenes;
using CityGiants.Game.Screens;

namespace CityGiants.Desktop.Bench;

/// <summary>
/// Whole frames of a real round in the window, as the player sees it: the start screen, a round the
/// bot plays (HUD, name panels, markers, arrows, effects), the pause overlay and the results
/// screen. Each stage is stepped and drawn at the headless runner's fixed frame step after a warm-up
/// and reports its median and 95th-percentile frame time and the bytes allocated per frame.
/// </summary>
internal static class RoundFrameBenchmark
{
    /// <summary>Frames each stage is drawn before it is measured, so caches and compiled code are warm.</summary>
    public const int WARMUP = 90;

    /// <summary>Game seconds the bot plays before the round is measured, so the city is busy.</summary>
    public const float PLAY_FROM = 12f;

    private const float DT = HeadlessRunner.FRAME_DELTA;

    /// <summary>What one stage measured.</summary>
    internal readonly record struct Stage(string Name, double MedianMs, double P95Ms, double BytesPerFrame, long MostBytes, double StepBytesPerFrame);

    public static List<Stage> Run(HostOptions options, int frames, TextWriter output)
    {
        var stages = new List<Stage>();
        using GameSession session = GameSession.Start(options, LogLevel.Warning);
        using var view = new WindowView(session.World);
        var bot = new RoundBot(session.World);
        for (int i = 0; i < HeadlessRunner.MAX_WAIT_FRAMES && !CityWaits(session); i++)
        {
            Frame(session, view, paused: false);
        }
        if (!CityWaits(session))
        {
            output.WriteLine("round frames: the city did not load");
            return stages;
        }
        stages.Add(Measure("start screen", frames, session, view, bot: null, paused: false));

        GameUIManager.Instance!.GameStart();
        StartScreenManager.Instance!.GameStart();
        bot.BeginRound();
        for (float played = 0f; played < PLAY_FROM && Time.TimeScale > 0f; played += Time.DeltaTime)
        {
            bot.Steer();
            Frame(session, view, paused: false);
        }
        stages.Add(Measure("play", frames, session, view, bot, paused: false));
        stages.Add(Measure("pause", frames, session, view, bot: null, paused: true));

        // The rest of the round undrawn, as fast as it steps.
        for (int i = 0; i < HeadlessRunner.MAX_FRAMES && Time.TimeScale > 0f; i++)
        {
            bot.Steer();
            session.World.Step(DT);
        }
        bot.EndRound();
        stages.Add(Measure("results", frames, session, view, bot: null, paused: false));
        foreach (Stage s in stages)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"round frame, {s.Name}: median {s.MedianMs:F2} ms, p95 {s.P95Ms:F2} ms, {1000.0 / s.MedianMs:F1} fps, {s.BytesPerFrame:F1} bytes per frame (most {s.MostBytes}; {s.StepBytesPerFrame:F1} in the step)"));
        }
        return stages;
    }

    private static bool CityWaits(GameSession session) =>
        session.World.Scenes.ActiveSceneName == GameScenes.CITY && GameManager.Instance is { IsDestroyed: false }
        && StartScreenManager.Instance is not null && GameUIManager.Instance is not null && PlayerController.Player is { IsDestroyed: false };

    private static Stage Measure(string name, int frames, GameSession session, WindowView view, RoundBot? bot, bool paused)
    {
        var times = new double[frames];
        long total = 0;
        long most = 0;
        long stepTotal = 0;
        var clock = new Stopwatch();
        for (int f = -WARMUP; f < frames; f++)
        {
            clock.Restart();
            long before = GC.GetAllocatedBytesForCurrentThread();
            bot?.Steer();
            long stepBytes = Frame(session, view, paused);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (f >= 0)
            {
                stepTotal += stepBytes;
                times[f] = clock.Elapsed.TotalMilliseconds;
                total += bytes;
                most = Math.Max(most, bytes);
            }
        }
        Array.Sort(times);
        return new Stage(name, times[frames / 2], times[Math.Min(frames - 1, (int)(frames * 0.95))], (double)total / frames, most, (double)stepTotal / frames);
    }

    // One frame of the window's loop at the fixed step (a paused host steps nothing and draws the
    // overlay); returns the bytes the step allocated.
    private static long Frame(GameSession session, WindowView view, bool paused)
    {
        view.SyncScreen();
        long before = GC.GetAllocatedBytesForCurrentThread();
        if (!paused)
        {
            session.World.Step(DT);
        }
        long step = GC.GetAllocatedBytesForCurrentThread() - before;
        view.Draw(paused);
        return step;
    }
}
