using System.Numerics;
using System.Runtime.CompilerServices;

namespace CityGiants.Engine.Physics;

/// <summary>
/// What the broad phase keeps of each collider, by id: the box it was indexed with, where it lies
/// (the cells of the solid colliders, the oversized list or the trigger grid) and the cells it
/// covers there; and the mark a query leaves on each collider it met, so it meets each once.
/// </summary>
internal sealed class ColliderBoxes
{
    private Box[] _boxes = new Box[64];
    private int[] _marks = new int[64];
    private int _mark;

    // Together, so a look at a moved collider reads one place.
    internal struct Box
    {
        public CellRange Range;
        public Vector3 Min;
        public Vector3 Max;
        public long Stamp;
        public bool Indexed;
        public bool Oversized;
        // In the trigger grid: Range is its columns there, Min and Max the box its reach allows
        // around its position (its exact bounds lie inside).
        public bool Loose;
        // For a trigger, how far it reaches (the trigger grid's to work out): beside its box, as a
        // walker's every move reads both.
        public TriggerGrid.Reach Reach;
    }

    public Box[] Items => _boxes;

    /// <summary>The mark of the query under way.</summary>
    public int Mark => _mark;

    public void EnsureCapacity(int n)
    {
        if (_boxes.Length >= n)
        {
            return;
        }
        int size = Math.Max(n, _boxes.Length * 2);
        Array.Resize(ref _boxes, size);
        Array.Resize(ref _marks, size);
    }

    public ref Box this[int id] => ref _boxes[id];

    /// <summary>Starts a query: no collider carries its mark yet.</summary>
    public int NextMark()
    {
        if (++_mark == int.MaxValue)
        {
            Array.Clear(_marks);
            _mark = 1;
        }
        return _mark;
    }

    /// <summary>Marks the collider met by the query of <paramref name="mark"/>; false when it was already.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Visit(int id, int mark)
    {
        if (_marks[id] == mark)
        {
            return false;
        }
        _marks[id] = mark;
        return true;
    }

    /// <summary>Marks the collider met by the query of <paramref name="mark"/>, met before or not.</summary>
    public void SetMark(int id, int mark) => _marks[id] = mark;

    /// <summary>
    /// True the first time a query meets the collider of this entry in the cell (x, y, z), which it
    /// then marks as met; false for a collider met before and for an entry of another cell that
    /// shares the bucket. Trigger columns are keyed with y = 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool FirstVisit(in CellBuckets.CellEntry entry, int x, int y, int z, int mark)
    {
        int id = entry.Id;
        if (_marks[id] == mark || entry.X != x || entry.Y != y || entry.Z != z)
        {
            return false;
        }
        _marks[id] = mark;
        return true;
    }

    /// <summary>Every collider counts as not indexed.</summary>
    public void ForgetAll()
    {
        for (int i = 0; i < _boxes.Length; i++)
        {
            _boxes[i].Indexed = false;
            _boxes[i].Loose = false;
        }
    }
}
