namespace CityGiants.Engine.Timing;

// The shared clocks. Two clocks that hold the same bits go through the same additions and
// subtractions, so they stay equal for good; a check joins the lane of its clock's value, and a
// lane nobody uses any more is free for the next new value.
public sealed partial class StaggeredTicker
{
    private float[] _laneClocks = new float[8];
    // Each lane's clock before this step's advance, for a check switched off in a pass before its turn.
    private float[] _lanePrevious = new float[8];
    private bool[] _laneDue = new bool[8];
    private int[] _laneMembers = new int[8];
    private int _laneCount;

    /// <summary>Steps every lane in use by <paramref name="delta"/>; true when some lane's check is due.</summary>
    private bool AdvanceLanes(float delta, float period)
    {
        bool anyDue = false;
        for (int lane = 0; lane < _laneCount; lane++)
        {
            if (_laneMembers[lane] == 0)
            {
                _laneDue[lane] = false;
                continue;
            }
            float t = _laneClocks[lane];
            _lanePrevious[lane] = t;
            t += delta;
            bool due = t >= period;
            _laneClocks[lane] = due ? t - period : t;
            _laneDue[lane] = due;
            anyDue |= due;
        }
        return anyDue;
    }

    private int JoinLane(float clock)
    {
        int bits = BitConverter.SingleToInt32Bits(clock);
        int free = -1;
        for (int lane = 0; lane < _laneCount; lane++)
        {
            if (_laneMembers[lane] == 0)
            {
                free = free < 0 ? lane : free;
            }
            else if (BitConverter.SingleToInt32Bits(_laneClocks[lane]) == bits)
            {
                _laneMembers[lane]++;
                return lane;
            }
        }
        if (free < 0)
        {
            if (_laneCount == _laneClocks.Length)
            {
                int room = _laneCount * 2;
                Array.Resize(ref _laneClocks, room);
                Array.Resize(ref _lanePrevious, room);
                Array.Resize(ref _laneDue, room);
                Array.Resize(ref _laneMembers, room);
            }
            free = _laneCount++;
        }
        _laneClocks[free] = clock;
        _lanePrevious[free] = clock;
        // Joined after this step's advance: its first check can only come in a later step.
        _laneDue[free] = false;
        _laneMembers[free] = 1;
        return free;
    }

    private void LeaveLane(int i)
    {
        int lane = _laneOf[i];
        if (lane >= 0)
        {
            _laneMembers[lane]--;
            _laneOf[i] = -1;
        }
    }
}
