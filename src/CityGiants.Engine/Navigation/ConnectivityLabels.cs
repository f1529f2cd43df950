namespace CityGiants.Engine.Navigation;

/// <summary>
/// Connected regions of walkable cells (4-neighbours, which is what diagonal moves without corner
/// cutting allow). A pass over the whole grid labels them; after that the labels follow each change
/// of the grid where they can: a freed cell joins the regions around it (labels are a union–find, so
/// a join is a pointer), and a carve that may cut a region in two is checked near where it happened
/// (see <see cref="RegionSplitCheck"/>). Only when that check cannot settle it cheaply is the whole
/// grid labelled again, on the next query that needs it.
/// </summary>
internal sealed class ConnectivityLabels
{
    private readonly ushort[] _carved;
    private readonly int _width;
    private readonly int _depth;

    // Label per cell (-1 while carved); a label's region is the root of its chain in _labelParent.
    private readonly int[] _component;
    private readonly int[] _labelParent;
    private int _labelCount;
    // A new grid has no labels yet: the obstacles of a build carve it before anyone asks.
    private bool _labelsStale = true;

    /// <param name="carved">The grid's claims per cell, read as they change (0: walkable).</param>
    public ConnectivityLabels(ushort[] carved, int width, int depth)
    {
        _carved = carved;
        _width = width;
        _depth = depth;
        _component = new int[carved.Length];
        _labelParent = new int[carved.Length + 1];
    }

    /// <summary>Label per cell (−1 while carved); a label's region is the root of its chain.</summary>
    public int[] Component => _component;

    /// <summary>True while the labels wait to be worked out afresh.</summary>
    public bool Stale => _labelsStale;

    /// <summary>How many labels can exist at most.</summary>
    public int Capacity => _labelParent.Length;

    /// <summary>The labels can no longer be kept up: the whole grid is labelled again when next asked.</summary>
    public void MarkStale() => _labelsStale = true;

    /// <summary>Back to no labels, as a new grid.</summary>
    public void Reset()
    {
        Array.Clear(_component);
        Array.Clear(_labelParent);
        _labelCount = 0;
        _labelsStale = true;
    }

    /// <summary>A cell was carved: it belongs to no region.</summary>
    public void Carved(int cell) => _component[cell] = -1;

    /// <summary>Label of each walkable cell's connected region; −1 for a carved cell.</summary>
    public int ComponentOf(int cell)
    {
        if (_labelsStale)
        {
            LabelComponents();
        }
        return RootLabel(_component[cell]);
    }

    public int RootLabel(int label)
    {
        if (label < 0)
        {
            return label;
        }
        while (_labelParent[label] != label)
        {
            int up = _labelParent[_labelParent[label]];
            _labelParent[label] = up;
            label = up;
        }
        return label;
    }

    // A label for a region found apart from the others; none left means the grid is labelled afresh.
    public bool TryNewLabel(out int label)
    {
        if (_labelCount == _labelParent.Length)
        {
            _labelsStale = true;
            label = -1;
            return false;
        }
        label = _labelCount++;
        _labelParent[label] = label;
        return true;
    }

    // A cell that just became walkable joins every region it touches.
    public void JoinFreed(int cell, int x, int z)
    {
        if (_labelsStale)
        {
            return;
        }
        int label = -1;
        if (x > 0)
        {
            label = Join(label, cell - 1);
        }
        if (x < _width - 1)
        {
            label = Join(label, cell + 1);
        }
        if (z > 0)
        {
            label = Join(label, cell - _width);
        }
        if (z < _depth - 1)
        {
            label = Join(label, cell + _width);
        }
        if (label < 0 && !TryNewLabel(out label))
        {
            return;
        }
        _component[cell] = label;
    }

    private int Join(int label, int neighbour) => _carved[neighbour] != 0 ? label : Union(label, _component[neighbour]);

    // One region of the two labels' regions (a may be −1: then b's); returns its root.
    private int Union(int a, int b)
    {
        int root = RootLabel(b);
        if (a < 0)
        {
            return root;
        }
        a = RootLabel(a);
        if (a == root)
        {
            return root;
        }
        // The lower label stays the root, so chains stay short without keeping ranks.
        int low = Math.Min(a, root);
        _labelParent[Math.Max(a, root)] = low;
        return low;
    }

    // One pass in cell order: a walkable cell takes the label of the free cell before it in its row
    // or below it in its column, and joins the two when both are free; the union–find does the rest.
    private void LabelComponents()
    {
        _labelsStale = false;
        int label = 0;
        int cell = 0;
        for (int z = 0; z < _depth; z++)
        {
            int left = -1;
            for (int x = 0; x < _width; x++, cell++)
            {
                if (_carved[cell] != 0)
                {
                    _component[cell] = -1;
                    left = -1;
                    continue;
                }
                int below = z > 0 ? _component[cell - _width] : -1;
                if (left < 0 && below < 0)
                {
                    _labelParent[label] = label;
                    left = label++;
                }
                else if (left < 0)
                {
                    left = below;
                }
                else if (below >= 0 && below != left)
                {
                    left = Union(left, below);
                }
                _component[cell] = left;
            }
        }
        _labelCount = label;
    }
}
