/*
 * Finds a path of walkable cells between two cells of the grid. FindCells pops the queued cell
 * with the lowest _f, ends once that is the goal, and otherwise sends out runs through TryJump;
 * Relax records each landing cell with its cost and parent and queues it. TraceBack then turns the
 * parent links into a list of adjacent cells. The per-cell arrays and the heap are kept from one
 * search to the next, so only one search may run on a grid at a time. A cell index is z * Width +
 * x throughout.
 */
using System.Numerics;

namespace CityGiants.Engine.Navigation;

// A* with jump points over the cells: 8 neighbours, no cutting past a carved corner.
internal sealed partial class NavGrid
{
    private const float Diagonal = 1.41421356f;

    /// <summary>
    /// Cost from the start to each cell. Like _f and _parent it holds leftovers of earlier
    /// searches, so it counts only where _seen equals the current search number.
    /// </summary>
    private readonly float[] _g;
    private readonly float[] _f;
    private readonly int[] _parent;
    /// <summary>
    /// Number of the last search that queued the cell. Stamping with a number saves clearing the
    /// arrays before each search.
    /// </summary>
    private readonly int[] _seen;
    private readonly int[] _closed;
    /// <summary>
    /// Position of a queued cell in _heap, so Relax can move an entry without looking for it. It
    /// goes stale once the cell is popped.
    /// </summary>
    private readonly int[] _heapIndex;
    /// <summary>
    /// Binary min-heap of cells ordered by _f; the children of slot i are 2i + 1 and 2i + 2. A cell
    /// is pushed at most once per search, so one slot per cell is enough.
    /// </summary>
    private readonly int[] _heap;
    private int _heapCount;
    private int _search;

