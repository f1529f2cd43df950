using CityGiants.Desktop.Hosting;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Input;
using CityGiants.Engine.Storage;
using CityGiants.Game.Core;

namespace CityGiants.Desktop.Replays;

/// <summary>
/// Records a session from its start: what it started from, the frames, the checkpoints and each
/// finished round's board. Call <see cref="BeforeStep"/> and <see cref="AfterStep"/> around every
/// step of the world; <see cref="ToRecord"/> makes the record of everything so far.
/// </summary>
internal sealed class SessionRecording : ICheckpointSink
{
    /// <summary>Checkpoints made ready at the start: more than an hour of rounds.</summary>
    private const int CHECKPOINTS = 4096;

    private readonly List<ReplayCheckpoint> _checkpoints = new(CHECKPOINTS);
    private readonly List<string[]> _boards = [];
    private readonly RoundWatch _watch;
    private readonly int _seed;
    private readonly string _tuning;
    private readonly KeyValuePair<string, SettingValue>[] _settings;
    private readonly int _width;
    private readonly int _height;
    private readonly float _dpi;
    private readonly string _source;

    /// <summary>Starts recording <paramref name="session"/>, which has not stepped yet; <paramref name="source"/> says where it is played.</summary>
    public SessionRecording(GameSession session, string source)
    {
        _watch = new RoundWatch(this);
        _seed = session.Seed;
        _tuning = GameVariablesAsset.ToJson(GameVariablesAsset.LoadChosen());
        _settings = session.Settings.Snapshot();
        ScreenSystem screen = session.World.GetSystem<ScreenSystem>();
        _width = screen.Width;
        _height = screen.Height;
        _dpi = screen.DpiScale;
        _source = source;
        Recorder.Attach(session.World.GetSystem<InputSystem>(), screen);
    }

    public FrameRecorder Recorder { get; } = new();

    /// <summary>Rounds that ended on their timer so far.</summary>
    public int RoundsEnded => _boards.Count;

    /// <summary>Set when a round has just ended; the host saves and clears it.</summary>
    public bool RoundJustEnded { get; set; }

    public void BeforeStep(float delta) => Recorder.EndFrame(delta);

    public void AfterStep() => _watch.AfterFrame(Recorder.FrameCount);

    public void Checkpoint(in ReplayCheckpoint checkpoint) => _checkpoints.Add(checkpoint);

    public void RoundEnded(int round)
    {
        _boards.Add(RoundBoard.Lines(round));
        RoundJustEnded = true;
    }

    public ReplayRecord ToRecord() => new()
    {
        GameVersion = GameVersion.Text,
        Seed = _seed,
        Tuning = _tuning,
        Settings = _settings,
        Width = _width,
        Height = _height,
        DpiScale = _dpi,
        Source = _source,
        Frames = Recorder.Frames.ToArray(),
        FrameCount = Recorder.FrameCount,
        Checkpoints = [.. _checkpoints],
        Boards = [.. _boards],
    };

    public void Stop() => Recorder.Detach();
}
