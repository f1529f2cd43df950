using CityGiants.Engine.Core;

namespace CityGiants.Engine.Physics;

/// <summary>
/// Who takes part: every registered collider and body by id, and what the step reads of a collider
/// without touching it — its flags, its body's id, its transform and shape version. A freed
/// collider id waits until a pair pass has run without it, so a newcomer never inherits its contacts.
/// </summary>
internal sealed class ColliderRegistry
{
    public const byte Trigger = 1;
    public const byte Body = 2;
    public const byte Dynamic = 4;

    private readonly List<int> _freeIds = [];
    private readonly List<int> _quarantine = [];
    private readonly List<int> _freeBodyIds = [];
    private readonly List<int> _withBody = [];
    private bool _withBodyStale;
    private byte[] _flags = new byte[64];
    private int[] _bodyIds = new int[64];
    private Transform?[] _transforms = new Transform?[64];
    private int[] _shapeVersions = new int[64];

    /// <summary>Colliders by id; null in a freed slot.</summary>
    public List<Collider?> Colliders { get; } = [];

    /// <summary>Bodies by id; null in a freed slot.</summary>
    public List<Rigidbody?> Bodies { get; } = [];

    /// <summary>Per collider: trigger, moves with a body, moves with a dynamic body.</summary>
    public byte[] Flags => _flags;

    /// <summary>Per collider, the id of the body it moves with (-1 for none), so colliders of one body pass each other by.</summary>
    public int[] BodyIds => _bodyIds;

    /// <summary>Per collider, its transform, so a moved one is looked at without reading the collider.</summary>
    public Transform?[] Transforms => _transforms;

    /// <summary>Per collider, its shape version as last told.</summary>
    public int[] ShapeVersions => _shapeVersions;

    public int ColliderCount { get; private set; }

    public int BodyCount { get; private set; }

    /// <summary>Ids waiting to be freed, oldest first.</summary>
    public int QuarantineCount => _quarantine.Count;

    /// <summary>Gives the collider an id (a freed one first, the last freed first).</summary>
    public int Add(Collider collider)
    {
        int id = Place(Colliders, _freeIds, collider);
        collider.Id = id;
        EnsureCapacity(Colliders.Count);
        _transforms[id] = collider.OwnTransform;
        _shapeVersions[id] = collider.ShapeVersion;
        ColliderCount++;
        return id;
    }

    /// <summary>Takes the collider's id out of use; it is freed by <see cref="ReleaseQuarantine"/>.</summary>
    public void Remove(int id)
    {
        if ((_flags[id] & Body) != 0)
        {
            _withBodyStale = true;
        }
        _flags[id] = 0;
        _transforms[id] = null;
        Colliders[id] = null;
        ColliderCount--;
        _quarantine.Add(id);
    }

    /// <summary>Frees the <paramref name="count"/> oldest ids in quarantine.</summary>
    public void ReleaseQuarantine(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _freeIds.Add(_quarantine[i]);
        }
        _quarantine.RemoveRange(0, count);
    }

    public bool Holds(Collider collider) => collider.Id >= 0 && collider.Id < Colliders.Count && Colliders[collider.Id] == collider;

    public bool Holds(Rigidbody body) => body.Id >= 0 && body.Id < Bodies.Count && Bodies[body.Id] == body;

    public int Add(Rigidbody body)
    {
        int id = Place(Bodies, _freeBodyIds, body);
        body.Id = id;
        BodyCount++;
        return id;
    }

    // Puts the item in the last freed slot, or a new one at the end; returns its id.
    private static int Place<T>(List<T?> items, List<int> freeIds, T item)
        where T : class
    {
        if (freeIds.Count == 0)
        {
            items.Add(item);
            return items.Count - 1;
        }
        int id = freeIds[^1];
        freeIds.RemoveAt(freeIds.Count - 1);
        items[id] = item;
        return id;
    }

    public void Remove(Rigidbody body)
    {
        int id = body.Id;
        Bodies[id] = null;
        body.Id = -1;
        BodyCount--;
        _freeBodyIds.Add(id);
    }

    /// <summary>Sets a collider's flags and body id; returns the flags it had.</summary>
    public byte SetFlags(int id, byte flags, int bodyId)
    {
        byte before = _flags[id];
        if (((flags ^ before) & Body) != 0)
        {
            _withBodyStale = true;
        }
        _flags[id] = flags;
        _bodyIds[id] = bodyId;
        return before;
    }

    /// <summary>Ids of the colliders moving with a body, in id order.</summary>
    public List<int> CollidersWithBody()
    {
        if (_withBodyStale)
        {
            _withBodyStale = false;
            _withBody.Clear();
            for (int id = 0; id < Colliders.Count; id++)
            {
                if ((_flags[id] & Body) != 0 && Colliders[id] is not null)
                {
                    _withBody.Add(id);
                }
            }
        }
        return _withBody;
    }

    /// <summary>Forgets every collider and body (the world is torn down).</summary>
    public void Clear()
    {
        Colliders.Clear();
        Bodies.Clear();
        Array.Clear(_transforms);
        _withBody.Clear();
        _withBodyStale = false;
        _freeIds.Clear();
        _freeBodyIds.Clear();
        _quarantine.Clear();
    }

    private void EnsureCapacity(int n)
    {
        // Each id is in at most one of these lists: sized to the ids, a step that frees many grows none.
        _freeIds.EnsureCapacity(n);
        _quarantine.EnsureCapacity(n);
        _withBody.EnsureCapacity(n);
        if (_flags.Length >= n)
        {
            return;
        }
        int size = Math.Max(n, _flags.Length * 2);
        Array.Resize(ref _flags, size);
        Array.Resize(ref _bodyIds, size);
        Array.Resize(ref _transforms, size);
        Array.Resize(ref _shapeVersions, size);
    }
}
