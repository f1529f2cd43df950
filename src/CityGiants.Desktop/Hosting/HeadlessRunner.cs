using System.Diagnostics;
using System.Globalization;
using CityGiants.Desktop.Replays;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Rendering;
using CityGiants.Engine.Timing;
using CityGiants.Engine.UI;

namespace CityGiants.Desktop.Hosting;

/// <summary>
/// Runs the game without a window at a fixed frame step, as fast as the machine allows, and prints
/// a summary. Used for simulation and for measuring the game's own cost per step. Nothing is drawn,
/// so work only drawing reads is left out: particle effects, the rotation constraints that turn
/// panels toward the camera, the markers of off-screen rivals and the arrows around the player;
/// the game runs exactly as in the window.
/// </summary>
internal sealed partial class HeadlessRunner(HostOptions options, TextWriter output, TextWriter? errors = null)
{
    private readonly TextWriter _errors = errors ?? TextWriter.Null;
    private string? _shownSaveNotice;
    private int _shownFailures;

    /// <summary>Real seconds per frame: the game sees a steady 60 frames per second.</summary>
    public const float FRAME_DELTA = 1f / 60f;

    /// <summary>Frames the runner gives up after, so a game that never finishes cannot hang a script.</summary>
    public const int MAX_FRAMES = 60 * 60 * 60 * 4;

    private SessionRecording? _recording;

    public int Frames { get; private set; }

    /// <summary>Seconds simulated: frames times the frame step.</summary>
    public float SimulatedSeconds => Frames * FRAME_DELTA;

    /// <summary>Scaled game time that passed (zero while the game holds its time scale at 0).</summary>
    public float GameSeconds { get; private set; }

    public double WallSeconds { get; private set; }

    public int Run()
    {
        if (options.ServeRounds)
        {
            return ServeRounds();
        }
        using GameSession session = GameSession.Start(options, LogLevel.Warning);
        if (session.LoadProblem is { } loadProblem)
        {
            _errors.WriteLine($"warning: {loadProblem}.");
        }
        session.World.GetSystem<RenderWorld>().SimulatesEffects = false;
        session.World.GetSystem<CameraSystem>().AppliesConstraints = false;
        session.World.GetSystem<UISystem>().CanvasesDrawn = false;
        _recording = options.RecordPath is null ? null : new SessionRecording(session, "headless");
        var clock = Stopwatch.StartNew();
        int code = options.Rounds is int rounds ? RunRounds(session, rounds) : RunSeconds(session, options.Seconds);
        WallSeconds = clock.Elapsed.TotalSeconds;
        if (_recording is not null)
        {
            _recording.Stop();
            ReplayFile.Save(_recording.ToRecord(), options.RecordPath!);
        }
        if (options.Rounds is null)
        {
            PrintSummary(session);
        }
        else
        {
            PrintRoundsSummary();
        }
        if (!session.SaveOnExit())
        {
            _errors.WriteLine($"error: {session.ExitSaveFailure}");
            return code == 0 ? Program.SAVE_FAILED : code;
        }
        return code;
    }

    private int RunSeconds(GameSession session, float seconds)
    {
        while (Frames < MAX_FRAMES && SimulatedSeconds < seconds)
        {
            StepFrame(session);
        }
        return 0;
    }

    private void StepFrame(GameSession session)
    {
        _recording?.BeforeStep(FRAME_DELTA);
        if (Reloading)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            session.World.Step(FRAME_DELTA);
            NoteReloadFrame(Stopwatch.GetElapsedTime(start).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - bytes,
                session.World.Scenes.ActiveSceneName, session.World.ObjectCount);
        }
        else
        {
            session.World.Step(FRAME_DELTA);
        }
        _recording?.AfterStep();
        Frames++;
        // A save point that failed is said at once, not only at the end.
        string? notice = session.SaveNotice;
        int failures = session.FailedSaves;
        if (notice is not null && (!ReferenceEquals(notice, _shownSaveNotice) || failures != _shownFailures))
        {
            _errors.WriteLine($"error: {notice}");
        }
        _shownSaveNotice = notice;
        _shownFailures = failures;
        GameSeconds += Time.DeltaTime;
    }

    // What the runner does in place of a player's click, kept in the record when recording.
    private void Act(ReplayHostAction action)
    {
        _recording?.Recorder.HostAction(action);
        HostActions.Perform(action);
    }

    private void PrintSummary(GameSession session)
    {
        double factor = WallSeconds > 0 ? SimulatedSeconds / WallSeconds : double.PositiveInfinity;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene: {session.World.Scenes.ActiveSceneName}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames: {Frames}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"simulated seconds: {SimulatedSeconds:F2}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"game seconds: {GameSeconds:F2}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wall seconds: {WallSeconds:F2}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"real-time factor: {factor:F1}"));
    }
}
