namespace CityGiants.Engine.Navigation;

// Connected regions of walkable cells (4-neighbours, which is what diagonal moves without corner
// cutting allow). A whole-grid flood fill labels them; after that the labels follow each change of
// the grid where they can: a freed cell joins the regions around it (labels are a union–find, so a
// join is a pointer), and a carve that may cut a region in two is checked near where it happened
// (see NavGrid.Split.cs). Only when that check cannot settle it cheaply are the labels flooded again,
// on the next query that needs them.
internal sealed partial class NavGrid
{
    // Label per cell (-1 while carved); a label's region is the root of its chain in _labelParent.
    private readonly int[] _component;
    private readonly int[] _labelParent;
    private readonly int[] _floodQueue;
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

    // A label for a region found apart from the others; none left means the labels are flooded afresh.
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
    private void JoinFreed(int cell)
    {
        if (_labelsStale)
        {
            return;
        }
        int x = cell % Width;
        int z = cell / Width;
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

    private int Join(int label, int neighbour)
    {
        if (_carved[neighbour] != 0)
        {
            return label;
        }
        int root = RootLabel(_component[neighbour]);
        if (label < 0 || label == root)
        {
            return root;
        }
        // The lower label stays the root, so chains stay short without keeping ranks.
        int low = Math.Min(label, root);
        _labelParent[Math.Max(label, root)] = low;
        return low;
    }

    private void LabelComponents()
    {
        _labelsStale = false;
        Array.Fill(_component, -1);
        int label = 0;
        for (int seed = 0; seed < _carved.Length; seed++)
        {
            if (_carved[seed] != 0 || _component[seed] >= 0)
            {
                continue;
            }
            _labelParent[label] = label;
            FloodLabel(seed, label);
            label++;
        }
        _labelCount = label;
    }

    // Gives every walkable cell connected to seed the label (the seed's own label must differ from it).
    private void FloodLabel(int seed, int label)
    {
        int head = 0;
        int tail = 0;
        _floodQueue[tail++] = seed;
        _component[seed] = label;
        while (head < tail)
        {
            int c = _floodQueue[head++];
            int x = c % Width;
            int z = c / Width;
            if (x > 0)
            {
                Flood(c - 1, label, ref tail);
            }
            if (x < Width - 1)
            {
                Flood(c + 1, label, ref tail);
            }
            if (z > 0)
            {
                Flood(c - Width, label, ref tail);
            }
            if (z < Depth - 1)
            {
                Flood(c + Width, label, ref tail);
            }
        }
    }

    private void Flood(int cell, int label, ref int tail)
    {
        if (_carved[cell] == 0 && _component[cell] != label)
        {
            _component[cell] = label;
            _floodQueue[tail++] = cell;
        }
    }
}
