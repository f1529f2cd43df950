using System.Numerics;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Physics;

// The broad phase: a spatial hash of uniform cells, rebuilt every step by a counting sort of
// (cell, collider) entries into hash buckets. Colliders covering very many cells (the ground)
// are kept aside and tested against everything.
public sealed partial class PhysicsWorld
{
    private const int MaxCellsPerCollider = 512;
    private const byte FlagTrigger = 1;
    private const byte FlagBody = 2;

    private CellRange[] _ranges = new CellRange[64];
    private long[] _builtStamps = new long[64];
    private bool[] _isOversized = new bool[64];
    private int[] _queryStamps = new int[64];
    private byte[] _flags = new byte[64];
    private Vector3[] _boundsMin = new Vector3[64];
    private Vector3[] _boundsMax = new Vector3[64];
    private int _queryStamp;
    private readonly List<int> _oversized = [];
    private int[] _bucketStart = new int[1025];
    private int[] _bucketCursor = new int[1024];
    private int _bucketMask = 1023;
    private int[] _entryIds = new int[256];
    private int[] _entryCells = new int[256 * 3];
    private int _entryCount;
    private bool _indexDirty = true;
    private Vector3 _occupiedMin;
    private Vector3 _occupiedMax;

    private void BuildIndex()
    {
        int n = _colliders.Count;
        if (_ranges.Length < n)
        {
            int size = Math.Max(n, _ranges.Length * 2);
            Array.Resize(ref _ranges, size);
            Array.Resize(ref _builtStamps, size);
            Array.Resize(ref _isOversized, size);
            Array.Resize(ref _queryStamps, size);
            Array.Resize(ref _flags, size);
            Array.Resize(ref _boundsMin, size);
            Array.Resize(ref _boundsMax, size);
        }
        _oversized.Clear();
        float margin = ContactOffset;
        float inverse = 1f / _cellSize;
        long total = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int id = 0; id < n; id++)
        {
            Collider? c = _colliders[id];
            if (c is null)
            {
                continue;
            }
            Bounds b = c.Shape.Bounds;
            _builtStamps[id] = c.PoseStamp;
            _flags[id] = (byte)((c.IsTrigger ? FlagTrigger : 0) | (c.Body is not null ? FlagBody : 0));
            _boundsMin[id] = b.Min;
            _boundsMax[id] = b.Max;
            CellRange range = ToRange(b.Min - new Vector3(margin), b.Max + new Vector3(margin), inverse);
            _ranges[id] = range;
            bool oversized = range.CellCount > MaxCellsPerCollider;
            _isOversized[id] = oversized;
            if (oversized)
            {
                _oversized.Add(id);
                continue;
            }
            total += range.CellCount;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        _occupiedMin = min;
        _occupiedMax = max;
        int buckets = 1024;
        while (buckets < total * 2 && buckets < (1 << 24))
        {
            buckets <<= 1;
        }
        if (_bucketCursor.Length != buckets)
        {
            _bucketStart = new int[buckets + 1];
            _bucketCursor = new int[buckets];
        }
        _bucketMask = buckets - 1;
        if (_entryIds.Length < total)
        {
            int size = (int)Math.Max(total, _entryIds.Length * 2L);
            _entryIds = new int[size];
            _entryCells = new int[size * 3];
        }
        _entryCount = (int)total;
        Array.Clear(_bucketCursor);
        for (int id = 0; id < n; id++)
        {
            if (_colliders[id] is null || _isOversized[id])
            {
                continue;
            }
            CellRange r = _ranges[id];
            for (int x = r.X0; x <= r.X1; x++)
            {
                for (int y = r.Y0; y <= r.Y1; y++)
                {
                    for (int z = r.Z0; z <= r.Z1; z++)
                    {
                        _bucketCursor[Hash(x, y, z)]++;
                    }
                }
            }
        }
        int running = 0;
        for (int i = 0; i < buckets; i++)
        {
            _bucketStart[i] = running;
            running += _bucketCursor[i];
            _bucketCursor[i] = _bucketStart[i];
        }
        _bucketStart[buckets] = running;
        for (int id = 0; id < n; id++)
        {
            if (_colliders[id] is null || _isOversized[id])
            {
                continue;
            }
            CellRange r = _ranges[id];
            for (int x = r.X0; x <= r.X1; x++)
            {
                for (int y = r.Y0; y <= r.Y1; y++)
                {
                    for (int z = r.Z0; z <= r.Z1; z++)
                    {
                        int at = _bucketCursor[Hash(x, y, z)]++;
                        _entryIds[at] = id;
                        _entryCells[at * 3] = x;
                        _entryCells[at * 3 + 1] = y;
                        _entryCells[at * 3 + 2] = z;
                    }
                }
            }
        }
        _indexDirty = false;
    }

    /// <summary>Rebuilds the index when something moved, appeared or left since it was built (for queries between steps).</summary>
    private void EnsureIndex()
    {
        if (!_indexDirty)
        {
            for (int id = 0; id < _colliders.Count; id++)
            {
                Collider? c = _colliders[id];
                if (c is not null && c.PoseStamp != _builtStamps[id])
                {
                    _indexDirty = true;
                    break;
                }
            }
        }
        if (_indexDirty)
        {
            BuildIndex();
        }
    }

    private int Hash(int x, int y, int z) => (int)(((uint)x * 73856093u) ^ ((uint)y * 19349663u) ^ ((uint)z * 83492791u)) & _bucketMask;

    private static CellRange ToRange(Vector3 min, Vector3 max, float inverse) => new()
    {
        X0 = Cell(min.X, inverse),
        Y0 = Cell(min.Y, inverse),
        Z0 = Cell(min.Z, inverse),
        X1 = Cell(max.X, inverse),
        Y1 = Cell(max.Y, inverse),
        Z1 = Cell(max.Z, inverse),
    };

    private static int Cell(float v, float inverse) => (int)Math.Clamp(MathF.Floor(v * inverse), -1_000_000f, 1_000_000f);

    /// <summary>Ids of colliders that may overlap the box [min, max], each once, oversized ones included.</summary>
    private void GatherCandidates(Vector3 min, Vector3 max, List<int> into)
    {
        into.Clear();
        int stamp = NextQueryStamp();
        CellRange r = ToRange(min, max, 1f / _cellSize);
        if (r.CellCount > MaxCellsPerCollider * 8L)
        {
            // A huge query box: a linear pass is cheaper than walking its cells.
            for (int id = 0; id < _colliders.Count; id++)
            {
                if (_colliders[id] is not null)
                {
                    into.Add(id);
                }
            }
            return;
        }
        for (int x = r.X0; x <= r.X1; x++)
        {
            for (int y = r.Y0; y <= r.Y1; y++)
            {
                for (int z = r.Z0; z <= r.Z1; z++)
                {
                    int bucket = Hash(x, y, z);
                    int end = _bucketStart[bucket + 1];
                    for (int e = _bucketStart[bucket]; e < end; e++)
                    {
                        int id = _entryIds[e];
                        if (_queryStamps[id] == stamp || _entryCells[e * 3] != x || _entryCells[e * 3 + 1] != y || _entryCells[e * 3 + 2] != z)
                        {
                            continue;
                        }
                        _queryStamps[id] = stamp;
                        into.Add(id);
                    }
                }
            }
        }
        foreach (int id in _oversized)
        {
            into.Add(id);
        }
    }

    private int NextQueryStamp()
    {
        if (++_queryStamp == int.MaxValue)
        {
            Array.Clear(_queryStamps);
            _queryStamp = 1;
        }
        return _queryStamp;
    }
}
