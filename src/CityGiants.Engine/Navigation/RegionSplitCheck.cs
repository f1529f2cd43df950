namespace CityGiants.Engine.Navigation;

/// <summary>
/// Whether a carve cut a region in two. Every piece a region can fall into touches the cells just
/// carved, so the walkable cells beside them are the seeds: each grows a front, breadth first and all
/// at the same pace, and fronts that meet are one piece. A front that runs out of cells without
/// meeting another of its region is a piece of its own and gets a new label. The check ends as soon
/// as every region is down to one front; round a building standing in the street the fronts meet
/// within a few cells. A check that grows past its budget leaves the grid to be labelled afresh.
/// </summary>
internal sealed class RegionSplitCheck
{
    private readonly ushort[] _carved;
    private readonly ConnectivityLabels _labels;
    private readonly int[] _component;
    private readonly int _width;
    private readonly int _depth;
    private int _blockedCount;

    private readonly int[] _blocked;
    private readonly int[] _frontQueue;
    private readonly int[] _visit;
    private readonly int[] _front;
    private readonly int[] _frontParent;
    private readonly int[] _frontQueued;
    private readonly int[] _labelActive;
    private readonly int[] _roots;
    private int _visitStamp;

    public RegionSplitCheck(ushort[] carved, ConnectivityLabels labels, int width, int depth)
    {
        _carved = carved;
        _labels = labels;
        _component = labels.Component;
        _width = width;
        _depth = depth;
        int cells = carved.Length;
        _frontQueue = new int[cells];
        _labelActive = new int[labels.Capacity];
        _blocked = new int[cells];
        _visit = new int[cells];
        _front = new int[cells];
        _frontParent = new int[cells];
        _frontQueued = new int[cells];
        _roots = new int[cells];
    }

    /// <summary>A cell just carved, to be looked round by the next <see cref="Check"/>.</summary>
    public void Block(int cell) => _blocked[_blockedCount++] = cell;

    /// <summary>Back to no region being counted, as a new grid (the visit marks keep counting).</summary>
    public void Reset()
    {
        Array.Clear(_labelActive);
        _blockedCount = 0;
    }

    /// <summary>Settles the cells blocked since the last check: new labels for pieces cut off.</summary>
    public void Check()
    {
        int blocked = _blockedCount;
        _blockedCount = 0;
        if (blocked > 0)
        {
            CheckSplit(blocked);
        }
    }

    // Cells a check may visit before labelling the whole grid afresh is the cheaper way.
    private int SplitBudget => Math.Max(1024, _carved.Length / 8);

    private void CheckSplit(int blocked)
    {
        if (_labels.Stale)
        {
            return;
        }
        if (++_visitStamp == int.MaxValue)
        {
            Array.Clear(_visit);
            _visitStamp = 1;
        }
        int stamp = _visitStamp;
        int[] queue = _frontQueue;
        int tail = 0;
        int roots = 0;
        // Fronts beyond one per region; the pieces are known when it is zero.
        int excess = 0;
        for (int i = 0; i < blocked; i++)
        {
            int b = _blocked[i];
            int x = b % _width;
            int z = b / _width;
            if (x > 0)
            {
                Seed(b - 1, stamp, ref tail, ref roots, ref excess);
            }
            if (x < _width - 1)
            {
                Seed(b + 1, stamp, ref tail, ref roots, ref excess);
            }
            if (z > 0)
            {
                Seed(b - _width, stamp, ref tail, ref roots, ref excess);
            }
            if (z < _depth - 1)
            {
                Seed(b + _width, stamp, ref tail, ref roots, ref excess);
            }
        }
        int budget = SplitBudget;
        int head = 0;
        while (excess > 0 && head < tail)
        {
            if (head >= budget)
            {
                _labels.MarkStale();
                break;
            }
            int c = queue[head++];
            int front = FrontRoot(_front[c]);
            int x = c % _width;
            int z = c / _width;
            if (x > 0)
            {
                Grow(c - 1, front, stamp, ref tail, ref excess);
            }
            if (x < _width - 1)
            {
                Grow(c + 1, front, stamp, ref tail, ref excess);
            }
            if (z > 0)
            {
                Grow(c - _width, front, stamp, ref tail, ref excess);
            }
            if (z < _depth - 1)
            {
                Grow(c + _width, front, stamp, ref tail, ref excess);
            }
            if (--_frontQueued[front] == 0 && excess > 0)
            {
                int label = _labels.RootLabel(_component[c]);
                if (_labelActive[label] > 1)
                {
                    // Cut off from the rest of its region: a new piece.
                    _labelActive[label]--;
                    excess--;
                    if (!_labels.TryNewLabel(out int piece))
                    {
                        break;
                    }
                    FloodPiece(c, piece);
                }
            }
        }
        for (int i = 0; i < roots; i++)
        {
            _labelActive[_roots[i]] = 0;
        }
    }

    private void Seed(int cell, int stamp, ref int tail, ref int roots, ref int excess)
    {
        if (_carved[cell] != 0 || _visit[cell] == stamp)
        {
            return;
        }
        _visit[cell] = stamp;
        _front[cell] = cell;
        _frontParent[cell] = cell;
        _frontQueued[cell] = 1;
        _frontQueue[tail++] = cell;
        int label = _labels.RootLabel(_component[cell]);
        if (_labelActive[label]++ == 0)
        {
            _roots[roots++] = label;
        }
        else
        {
            excess++;
        }
    }

    private void Grow(int cell, int front, int stamp, ref int tail, ref int excess)
    {
        if (_carved[cell] != 0)
        {
            return;
        }
        if (_visit[cell] != stamp)
        {
            _visit[cell] = stamp;
            _front[cell] = front;
            _frontQueued[front]++;
            _frontQueue[tail++] = cell;
            return;
        }
        int other = FrontRoot(_front[cell]);
        if (other == front)
        {
            return;
        }
        // Two fronts of one region met: one piece. The growing front stays the root.
        _frontParent[other] = front;
        _frontQueued[front] += _frontQueued[other];
        _labelActive[_labels.RootLabel(_component[cell])]--;
        excess--;
    }

    private int FrontRoot(int front)
    {
        while (_frontParent[front] != front)
        {
            int up = _frontParent[_frontParent[front]];
            _frontParent[front] = up;
            front = up;
        }
        return front;
    }

    // Labels the piece round seed; it is cut off, so the flood stays within cells the check visited.
    private void FloodPiece(int seed, int label)
    {
        int[] queue = _blocked;
        int head = 0;
        int tail = 0;
        queue[tail++] = seed;
        _component[seed] = label;
        while (head < tail)
        {
            int c = queue[head++];
            int x = c % _width;
            int z = c / _width;
            if (x > 0)
            {
                Relabel(c - 1, label, queue, ref tail);
            }
            if (x < _width - 1)
            {
                Relabel(c + 1, label, queue, ref tail);
            }
            if (z > 0)
            {
                Relabel(c - _width, label, queue, ref tail);
            }
            if (z < _depth - 1)
            {
                Relabel(c + _width, label, queue, ref tail);
            }
        }
    }

    private void Relabel(int cell, int label, int[] queue, ref int tail)
    {
        if (_carved[cell] == 0 && _component[cell] != label)
        {
            _component[cell] = label;
            queue[tail++] = cell;
        }
    }
}
