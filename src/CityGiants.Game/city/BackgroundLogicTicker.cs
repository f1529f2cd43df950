using CityGiants.Engine.Core;
using CityGiants.Engine.Timing;

namespace CityGiants.Game.City;

/// <summary>
/// Steps every background culler of the scene in one fixed step of its own, instead of hundreds of
/// behaviour steps of a few instructions each. Made by the first culler. It ticks, in the order they
/// were switched on, the cullers that are switched on and have started, as their own steps would; a
/// culler's object is touched only when its check is due.
/// </summary>
/// <remarks>
/// Cullers whose clocks hold the same value count the same half seconds, so they share one clock (a
/// lane): a step advances each lane once, and walks the cullers only when some lane's check is due.
/// A city's cullers all start together, so a step usually costs one addition.
/// </remarks>
internal sealed partial class BackgroundLogicTicker : Behaviour
{
    private const int ROOM = 1024;

    private static BackgroundLogicTicker? _instance;

    private BackgroundLogicController?[] _cullers = new BackgroundLogicController?[ROOM];
    // The clock of a culler that has not started (it stands still); a started one reads its lane's.
    private float[] _clocks = new float[ROOM];
    // The lane of a listed, started culler; -1 for one that has not started.
    private int[] _laneOf = new int[ROOM];
    private int _count;
    private int _holes;
    private bool _ticking;

    // The pass under way: cullers below _passCount were listed when it began, _passAt is the one checking.
    private int _passAt;
    private int _passCount;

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
                Array.Resize(ref _laneOf, _count * 2);
            }
        }
        int i = _count++;
        culler.TickIndex = i;
        _cullers[i] = culler;
        _clocks[i] = culler.Clock;
        _laneOf[i] = culler.Started ? JoinLane(culler.Clock) : -1;
    }

    /// <summary>Takes the culler off the list; its clock goes back to it and waits there.</summary>
    public void Remove(BackgroundLogicController culler)
    {
        int i = culler.TickIndex;
        if (i >= 0 && i < _count && _cullers[i] == culler)
        {
            culler.Clock = ClockAt(i);
            LeaveLane(i);
            _cullers[i] = null;
            _holes++;
        }
        culler.TickIndex = -1;
    }

    public void MarkStarted(BackgroundLogicController culler)
    {
        int i = culler.TickIndex;
        if (i >= 0 && i < _count && _cullers[i] == culler && _laneOf[i] < 0)
        {
            _laneOf[i] = JoinLane(_clocks[i]);
        }
    }

    /// <summary>The clock of a listed culler as its own steps would have it now.</summary>
    internal float ClockOf(BackgroundLogicController culler)
    {
        int i = culler.TickIndex;
        return i >= 0 && i < _count && _cullers[i] == culler ? ClockAt(i) : culler.Clock;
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
        if (!AdvanceLanes(Time.FixedDeltaTime, BackgroundLogicController.Period))
        {
            if (_holes > 0)
            {
                Compact();
            }
            return;
        }
        // Cullers switched on during the pass wait for the next step, like new behaviours do.
        int count = _count;
        _passCount = count;
        _ticking = true;
        for (int i = 0; i < count; i++)
        {
            _passAt = i;
            int lane = _laneOf[i];
            if (lane >= 0 && _laneDue[lane])
            {
                _cullers[i]?.Check();
            }
        }
        _ticking = false;
        if (_holes > 0)
        {
            Compact();
        }
    }

    // A listed culler's clock. During a pass, one whose turn has not come yet has not been stepped.
    private float ClockAt(int i)
    {
        int lane = _laneOf[i];
        if (lane < 0)
        {
            return _clocks[i];
        }
        return _ticking && i > _passAt && i < _passCount ? _lanePrevious[lane] : _laneClocks[lane];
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
                _laneOf[kept] = _laneOf[i];
                kept++;
            }
        }
        Array.Clear(_cullers, kept, _count - kept);
        _count = kept;
        _holes = 0;
    }
}
