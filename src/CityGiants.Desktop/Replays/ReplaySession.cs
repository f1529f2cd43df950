using CityGiants.Desktop.Hosting;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Input;

namespace CityGiants.Desktop.Replays;

/// <summary>
/// Plays a record's frames into a session that started from it, and checks as it goes: each
/// checkpoint the replay reaches against the record's, and at the end each round's board. The
/// first difference is kept, in words.
/// </summary>
internal sealed class ReplaySession : ICheckpointSink, IReplayHost
{
    private readonly ReplayRecord _record;
    private readonly GameSession _session;
    private readonly FramePlayer _player;
    private readonly RoundWatch _watch;
    private readonly InputSystem _input;
    private readonly ScreenSystem _screen;
    private readonly List<string[]> _boards = [];
    private int _checked;
    private bool _finished;

    public ReplaySession(ReplayRecord record, GameSession session)
    {
        _record = record;
        _session = session;
        _player = new FramePlayer(record.Frames);
        _watch = new RoundWatch(this);
        _input = session.World.GetSystem<InputSystem>();
        _screen = session.World.GetSystem<ScreenSystem>();
        _screen.SetSize(record.Width, record.Height);
        if (record.DpiScale != _screen.DpiScale)
        {
            _screen.SetDpiScale(record.DpiScale);
        }
    }

    /// <summary>Frames played so far, of <see cref="ReplayRecord.FrameCount"/>.</summary>
    public int Played => _player.Played;

    public bool Finished => _player.Finished;

    /// <summary>Where and how the replay first went another way than the record; null while it agrees.</summary>
    public string? FirstDifference { get; private set; }

    /// <summary>The boards of the rounds the replay finished.</summary>
    public IReadOnlyList<string[]> Boards => _boards;

    /// <summary>Plays one recorded frame; false once the record is played out (then the last checks are made).</summary>
    public bool StepFrame()
    {
        if (!_player.NextFrame(_input, _screen, this, out float delta))
        {
            Finish();
            return false;
        }
        _session.World.Step(delta);
        _watch.AfterFrame(_player.Played);
        return true;
    }

    public void Checkpoint(in ReplayCheckpoint reached)
    {
        if (FirstDifference is not null)
        {
            return;
        }
        if (_checked >= _record.Checkpoints.Length)
        {
            FirstDifference = $"{reached.Where}: the record ended its rounds before this";
            return;
        }
        ReplayCheckpoint wanted = _record.Checkpoints[_checked++];
        if (wanted.Frame != reached.Frame || wanted.Round != reached.Round || wanted.Second != reached.Second)
        {
            FirstDifference = $"{wanted.Where}: the replay was at {reached.Where} instead";
        }
        else if (wanted.State != reached.State)
        {
            FirstDifference = $"{wanted.Where}: {wanted.State.Differences(reached.State)} differ";
        }
    }

    public void RoundEnded(int round) => _boards.Add(RoundBoard.Lines(round));

    public void HostDraw() => HostActions.Draw();

    public void HostAction(ReplayHostAction action) => HostActions.Perform(action);

    private void Finish()
    {
        if (_finished)
        {
            return;
        }
        _finished = true;
        if (FirstDifference is null && _checked < _record.Checkpoints.Length)
        {
            FirstDifference = $"{_record.Checkpoints[_checked].Where}: the replay never got there";
        }
        for (int i = 0; FirstDifference is null && i < _record.Boards.Length; i++)
        {
            string[] wanted = _record.Boards[i];
            string[]? got = i < _boards.Count ? _boards[i] : null;
            if (got is null || !wanted.AsSpan().SequenceEqual(got))
            {
                FirstDifference = $"the board of round {i + 1} differs";
            }
        }
        if (FirstDifference is null && _boards.Count > _record.Boards.Length)
        {
            FirstDifference = $"the replay finished round {_boards.Count}, which the record did not";
        }
    }
}
