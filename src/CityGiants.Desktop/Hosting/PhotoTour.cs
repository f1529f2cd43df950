using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Timing;

namespace CityGiants.Desktop.Hosting;

/// <summary>
/// Plays one scripted round with the bot at the headless runner's fixed frame step, so a seed gives
/// the same round every time, and writes a picture at each moment of the script. The world is
/// stepped every frame but drawn only every few frames while nothing is due, which keeps a tour
/// quick on a slow display.
/// </summary>
internal sealed class PhotoTour
{
    /// <summary>A moment is given up when it has been watched this long (tour seconds) without coming.</summary>
    public const float DEFAULT_GIVE_UP_SECONDS = 120f;

    /// <summary>While waiting, one frame in this many is drawn.</summary>
    public const int DRAW_EVERY = 4;

    private readonly string _folder;
    private readonly IReadOnlyList<TourMoment> _moments;
    private readonly TourStage _stage;
    private readonly RoundBot _bot;
    private readonly World _world;
    private readonly ITourLens _lens;
    private readonly TextWriter _output;

    public PhotoTour(string folder, World world, ITourLens lens, TextWriter output, IReadOnlyList<TourMoment>? moments = null)
    {
        _folder = folder;
        _world = world;
        _lens = lens;
        _output = output;
        _moments = moments ?? TourScript.Moments;
        _stage = new TourStage(world, lens);
        _bot = new RoundBot(world);
    }

    /// <summary>What the moments read and do.</summary>
    public TourStage Stage => _stage;

    /// <summary>Names of the pictures written, in the order they were taken.</summary>
    public List<string> Taken { get; } = [];

    /// <summary>Names of the moments that never came.</summary>
    public List<string> Missed { get; } = [];

    /// <summary>Runs the whole script; 0 when every picture was written, 1 otherwise.</summary>
    public int Run()
    {
        Directory.CreateDirectory(_folder);
        var state = new MomentState[_moments.Count];
        int frame = 0;
        while (!Finished(state))
        {
            for (int i = 0; i < _moments.Count; i++)
            {
                if (state[i].Done || !Eligible(state, i))
                {
                    continue;
                }
                TourMoment m = _moments[i];
                if (!state[i].Watching)
                {
                    state[i].Watching = true;
                    state[i].WatchedFrom = _stage.Seconds;
                    m.Act?.Invoke(_stage);
                }
                if (state[i].ReadyAt is null && m.Ready(_stage))
                {
                    state[i].ReadyAt = _stage.Seconds;
                }
                if (state[i].ReadyAt is float readyAt && _stage.Seconds - readyAt >= m.SettleSeconds - 1e-4f)
                {
                    Shoot(m);
                    state[i].Done = true;
                    m.After?.Invoke(_stage);
                }
                else if (state[i].ReadyAt is null && GaveUp(m, state[i]))
                {
                    Log.Warning($"[Tour] The moment \"{m.Name}\" did not come; {m.Name}.png is not written.");
                    _output.WriteLine($"tour: missed {m.Name}");
                    Missed.Add(m.Name);
                    state[i].Done = true;
                    m.After?.Invoke(_stage);
                }
            }
            Step();
            if (++frame % DRAW_EVERY == 0 || AnySettling(state))
            {
                _lens.Draw(_stage.Paused);
            }
        }
        if (_stage.RoundStarted && !_stage.RoundOver)
        {
            _bot.EndRound();
        }
        _output.WriteLine($"tour: {Taken.Count} pictures in {_folder}");
        return Missed.Count == 0 && Taken.Count == _moments.Count ? 0 : 1;
    }

    private void Step()
    {
        _stage.Seconds += HeadlessRunner.FRAME_DELTA;
        if (_stage.Paused)
        {
            return;
        }
        bool wasRunning = _stage.RoundStarted && !_stage.RoundOver;
        if (wasRunning)
        {
            _bot.Steer();
        }
        _lens.SyncScreen();
        _world.Step(HeadlessRunner.FRAME_DELTA);
        if (!_stage.RoundStarted && Time.TimeScale > 0f && _stage.StartScreenGone)
        {
            _stage.RoundStarted = true;
            _stage.StartXP = _stage.Player?.Stats.XP ?? 0;
            _bot.BeginRound();
        }
        else if (_stage.RoundStarted)
        {
            _stage.RoundSeconds += Time.DeltaTime;
            if (wasRunning && _stage.RoundOver)
            {
                _bot.EndRound();
            }
        }
    }

    private void Shoot(TourMoment m)
    {
        string path = Path.Combine(_folder, m.Name + ".png");
        if (_lens.Shoot(path, _stage.Paused))
        {
            Taken.Add(m.Name);
            _output.WriteLine($"tour: {m.Name}.png at {_stage.Seconds:F1} s");
        }
        else
        {
            Missed.Add(m.Name);
        }
    }

    private bool Eligible(MomentState[] state, int index)
    {
        bool inOrder = _moments[index].InOrder;
        for (int i = 0; i < index; i++)
        {
            if (!state[i].Done && (inOrder || _moments[i].InOrder))
            {
                return false;
            }
        }
        return true;
    }

    private bool GaveUp(TourMoment m, MomentState s) =>
        m.GiveUp is { } giveUp ? giveUp(_stage) : _stage.Seconds - s.WatchedFrom > DEFAULT_GIVE_UP_SECONDS;

    private static bool AnySettling(MomentState[] state)
    {
        foreach (MomentState s in state)
        {
            if (!s.Done && s.ReadyAt is not null)
            {
                return true;
            }
        }
        return false;
    }

    private static bool Finished(MomentState[] state)
    {
        foreach (MomentState s in state)
        {
            if (!s.Done)
            {
                return false;
            }
        }
        return true;
    }

    private struct MomentState
    {
        public bool Watching;
        public bool Done;
        public float WatchedFrom;
        public float? ReadyAt;
    }
}
