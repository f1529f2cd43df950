using System.Numerics;

namespace CityGiants.Engine.Physics;

/// <summary>
/// A spatial hash's storage: the entries of every bucket live in one pool, each bucket in a run of
/// 4, 8, 16 ... entries. A bucket keeps its run once it has one; a run given up for a bigger one is
/// taken by the next bucket that needs that size. The pool has room for a first run in every
/// bucket, so colliders moving into cells nobody used before allocate nothing. Within a bucket,
/// entries are appended and a removed one takes the last one's place.
/// </summary>
internal sealed class CellBuckets
{
    private const int FirstRun = 4;

    private Bucket[] _table = new Bucket[1024];
    // Per bucket, the number of the last change marked in it (see Touch).
    private long[] _touched = new long[1024];
    private CellEntry[] _pool = new CellEntry[1024 * FirstRun];
    private int _poolTop;
    private readonly int[] _freeRuns = NewFreeRuns();
    private int _bucketMask = 1023;

    internal struct Bucket
    {
        public int Start;
        public int Count;
        public int Capacity;
    }

    internal struct CellEntry
    {
        public int Id;
        public int X;
        public int Y;
        public int Z;
    }

    /// <summary>Entries in all buckets.</summary>
    public int EntryCount { get; private set; }

    public int BucketCount => _table.Length;

    /// <summary>The pool the buckets' runs index into (read it again after adding: it may grow).</summary>
    public CellEntry[] Pool => _pool;

    /// <summary>The bucket that holds cell (x, y, z), with the entries of any other cell hashed there.</summary>
    public Bucket At(int x, int y, int z) => _table[Hash(x, y, z, _bucketMask)];

    /// <summary>Marks the bucket of cell (x, y, z) with the number of a change made to that cell.</summary>
    public void Touch(int x, int y, int z, long change) => _touched[Hash(x, y, z, _bucketMask)] = change;

    /// <summary>
    /// The number last marked in the bucket of cell (x, y, z), or of any cell hashed there; 0 when
    /// none since the table last grew.
    /// </summary>
    public long TouchedAt(int x, int y, int z) => _touched[Hash(x, y, z, _bucketMask)];

    public void Add(CellEntry entry)
    {
        ref Bucket b = ref _table[Hash(entry.X, entry.Y, entry.Z, _bucketMask)];
        if (b.Count == b.Capacity)
        {
            int capacity = b.Capacity == 0 ? FirstRun : b.Capacity * 2;
            int start = TakeRun(capacity);
            if (b.Capacity > 0)
            {
                Array.Copy(_pool, b.Start, _pool, start, b.Count);
                FreeRun(b.Start, b.Capacity);
            }
            b.Start = start;
            b.Capacity = capacity;
        }
        _pool[b.Start + b.Count] = entry;
        b.Count++;
        EntryCount++;
    }

    public void Remove(int id, int x, int y, int z)
    {
        ref Bucket b = ref _table[Hash(x, y, z, _bucketMask)];
        CellEntry[] pool = _pool;
        int last = b.Start + b.Count - 1;
        for (int e = b.Start; e <= last; e++)
        {
            ref CellEntry entry = ref pool[e];
            if (entry.Id == id && entry.X == x && entry.Y == y && entry.Z == z)
            {
                entry = pool[last];
                b.Count--;
                EntryCount--;
                return;
            }
        }
    }

    /// <summary>True when <paramref name="entries"/> in all would crowd the table (see <see cref="GrowIfCrowded"/>).</summary>
    public bool CrowdedBy(long entries) => entries * 2 > BucketCount;

    /// <summary>
    /// Once the entries crowd the table (more than one for every two buckets), straight to the size
    /// they need: a city loading thousands of colliders grows once, not once a step. A
    /// <paramref name="headroom"/> above 2 grows it to room for that many buckets per entry, so a
    /// crowd that keeps growing after it first filled the table does not make it grow again soon.
    /// </summary>
    public void GrowIfCrowded(int headroom = 2)
    {
        int size = BucketCount;
        if (!CrowdedBy(EntryCount))
        {
            return;
        }
        while ((long)EntryCount * headroom > size && size < (1 << 24))
        {
            size *= 2;
        }
        // At the largest table there is nothing to grow to.
        if (size != BucketCount)
        {
            Rehash(size);
        }
    }

    public void Clear()
    {
        for (int i = 0; i < _table.Length; i++)
        {
            _table[i].Count = 0;
        }
        EntryCount = 0;
    }

    // More buckets for a grown scene: every entry moves to its bucket under the new mask, in the
    // order it had, into a fresh pool with room for a first run in every bucket.
    private void Rehash(int buckets)
    {
        Bucket[] old = _table;
        CellEntry[] oldPool = _pool;
        int mask = buckets - 1;
        var table = new Bucket[buckets];
        for (int i = 0; i < old.Length; i++)
        {
            for (int e = old[i].Start, end = old[i].Start + old[i].Count; e < end; e++)
            {
                table[Hash(oldPool[e].X, oldPool[e].Y, oldPool[e].Z, mask)].Count++;
            }
        }
        int top = 0;
        for (int i = 0; i < table.Length; i++)
        {
            int count = table[i].Count;
            if (count > 0)
            {
                int capacity = Math.Max(FirstRun, (int)BitOperations.RoundUpToPowerOf2((uint)count));
                table[i] = new Bucket { Start = top, Count = 0, Capacity = capacity };
                top += capacity;
            }
        }
        _pool = new CellEntry[top + buckets * FirstRun];
        _poolTop = top;
        Array.Fill(_freeRuns, -1);
        _table = table;
        _touched = new long[buckets];
        _bucketMask = mask;
        EntryCount = 0;
        for (int i = 0; i < old.Length; i++)
        {
            for (int e = old[i].Start, end = old[i].Start + old[i].Count; e < end; e++)
            {
                Add(oldPool[e]);
            }
        }
    }

    private int TakeRun(int capacity)
    {
        int size = BitOperations.Log2((uint)(capacity / FirstRun));
        int start = _freeRuns[size];
        if (start >= 0)
        {
            // A free run keeps the next free run of its size in its first entry.
            _freeRuns[size] = _pool[start].Id;
            return start;
        }
        if (_poolTop + capacity > _pool.Length)
        {
            Array.Resize(ref _pool, Math.Max(_pool.Length * 2, _poolTop + capacity));
        }
        start = _poolTop;
        _poolTop += capacity;
        return start;
    }

    private void FreeRun(int start, int capacity)
    {
        int size = BitOperations.Log2((uint)(capacity / FirstRun));
        _pool[start].Id = _freeRuns[size];
        _freeRuns[size] = start;
    }

    private static int[] NewFreeRuns()
    {
        var runs = new int[32];
        Array.Fill(runs, -1);
        return runs;
    }

    private static int Hash(int x, int y, int z, int mask) => (int)(((uint)x * 73856093u) ^ ((uint)y * 19349663u) ^ ((uint)z * 83492791u)) & mask;
}