    /// <summary>
    /// Walkable cells from <paramref name="start"/> to <paramref name="goal"/> (both walkable and
    /// connected), into <paramref name="cells"/>. A* with jump points: straight and diagonal runs
    /// through open cells are skipped in one go, so only cells where a way turns enter the queue.
    /// </summary>
    public bool FindCells(int start, int goal, List<int> cells)
    {
        cells.Clear();
        // Before the counter can overflow, both stamp arrays go back to 0 and numbering restarts
        // at 1; otherwise old stamps could match a new search. 0 stays the mark of a cell no
        // search has touched.
        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 1;
        }
        int search = _search;
        int gx = goal % Width;
        int gz = goal / Width;
        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = search;
        _f[start] = Heuristic(start % Width, start / Width, gx, gz);
        Push(start);
        while (_heapCount > 0)
        {
            int current = Pop();
            if (current == goal)
            {
                TraceBack(goal, cells);
                return true;
            }
            _closed[current] = search;
            int x = current % Width;
            int z = current / Width;
            int parent = _parent[current];
            // Only the start has no parent, hence no direction of arrival, so it tries all eight.
            if (parent < 0)
            {
                for (int dz = -1; dz <= 1; dz++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if ((dx != 0 || dz != 0) && CanStep(x, z, dx, dz))
                        {
                            TryJump(current, x, z, dx, dz, goal, gx, gz, search);
                        }
                    }
                }
                continue;
            }
            int px = parent % Width;
            int pz = parent / Width;
            // The parent may lie many cells back, but always on a straight or diagonal line, so
            // the signs alone give the direction of arrival.
            int sx = Math.Sign(x - px);
            int sz = Math.Sign(z - pz);
            // After a diagonal run the way goes on along either of its two axes, and diagonally
            // only when both side cells are free.
            if (sx != 0 && sz != 0)
            {
                bool alongX = IsWalkable(x + sx, z);
                bool alongZ = IsWalkable(x, z + sz);
                if (alongZ)
                {
                    TryJump(current, x, z, 0, sz, goal, gx, gz, search);
                }
                if (alongX)
                {
                    TryJump(current, x, z, sx, 0, goal, gx, gz, search);
                }
                if (alongX && alongZ)
                {
                    TryJump(current, x, z, sx, sz, goal, gx, gz, search);
                }
            }
            else if (sx != 0)
            {
                // After a straight run the way goes ahead, to both sides and diagonally ahead,
                // never back. The sideways runs are needed because a wall's corner can't be cut:
                // the way must step square past its end. The diagonal cell itself is not tested
                // here, so Jump has to answer with a negative value when it is carved.
                bool next = IsWalkable(x + sx, z);
                bool up = IsWalkable(x, z + 1);
                bool down = IsWalkable(x, z - 1);
                if (next)
                {
                    TryJump(current, x, z, sx, 0, goal, gx, gz, search);
                    if (up)
                    {
                        TryJump(current, x, z, sx, 1, goal, gx, gz, search);
                    }
                    if (down)
                    {
                        TryJump(current, x, z, sx, -1, goal, gx, gz, search);
                    }
                }
                if (up)
                {
                    TryJump(current, x, z, 0, 1, goal, gx, gz, search);
                }
                if (down)
                {
                    TryJump(current, x, z, 0, -1, goal, gx, gz, search);
                }
            }
            else
            {
                bool next = IsWalkable(x, z + sz);
                bool right = IsWalkable(x + 1, z);
                bool left = IsWalkable(x - 1, z);
                if (next)
                {
                    TryJump(current, x, z, 0, sz, goal, gx, gz, search);
                    if (right)
                    {
                        TryJump(current, x, z, 1, sz, goal, gx, gz, search);
                    }
                    if (left)
                    {
                        TryJump(current, x, z, -1, sz, goal, gx, gz, search);
                    }
                }
                if (right)
                {
                    TryJump(current, x, z, 1, 0, goal, gx, gz, search);
                }
                if (left)
                {
                    TryJump(current, x, z, -1, 0, goal, gx, gz, search);
                }
            }
        }
        // The queue ran dry without reaching the goal; cells stays empty.
        return false;
    }

    // A step to a neighbour: diagonals only with both cells beside them free (no cutting corners).
    private bool CanStep(int x, int z, int dx, int dz) =>
        IsWalkable(x + dx, z + dz) && (dx == 0 || dz == 0 || (IsWalkable(x + dx, z) && IsWalkable(x, z + dz)));

    private void TryJump(int from, int x, int z, int dx, int dz, int goal, int gx, int gz, int search)
    {
        // The run begins one step away from the cell, so a cell never finds itself as its own jump
        // point.
        int jump = Jump(x + dx, z + dz, dx, dz, goal);
        if (jump < 0)
        {
            return;
        }
        int jx = jump % Width;
        int jz = jump / Width;
        // On a straight or diagonal run the larger offset is the number of steps: (2, 2) to (5, 5)
        // is 3 steps and costs about 4.24.
        int steps = Math.Max(Math.Abs(jx - x), Math.Abs(jz - z));
        float cost = dx != 0 && dz != 0 ? steps * Diagonal : steps;
        Relax(jump, jx, jz, _g[from] + cost, from, gx, gz, search);
    }

    // The jump points from the goal back to the start, filled in cell by cell.
    private void TraceBack(int goal, List<int> cells)
    {
        for (int c = goal; c >= 0; c = _parent[c])
        {
            int p = _parent[c];
            cells.Add(c);
            if (p < 0)
            {
                break;
            }
            int x = c % Width;
            int z = c / Width;
            int sx = Math.Sign(p % Width - x);
            int sz = Math.Sign(p / Width - z);
            int steps = Math.Max(Math.Abs(p % Width - x), Math.Abs(p / Width - z));
            // Adds only the cells strictly between the two jump points, since p is added on the
            // next round. From c = (5, 5) to p = (2, 2) these are (4, 4) and (3, 3).
            for (int i = 1; i < steps; i++)
            {
                cells.Add((z + sz * i) * Width + x + sx * i);
            }
        }
        cells.Reverse();
    }

    private void Relax(int cell, int x, int z, float g, int from, int gx, int gz, int search)
    {
        // A closed cell is not opened again, even for a lower g.
        if (_closed[cell] == search)
        {
            return;
        }
        if (_seen[cell] == search)
        {
            if (g >= _g[cell])
            {
                return;
            }
            _g[cell] = g;
            _parent[cell] = from;
            _f[cell] = g + Heuristic(x, z, gx, gz);
            // Seen but not closed means still in the heap, so _heapIndex is valid here. The new _f
            // is lower than the old, so the entry can only move up.
            SiftUp(_heapIndex[cell]);
            return;
        }
        _seen[cell] = search;
        _g[cell] = g;
        _parent[cell] = from;
        _f[cell] = g + Heuristic(x, z, gx, gz);
        Push(cell);
    }

    // Octile distance, weighted a hair up so that ties go to the node nearer the goal.
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx);
        int dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz);
        int hi = Math.Max(dx, dz);
        // For offsets 5 and 2: 5 + 0.414 * 2 = 5.828, times 1.001 gives about 5.834. The factor
        // lets the estimate exceed the true distance by 0.1 %, so a path may come out longer than
        // the shortest by about that much.
        return (hi + (Diagonal - 1f) * lo) * 1.001f;
    }

    /// <summary>
    /// The caller must set _f[cell] first, because SiftUp orders by it.
    /// </summary>
    private void Push(int cell)
    {
        int at = _heapCount++;
        _heap[at] = cell;
        _heapIndex[cell] = at;
        SiftUp(at);
    }

    private int Pop()
    {
        int top = _heap[0];
        // The last entry fills the gap at the root and sinks to its place; when it was itself the
        // root, nothing is left to move. Needs a heap that isn't empty.
        int last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            _heap[0] = last;
            _heapIndex[last] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int at)
    {
        // The moving cell is held aside while parents slide down into the gap, and is written once
        // at the end. Each slide updates _heapIndex too, or a later Relax would sift the wrong
        // entry.
        int cell = _heap[at];
        float f = _f[cell];
        while (at > 0)
        {
            int parent = (at - 1) >> 1;
            int up = _heap[parent];
            if (_f[up] <= f)
            {
                break;
            }
            _heap[at] = up;
            _heapIndex[up] = at;
            at = parent;
        }
        _heap[at] = cell;
        _heapIndex[cell] = at;
    }

    private void SiftDown(int at)
    {
        int cell = _heap[at];
        float f = _f[cell];
        while (true)
        {
            int child = at * 2 + 1;
            if (child >= _heapCount)
            {
                break;
            }
            // Takes the smaller child, so that the one moved up is not greater than its sibling.
            if (child + 1 < _heapCount && _f[_heap[child + 1]] < _f[_heap[child]])
            {
                child++;
            }
            int down = _heap[child];
            if (_f[down] >= f)
            {
                break;
            }
            _heap[at] = down;
            _heapIndex[down] = at;
            at = child;
        }
        _heap[at] = cell;
        _heapIndex[cell] = at;
    }
}
