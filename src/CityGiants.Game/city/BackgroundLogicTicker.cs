using CityGiants.Engine.Core;
using CityGiants.Engine.Timing;

namespace CityGiants.Game.City;

/// <summary>
/// Steps every background culler of the scene in one fixed step of its own, instead of hundreds of
/// behaviour steps of a few instructions each. Made by the first culler. It keeps the cullers'
/// clocks side by side and ticks, in the order they were switched on, those that are switched on
/// and have started, as their own steps would; a culler's object is touched only when its check is due.
/// </summary>
internal sealed class BackgroundLogicTicker : Behaviour
{
    private const int ROOM = 1024;

    private static BackgroundLogicTicker? _instance;

    private BackgroundLogicController?[] _cullers = new BackgroundLogicController?[ROOM];
    private float[] _clocks = new float[ROOM];
    private bool[] _started = new bool[ROOM];
    private int _count;
    private int _holes;
    private bool _ticking;

    /// <summary>The scene's ticker, made on first use.</summary>
    public static BackgroundLogicTicker Get()
    {
        if (_instance is null || _instance.IsDestroyed || _instance.GameObject.World != World.Current)
        {
            _instance = new GameObject("Background Logic").AddComponent<BackgroundLogicTicker>();
        }
        return _instance;
    }

    /// <summary>The scene's ticker if it has one.</summary>
    public static BackgroundLogicTicker? Find() =>
        _instance is { IsDestroyed: false } ticker && ticker.GameObject.World == World.Current ? ticker : null;

    /// <summary>Cullers listed now.</summary>
    public int Count => _count - _holes;

    public void Add(BackgroundLogicController culler)
    {
        if (_count == _cullers.Length)
        {
            // Never reorders the lists under a pass.
            if (!_ticking)
            {
                Compact();
            }
            if (_count == _cullers.Length)
            {
                Array.Resize(ref _cullers, _count * 2);
                Array.Resize(ref _clocks, _count * 2);
                Array.Resize(ref _started, _count * 2);
            }
        }
        int i = _count++;
        culler.TickIndex = i;
        _cullers[i] = culler;
        _clocks[i] = culler.Clock;
        _started[i] = culler.Started;
    }

    /// <summary>Takes the culler off the list; its clock goes back to it and waits there.</summary>
    public void Remove(BackgroundLogicController culler)
    {
        int i = culler.TickIndex;
        if (i >= 0 && i < _count && _cullers[i] == culler)
        {
            culler.Clock = _clocks[i];
            _cullers[i] = null;
            _holes++;
        }
        culler.TickIndex = -1;
    }

    public void MarkStarted(BackgroundLogicController culler)
    {
        int i = culler.TickIndex;
        if (i >= 0 && i < _count && _cullers[i] == culler)
        {
            _started[i] = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    protected override void FixedUpdate()
    {
        float delta = Time.FixedDeltaTime;
        float period = BackgroundLogicController.Period;
        // Cullers switched on during the pass wait for the next step, like new behaviours do.
        int count = _count;
        _ticking = true;
        for (int i = 0; i < count; i++)
        {
            if (!_started[i])
            {
                continue;
            }
            float t = _clocks[i] + delta;
            if (t < period)
            {
                _clocks[i] = t;
                continue;
            }
            _clocks[i] = t - period;
            _cullers[i]?.Check();
        }
        _ticking = false;
        if (_holes > 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            if (_cullers[i] is { } culler)
            {
                culler.TickIndex = kept;
                _cullers[kept] = culler;
                _clocks[kept] = _clocks[i];
                _started[kept] = _started[i];
                kept++;
            }
        }
        Array.Clear(_cullers, kept, _count - kept);
        _count = kept;
        _holes = 0;
    }
}
