namespace CityGiants.Engine.Navigation;

// Connected regions of walkable cells (4-neighbours, which is what diagonal moves without corner
// cutting allow). A pass over the whole grid labels them; after that the labels follow each change
// of the grid where they can: a freed cell joins the regions around it (labels are a union–find, so a
// join is a pointer), and a carve that may cut a region in two is checked near where it happened
// (see NavGrid.Split.cs). Only when that check cannot settle it cheaply is the whole grid labelled
// again, on the next query that needs it.
internal sealed partial class NavGrid
{
    // Label per cell (-1 while carved); a label's region is the root of its chain in _labelParent.
    private readonly int[] _component;
    private readonly int[] _labelParent;
    private int _labelCount;
    // A new grid has no labels yet: the obstacles of a build carve it before anyone asks.
    private bool _labelsStale = true;

    /// <summary>Label of each walkable cell's connected region; −1 for a carved cell.</summary>
    public int ComponentOf(int cell)
    {
        if (_labelsStale)
        {
            LabelComponents();
        }
        return RootLabel(_component[cell]);
    }

    private int RootLabel(int label)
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
    private bool TryNewLabel(out int label)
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
    private void JoinFreed(int cell, int x, int z)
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
        if (x < Width - 1)
        {
            label = Join(label, cell + 1);
        }
        if (z > 0)
        {
            label = Join(label, cell - Width);
        }
        if (z < Depth - 1)
        {
            label = Join(label, cell + Width);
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
        for (int z = 0; z < Depth; z++)
        {
            int left = -1;
            for (int x = 0; x < Width; x++, cell++)
            {
                if (_carved[cell] != 0)
                {
                    _component[cell] = -1;
                    left = -1;
                    continue;
                }
                int below = z > 0 ? _component[cell - Width] : -1;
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
