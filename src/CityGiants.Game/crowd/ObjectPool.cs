namespace CityGiants.Game.Crowd;

/// <summary>
/// A bounded pool of objects with create, get and release actions. Free objects come out first in,
/// first out. Objects made at construction do not count toward the maximum, so up to
/// defaultCapacity + maxCount objects can exist. Releasing an object twice queues it twice.
/// </summary>
public sealed class ObjectPool<T>
{
    private readonly Func<T> CreateFunc;
    private readonly Action<T>? GetAction;
    private readonly Action<T>? ReleaseAction;
    private readonly Queue<T> pool;
    private uint _currentCount;
    private readonly uint _maxCount;

    public ObjectPool(uint maxCount, Func<T> createFunc, Action<T>? getAction, Action<T>? releaseAction, int defaultCapacity)
    {
        ArgumentNullException.ThrowIfNull(createFunc);
        ArgumentOutOfRangeException.ThrowIfNegative(defaultCapacity);
        _maxCount = maxCount;
        CreateFunc = createFunc;
        GetAction = getAction;
        ReleaseAction = releaseAction;
        _currentCount = 0;
        pool = new Queue<T>(defaultCapacity);
        for (int i = 0; i < defaultCapacity; i++)
        {
            Release(Create());
        }
    }

    /// <summary>Free objects waiting in the queue.</summary>
    public int CountFree => pool.Count;

    /// <summary>Objects made by <see cref="Get"/> so far.</summary>
    public uint CountCreated => _currentCount;

    /// <summary>The free object queued longest ago, else a new one while under the maximum, else the default.</summary>
    public T? Get()
    {
        T obj;
        if (pool.Count > 0)
        {
            obj = pool.Dequeue();
        }
        else if (_currentCount + 1 > _maxCount)
        {
            return default;
        }
        else
        {
            obj = Create();
            _currentCount++;
        }
        GetAction?.Invoke(obj);
        return obj;
    }

    public void Release(T releaseObj)
    {
        ReleaseAction?.Invoke(releaseObj);
        pool.Enqueue(releaseObj);
    }

    private T Create() => CreateFunc();
}
