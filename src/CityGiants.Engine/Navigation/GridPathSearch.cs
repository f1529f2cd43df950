using System.Numerics;

namespace CityGiants.Engine.Navigation;

/// <summary>
/// The ways over a walkable grid: A* with jump points over the cells (8 neighbours, no cutting
/// past a carved corner), and the straightening of a chain of cells into corners. It keeps its own
/// copy of the cells as bits for the jump runs, which the grid tells of every change.
/// </summary>
internal sealed partial class GridPathSearch
{
    private const float Diagonal = 1.41421356f;

    private readonly NavGrid _grid;
    private readonly ushort[] _carved;
    private readonly int _width;
    private readonly int _depth;

    // What a search knows of each cell, side by side so a cell's state is one read; the queue keeps
    // each entry's f beside its cell so sifting compares entries without a look at the cells.
    private readonly SearchNode[] _nodes;
    private readonly QueueEntry[] _heap;
    private int _heapCount;
    private int _search;

    /// <param name="carved">The grid's claims per cell, read as they change (0: walkable).</param>
    public GridPathSearch(NavGrid grid, ushort[] carved)
    {
        _grid = grid;
        _carved = carved;
        _width = grid.Width;
        _depth = grid.Depth;
        int cells = carved.Length;
        _nodes = new SearchNode[cells];
        _heap = new QueueEntry[cells];
        // A chain of cells across the whole area and back fits without growing.
        _cellPath = new List<int>(2 * (_width + _depth));
        _rowWords = (_width + 63) >> 6;
        _columnWords = (_depth + 63) >> 6;
        _rows = new ulong[_depth * _rowWords];
        _columns = new ulong[_width * _columnWords];
        FillLines(_rows, _depth, _rowWords, _width);
        FillLines(_columns, _width, _columnWords, _depth);
    }

    /// <summary>Back to what a new grid's search is: every cell walkable (the search marks keep counting).</summary>
    public void Reset()
    {
        _heapCount = 0;
        _cellPath.Clear();
        FillLines(_rows, _depth, _rowWords, _width);
        FillLines(_columns, _width, _columnWords, _depth);
    }

    private bool IsWalkable(int x, int z) => (uint)x < (uint)_width && (uint)z < (uint)_depth && _carved[z * _width + x] == 0;

    private bool IsWalkable(int cell) => _carved[cell] == 0;

