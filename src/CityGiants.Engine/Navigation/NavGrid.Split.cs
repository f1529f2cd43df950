namespace CityGiants.Engine.Navigation;

// Whether a carve cut a region in two. Every piece a region can fall into touches the cells just
// carved, so the walkable cells beside them are the seeds: each grows a front, breadth first and all
// at the same pace, and fronts that meet are one piece. A front that runs out of cells without
// meeting another of its region is a piece of its own and gets a new label. The check ends as soon
// as every region is down to one front; round a building standing in the street the fronts meet
// within a few cells. A check that grows past its budget leaves the grid to be labelled afresh.
internal sealed partial class NavGrid
{
    private readonly int[] _blocked;
    private readonly int[] _frontQueue;
    private readonly int[] _visit;
    private readonly int[] _front;
    private readonly int[] _frontParent;
    private readonly int[] _frontQueued;
    private readonly int[] _labelActive;
    private readonly int[] _roots;
    private int _visitStamp;

    // Cells a check may visit before labelling the whole grid afresh is the cheaper way.
    private int SplitBudget => Math.Max(1024, _carved.Length / 8);

    private void CheckSplit(int blocked)
    {
        if (_labelsStale)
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
            int x = b % Width;
            int z = b / Width;
            if (x > 0)
            {
                Seed(b - 1, stamp, ref tail, ref roots, ref excess);
            }
            if (x < Width - 1)
            {
                Seed(b + 1, stamp, ref tail, ref roots, ref excess);
            }
            if (z > 0)
            {
                Seed(b - Width, stamp, ref tail, ref roots, ref excess);
            }
            if (z < Depth - 1)
            {
                Seed(b + Width, stamp, ref tail, ref roots, ref excess);
            }
        }
        int budget = SplitBudget;
        int head = 0;
        while (excess > 0 && head < tail)
        {
            if (head >= budget)
            {
                _labelsStale = true;
                break;
            }
            int c = queue[head++];
            int front = FrontRoot(_front[c]);
            int x = c % Width;
            int z = c / Width;
            if (x > 0)
            {
                Grow(c - 1, front, stamp, ref tail, ref excess);
            }
            if (x < Width - 1)
            {
                Grow(c + 1, front, stamp, ref tail, ref excess);
            }
            if (z > 0)
            {
                Grow(c - Width, front, stamp, ref tail, ref excess);
            }
            if (z < Depth - 1)
            {
                Grow(c + Width, front, stamp, ref tail, ref excess);
            }
            if (--_frontQueued[front] == 0 && excess > 0)
            {
                int label = RootLabel(_component[c]);
                if (_labelActive[label] > 1)
                {
                    // Cut off from the rest of its region: a new piece.
                    _labelActive[label]--;
                    excess--;
                    if (!TryNewLabel(out int piece))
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
        int label = RootLabel(_component[cell]);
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
        _labelActive[RootLabel(_component[cell])]--;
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
            int x = c % Width;
            int z = c / Width;
            if (x > 0)
            {
                Relabel(c - 1, label, queue, ref tail);
            }
            if (x < Width - 1)
            {
                Relabel(c + 1, label, queue, ref tail);
            }
            if (z > 0)
            {
                Relabel(c - Width, label, queue, ref tail);
            }
            if (z < Depth - 1)
            {
                Relabel(c + Width, label, queue, ref tail);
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
