namespace CityGiants.Engine.Physics;

/// <summary>
/// A set of collider pairs (open addressing on 64-bit keys). Clearing is a generation bump, so a
/// set reused every step allocates nothing once it has grown to the scene's size.
/// </summary>
internal sealed class PairSet
{
    private long[] _keys = new long[256];
    private int[] _generations = new int[256];
    private int _generation = 1;
    private int _mask = 255;

    public int Count { get; private set; }

    /// <summary>How many pairs it holds before it grows.</summary>
    public int Room => _keys.Length / 2;

    /// <summary>
    /// The smaller id goes in the high half, so (7, 3) and (3, 7) give the same key.
    /// </summary>
    public static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    public void Clear()
    {
        Count = 0;
        _generation++;
        if (_generation == int.MaxValue)
        {
            // Stamps left from earlier generations would match again once counting restarts at 1,
            // so they are zeroed first.
            Array.Clear(_generations);
            _generation = 1;
        }
    }

    public bool Contains(long key)
    {
        for (int i = Slot(key); ; i = (i + 1) & _mask)
        {
            if (_generations[i] != _generation)
            {
                return false;
            }
            if (_keys[i] == key)
            {
                return true;
            }
        }
    }

    /// <summary>Adds the pair; false when it was already there.</summary>
    public bool Add(long key)
    {
        // Keeps at least half the slots unfilled so that probes end: with 256 slots, the 129th key
        // doubles the table first.
        if ((Count + 1) * 2 > _keys.Length)
        {
            Grow();
        }
        for (int i = Slot(key); ; i = (i + 1) & _mask)
        {
            if (_generations[i] != _generation)
            {
                _generations[i] = _generation;
                _keys[i] = key;
                Count++;
                return true;
            }
            if (_keys[i] == key)
            {
                return false;
            }
        }
    }

    private int Slot(long key)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        // The shift leaves 24 bits, so the index is never negative.
        return (int)(h >> 40) & _mask;
    }

    private void Grow()
    {
        long[] oldKeys = _keys;
        int[] oldGenerations = _generations;
        int oldGeneration = _generation;
        _keys = new long[oldKeys.Length * 2];
        _generations = new int[oldKeys.Length * 2];
        _mask = _keys.Length - 1;
        // New slots hold 0, so generation 1 makes them all unfilled.
        _generation = 1;
        Count = 0;
        for (int i = 0; i < oldKeys.Length; i++)
        {
            if (oldGenerations[i] == oldGeneration)
            {
                Add(oldKeys[i]);
            }
        }
    }
}