    /// <summary>
    /// Walkable cells from <paramref name="start"/> to <paramref name="goal"/> (both walkable and
    /// connected), into <paramref name="cells"/>. A* with jump points: straight and diagonal runs
    /// through open cells are skipped in one go, so only cells where a way turns enter the queue.
    /// </summary>
    public bool FindCells(int start, int goal, List<int> cells)
    {
        cells.Clear();
        if (++_search == int.MaxValue)
        {
            Array.Clear(_nodes);
            _search = 1;
        }
        int search = _search;
        int gx = goal % _width;
        int gz = goal / _width;
        _heapCount = 0;
        ref SearchNode first = ref _nodes[start];
        first.G = 0f;
        first.Parent = -1;
        first.Seen = search;
        Push(start, Heuristic(start % _width, start / _width, gx, gz));
        while (_heapCount > 0)
        {
            int current = Pop();
            if (current == goal)
            {
                TraceBack(goal, cells);
                return true;
            }
            _nodes[current].Closed = search;
            int x = current % _width;
            int z = current / _width;
            int parent = _nodes[current].Parent;
            if (parent < 0)
            {
                for (int dz = -1; dz <= 1; dz++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if ((dx != 0 || dz != 0) && CanStep(x, z, dx, dz))
                        {
                            TryJump(current, x, z, dx, dz, gx, gz, search);
                        }
                    }
                }
                continue;
            }
            int px = parent % _width;
            int pz = parent / _width;
            int sx = Math.Sign(x - px);
            int sz = Math.Sign(z - pz);
            if (sx != 0 && sz != 0)
            {
                bool alongX = IsWalkable(x + sx, z);
                bool alongZ = IsWalkable(x, z + sz);
                if (alongZ)
                {
                    TryJump(current, x, z, 0, sz, gx, gz, search);
                }
                if (alongX)
                {
                    TryJump(current, x, z, sx, 0, gx, gz, search);
                }
                if (alongX && alongZ)
                {
                    TryJump(current, x, z, sx, sz, gx, gz, search);
                }
            }
            else if (sx != 0)
            {
                bool next = IsWalkable(x + sx, z);
                bool up = IsWalkable(x, z + 1);
                bool down = IsWalkable(x, z - 1);
                if (next)
                {
                    TryJump(current, x, z, sx, 0, gx, gz, search);
                    if (up)
                    {
                        TryJump(current, x, z, sx, 1, gx, gz, search);
                    }
                    if (down)
                    {
                        TryJump(current, x, z, sx, -1, gx, gz, search);
                    }
                }
                if (up)
                {
                    TryJump(current, x, z, 0, 1, gx, gz, search);
                }
                if (down)
                {
                    TryJump(current, x, z, 0, -1, gx, gz, search);
                }
            }
            else
            {
                bool next = IsWalkable(x, z + sz);
                bool right = IsWalkable(x + 1, z);
                bool left = IsWalkable(x - 1, z);
                if (next)
                {
                    TryJump(current, x, z, 0, sz, gx, gz, search);
                    if (right)
                    {
                        TryJump(current, x, z, 1, sz, gx, gz, search);
                    }
                    if (left)
                    {
                        TryJump(current, x, z, -1, sz, gx, gz, search);
                    }
                }
                if (right)
                {
                    TryJump(current, x, z, 1, 0, gx, gz, search);
                }
                if (left)
                {
                    TryJump(current, x, z, -1, 0, gx, gz, search);
                }
            }
        }
        return false;
    }

    // A step to a neighbour: diagonals only with both cells beside them free (no cutting corners).
    private bool CanStep(int x, int z, int dx, int dz) =>
        IsWalkable(x + dx, z + dz) && (dx == 0 || dz == 0 || (IsWalkable(x + dx, z) && IsWalkable(x, z + dz)));

    private void TryJump(int from, int x, int z, int dx, int dz, int gx, int gz, int search)
    {
        int jump = Jump(x + dx, z + dz, dx, dz, gx, gz);
        if (jump < 0)
        {
            return;
        }
        int jx = jump % _width;
        int jz = jump / _width;
        int steps = Math.Max(Math.Abs(jx - x), Math.Abs(jz - z));
        float cost = dx != 0 && dz != 0 ? steps * Diagonal : steps;
        Relax(jump, jx, jz, _nodes[from].G + cost, from, gx, gz, search);
    }

    // The jump points from the goal back to the start, filled in cell by cell.
    private void TraceBack(int goal, List<int> cells)
    {
        for (int c = goal; c >= 0; c = _nodes[c].Parent)
        {
            int p = _nodes[c].Parent;
            cells.Add(c);
            if (p < 0)
            {
                break;
            }
            int x = c % _width;
            int z = c / _width;
            int sx = Math.Sign(p % _width - x);
            int sz = Math.Sign(p / _width - z);
            int steps = Math.Max(Math.Abs(p % _width - x), Math.Abs(p / _width - z));
            for (int i = 1; i < steps; i++)
            {
                cells.Add((z + sz * i) * _width + x + sx * i);
            }
        }
        cells.Reverse();
    }

    private void Relax(int cell, int x, int z, float g, int from, int gx, int gz, int search)
    {
        ref SearchNode node = ref _nodes[cell];
        if (node.Closed == search)
        {
            return;
        }
        if (node.Seen == search)
        {
            if (g >= node.G)
            {
                return;
            }
            node.G = g;
            node.Parent = from;
            _heap[node.HeapIndex].F = g + Heuristic(x, z, gx, gz);
            SiftUp(node.HeapIndex);
            return;
        }
        node.Seen = search;
        node.G = g;
        node.Parent = from;
        Push(cell, g + Heuristic(x, z, gx, gz));
    }

    // Octile distance, weighted a hair up so that ties go to the node nearer the goal.
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx);
        int dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz);
        int hi = Math.Max(dx, dz);
        return (hi + (Diagonal - 1f) * lo) * 1.001f;
    }

    private void Push(int cell, float f)
    {
        int at = _heapCount++;
        _heap[at] = new QueueEntry(f, cell);
        SiftUp(at);
    }

    private int Pop()
    {
        int top = _heap[0].Cell;
        QueueEntry last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            _heap[0] = last;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int at)
    {
        QueueEntry entry = _heap[at];
        while (at > 0)
        {
            int parent = (at - 1) >> 1;
            QueueEntry up = _heap[parent];
            if (up.F <= entry.F)
            {
                break;
            }
            _heap[at] = up;
            _nodes[up.Cell].HeapIndex = at;
            at = parent;
        }
        _heap[at] = entry;
        _nodes[entry.Cell].HeapIndex = at;
    }

    private void SiftDown(int at)
    {
        QueueEntry entry = _heap[at];
        while (true)
        {
            int child = at * 2 + 1;
            if (child >= _heapCount)
            {
                break;
            }
            if (child + 1 < _heapCount && _heap[child + 1].F < _heap[child].F)
            {
                child++;
            }
            QueueEntry down = _heap[child];
            if (down.F >= entry.F)
            {
                break;
            }
            _heap[at] = down;
            _nodes[down.Cell].HeapIndex = at;
            at = child;
        }
        _heap[at] = entry;
        _nodes[entry.Cell].HeapIndex = at;
    }

    private struct SearchNode
    {
        public float G;
        public int Parent;
        // The search that saw (queued) the cell, and the one that closed it.
        public int Seen;
        public int Closed;
        public int HeapIndex;
    }

    private struct QueueEntry(float f, int cell)
    {
        public float F = f;
        public int Cell = cell;
    }
}
