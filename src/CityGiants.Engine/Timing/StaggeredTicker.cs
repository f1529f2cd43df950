using CityGiants.Engine.Core;

namespace CityGiants.Engine.Timing;

/// <summary>
/// Runs the staggered checks of many objects (each once a period of its own clock) in one fixed
/// step of its own, instead of hundreds of behaviour steps of a few instructions each. It checks,
/// in the order they were switched on, the ones that are switched on and have started, as their
/// own steps would; an object is touched only when its check is due.
/// </summary>
/// <remarks>
/// Checks whose clocks hold the same value count the same periods, so they share one clock (a
/// lane): a step advances each lane once, and walks the checks only when some lane's is due. A
/// scene's checks usually start together, so a step usually costs one addition.
/// </remarks>
public sealed partial class StaggeredTicker : Behaviour
{
    private const int Room = 1024;

    private IStaggeredCheck?[] _checks = new IStaggeredCheck?[Room];
    // The clock of a check that has not started (it stands still); a started one reads its lane's.
    private float[] _clocks = new float[Room];
    // The lane of a listed, started check; -1 for one that has not started.
    private int[] _laneOf = new int[Room];
    private int _count;
    private int _holes;
    private bool _ticking;

    // The pass under way: checks below _passCount were listed when it began, _passAt is the one checking.
    private int _passAt;
    private int _passCount;

    /// <summary>Seconds between two checks of one object.</summary>
    public float Period { get; set; } = 1f;

    /// <summary>Checks listed now.</summary>
    public int Count => _count - _holes;

    /// <summary>Lists a check switched on; its clock starts running once it has started.</summary>
    public void Add(IStaggeredCheck check)
    {
        if (_count == _checks.Length)
        {
            // Never reorders the lists under a pass.
            if (!_ticking)
            {
                Compact();
            }
            if (_count == _checks.Length)
            {
                Array.Resize(ref _checks, _count * 2);
                Array.Resize(ref _clocks, _count * 2);
                Array.Resize(ref _laneOf, _count * 2);
            }
        }
        int i = _count++;
        check.TickIndex = i;
        _checks[i] = check;
        _clocks[i] = check.Clock;
        _laneOf[i] = check.Started ? JoinLane(check.Clock) : -1;
    }

    /// <summary>Takes the check off the list; its clock goes back to it and waits there.</summary>
    public void Remove(IStaggeredCheck check)
    {
        int i = check.TickIndex;
        if (i >= 0 && i < _count && _checks[i] == check)
        {
            check.Clock = ClockAt(i);
            LeaveLane(i);
            _checks[i] = null;
            _holes++;
        }
        check.TickIndex = -1;
    }

    /// <summary>The check has started: its clock runs from now on.</summary>
    public void MarkStarted(IStaggeredCheck check)
    {
        int i = check.TickIndex;
        if (i >= 0 && i < _count && _checks[i] == check && _laneOf[i] < 0)
        {
            _laneOf[i] = JoinLane(_clocks[i]);
        }
    }

    /// <summary>The clock of a listed check as its own steps would have it now.</summary>
    public float ClockOf(IStaggeredCheck check)
    {
        int i = check.TickIndex;
        return i >= 0 && i < _count && _checks[i] == check ? ClockAt(i) : check.Clock;
    }

    protected override void FixedUpdate()
    {
        if (!AdvanceLanes(Time.FixedDeltaTime, Period))
        {
            if (_holes > 0)
            {
                Compact();
            }
            return;
        }
        // Checks switched on during the pass wait for the next step, like new behaviours do.
        int count = _count;
        _passCount = count;
        _ticking = true;
        for (int i = 0; i < count; i++)
        {
            _passAt = i;
            int lane = _laneOf[i];
            if (lane >= 0 && _laneDue[lane])
            {
                _checks[i]?.Check();
            }
        }
        _ticking = false;
        if (_holes > 0)
        {
            Compact();
        }
    }

    // A listed check's clock. During a pass, one whose turn has not come yet has not been stepped.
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
            if (_checks[i] is { } check)
            {
                check.TickIndex = kept;
                _checks[kept] = check;
                _clocks[kept] = _clocks[i];
                _laneOf[kept] = _laneOf[i];
                kept++;
            }
        }
        Array.Clear(_checks, kept, _count - kept);
        _count = kept;
        _holes = 0;
    }
}
