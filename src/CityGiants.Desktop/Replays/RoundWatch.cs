using CityGiants.Engine.Timing;
using CityGiants.Game.Round;

namespace CityGiants.Desktop.Replays;

/// <summary>
/// Follows the rounds of a session from outside, after every frame: a round runs from the frame its
/// manager lets time move until the frame its timer freezes time again (or the city is left). While
/// it runs, the round's game time is summed from the frames, and each whole second, and the end,
/// is a checkpoint. Reads the game, never changes it; allocates nothing.
/// </summary>
internal sealed class RoundWatch(ICheckpointSink sink)
{
    private GameManager? _manager;
    private GameManager? _ended;
    private double _seconds;
    private int _nextSecond;

    /// <summary>Rounds that started so far.</summary>
    public int Round { get; private set; }

    public bool Running => _manager is not null;

    /// <summary>Call after the world's step of frame <paramref name="frame"/> (counted from 1).</summary>
    public void AfterFrame(int frame)
    {
        if (_manager is null)
        {
            if (GameManager.Instance is { IsDestroyed: false } manager && manager != _ended && Time.TimeScale > 0f)
            {
                _manager = manager;
                Round++;
                _seconds = 0;
                _nextSecond = 1;
            }
            else
            {
                return;
            }
        }
        if (_manager.IsDestroyed)
        {
            // Left for the loading scene (the HUD's restart): the round has no end of its own.
            _manager = null;
            return;
        }
        _seconds += Time.DeltaTime;
        if (_seconds >= _nextSecond)
        {
            sink.Checkpoint(new ReplayCheckpoint(frame, Round, _nextSecond, RoundCheckpoint.Take()));
            _nextSecond++;
        }
        if (Time.TimeScale == 0f)
        {
            sink.Checkpoint(new ReplayCheckpoint(frame, Round, ReplayCheckpoint.END, RoundCheckpoint.Take()));
            _ended = _manager;
            _manager = null;
            sink.RoundEnded(Round);
        }
    }
}
