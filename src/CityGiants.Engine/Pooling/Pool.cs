using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.Pooling;

/// <summary>
/// A pool of prepared copies of one <see cref="Template"/>, at most <see cref="Capacity"/> of them.
/// <see cref="Spawn()"/> hands out a free copy (made on first need), activates it and sends
/// <c>OnSpawn</c> to every component of its hierarchy that has such a method; <see cref="Despawn"/>
/// (now or after a delay in scaled seconds) sends <c>OnDespawn</c>, deactivates it and takes it
/// back. When every copy is out, a spawn recycles the copy handed out longest ago (despawning it
/// first), unless <see cref="RecycleWhenFull"/> is off, when it hands out nothing. Copies belong
/// to the scene that made them and end with it.
/// </summary>
public sealed class Pool
{
    /// <summary>Room made up front for this many copies, so a pool filling up mid-round grows nothing.</summary>
    private const int PresizedCopies = 4096;

    private readonly Dictionary<GameObject, Copy> _copies;
    private readonly Queue<Copy> _free;
    private readonly List<Component> _noticeBuffer = [];
    private readonly List<GameObject> _gone = [];

    // The copies that are out, oldest first, linked through the copies: taking one back anywhere costs the same.
    private Copy? _oldestOut;
    private Copy? _newestOut;
    private int _outCount;

    // The process's destroy count when the copies were last checked for destroyed ones.
    private long _destroyedSeen = -1;

    public Pool(Template template, int capacity)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Template = template;
        Capacity = capacity;
        int room = Math.Min(capacity, PresizedCopies);
        _copies = new Dictionary<GameObject, Copy>(room);
        _free = new Queue<Copy>(room);
        // The world's despawn timer is made with its first pool, while the scene loads, rather than
        // at the first timed despawn, mid-round.
        World.Current.GetSystem<PoolSystem>();
    }

    public Template Template { get; }

    /// <summary>The most copies the pool ever makes.</summary>
    public int Capacity { get; }

    /// <summary>Send <c>OnSpawn</c> / <c>OnDespawn</c> to the copies' components (on by default).</summary>
    public bool SendNotices { get; set; } = true;

    /// <summary>When every copy is out, hand out the oldest one again (on by default) rather than nothing.</summary>
    public bool RecycleWhenFull { get; set; } = true;

    /// <summary>Copies made so far and not destroyed.</summary>
    public int CountAll
    {
        get
        {
            DropDestroyed();
            return _copies.Count;
        }
    }

    /// <summary>Copies handed out and not yet back.</summary>
    public int CountOut
    {
        get
        {
            DropDestroyed();
            return _outCount;
        }
    }

    /// <summary>Copies waiting in the pool.</summary>
    public int CountFree
    {
        get
        {
            DropDestroyed();
            return _free.Count;
        }
    }

    /// <summary>True when <paramref name="go"/> is one of this pool's copies.</summary>
    public bool Owns(GameObject go) => _copies.ContainsKey(go);

    /// <summary>True when <paramref name="go"/> is one of this pool's copies and is out.</summary>
    public bool IsOut(GameObject go) => _copies.TryGetValue(go, out Copy? copy) && copy.IsOut;

    /// <summary>Makes copies (inactive, not yet woken) until <paramref name="count"/> exist, at most the capacity.</summary>
    public void Prepare(int count)
    {
        DropDestroyed();
        count = Math.Min(count, Capacity);
        while (_copies.Count < count)
        {
            _free.Enqueue(Make());
        }
    }

    /// <summary>Hands out a copy where it last was; null when none can be had.</summary>
    public GameObject? Spawn() => Spawn(null, null, null);

    /// <summary>Hands out a copy placed at <paramref name="position"/> (its rotation kept); null when none can be had.</summary>
    public GameObject? Spawn(Vector3 position) => Spawn(position, null, null);

    /// <summary>Hands out a copy with the given world pose under an optional parent; null when none can be had.</summary>
    public GameObject? Spawn(Vector3 position, Quaternion rotation, Transform? parent = null) => Spawn((Vector3?)position, rotation, parent);

    /// <summary>Hands out a copy and returns its component <typeparamref name="T"/> (null when no copy or no such component).</summary>
    public T? Spawn<T>(Vector3 position) where T : class => Spawn(position)?.GetComponent<T>();

    /// <summary>
    /// Takes <paramref name="go"/> back now, or after <paramref name="delay"/> scaled seconds (unless it
    /// was handed out again meanwhile). False for an object that is not this pool's copy (logged).
    /// </summary>
    public bool Despawn(GameObject go, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (!_copies.TryGetValue(go, out Copy? copy))
        {
            Log.Error($"[Pool] {go.Name} is not a copy of the pool of {Template.Name}; not despawned.");
            return false;
        }
        if (delay > 0f && float.IsFinite(delay))
        {
            go.World.GetSystem<PoolSystem>().Schedule(this, copy, delay);
            return true;
        }
        return DespawnNow(copy);
    }

    /// <summary>Takes every copy that is out back now.</summary>
    public void DespawnAll()
    {
        // A copy destroyed while out cannot be taken back: forgotten first, it does not hold up the loop.
        DropDestroyed();
        while (_oldestOut is { } oldest)
        {
            DespawnNow(oldest);
        }
    }

    internal bool DespawnNow(Copy copy)
    {
        if (!copy.IsOut || copy.Object.IsDestroyed)
        {
            return false;
        }
        copy.IsOut = false;
        RemoveOut(copy);
        if (SendNotices)
        {
            PoolNotices.Send(copy.Object, spawn: false, _noticeBuffer);
        }
        copy.Object.SetActive(false);
        if (copy.Parented && !copy.Object.IsDestroyed)
        {
            copy.Object.Transform.SetParent(null, true);
            copy.Parented = false;
        }
        if (!copy.Object.IsDestroyed)
        {
            _free.Enqueue(copy);
        }
        return true;
    }

    private GameObject? Spawn(Vector3? position, Quaternion? rotation, Transform? parent)
    {
        DropDestroyed();
        Copy? copy = null;
        while (_free.Count > 0 && copy is null)
        {
            Copy candidate = _free.Dequeue();
            if (!candidate.IsOut && !candidate.Object.IsDestroyed)
            {
                copy = candidate;
            }
        }
        if (copy is null && _copies.Count < Capacity)
        {
            copy = Make();
        }
        if (copy is null && RecycleWhenFull && _oldestOut is not null)
        {
            copy = _oldestOut;
            DespawnNow(copy);
            // DespawnNow queued it as free; it is handed out again right away.
            RemoveFromFree(copy);
        }
        if (copy is null)
        {
            return null;
        }
        GameObject go = copy.Object;
        Transform t = go.Transform;
        if (parent is not null)
        {
            t.SetParent(parent, false);
            copy.Parented = true;
        }
        if (position is { } p)
        {
            t.Position = p;
        }
        if (rotation is { } r)
        {
            t.Rotation = r;
        }
        copy.IsOut = true;
        copy.Uses++;
        AddOut(copy);
        go.SetActive(true);
        if (SendNotices && !go.IsDestroyed)
        {
            PoolNotices.Send(go, spawn: true, _noticeBuffer);
        }
        return go;
    }

    private Copy Make()
    {
        World world = World.Current;
        GameObject go;
        // Built inside one build so the copy is switched off before any of its components wake:
        // creation steps run when the copy is first spawned.
        using (world.BeginBuild())
        {
            go = Template.Create();
            go.SetActive(false);
        }
        var copy = new Copy(go);
        _copies.Add(go, copy);
        return copy;
    }

    private void RemoveFromFree(Copy copy)
    {
        int n = _free.Count;
        for (int i = 0; i < n; i++)
        {
            Copy c = _free.Dequeue();
            if (c != copy)
            {
                _free.Enqueue(c);
            }
        }
    }

    // Copies die with their scene (or by a stray Destroy); forget them so the pool can make new ones.
    private void DropDestroyed()
    {
        // Nothing was destroyed anywhere since the last look: none of the copies can have been.
        if (GameObject.DestroyedSoFar == _destroyedSeen)
        {
            return;
        }
        _destroyedSeen = GameObject.DestroyedSoFar;
        _gone.Clear();
        foreach (GameObject go in _copies.Keys)
        {
            if (go.IsDestroyed)
            {
                _gone.Add(go);
            }
        }
        if (_gone.Count == 0)
        {
            return;
        }
        foreach (GameObject go in _gone)
        {
            Copy copy = _copies[go];
            _copies.Remove(go);
            if (copy.IsOut)
            {
                copy.IsOut = false;
                RemoveOut(copy);
            }
        }
        int n = _free.Count;
        for (int i = 0; i < n; i++)
        {
            Copy c = _free.Dequeue();
            if (!c.Object.IsDestroyed)
            {
                _free.Enqueue(c);
            }
        }
        _gone.Clear();
    }

    private void AddOut(Copy copy)
    {
        copy.Older = _newestOut;
        copy.Newer = null;
        if (_newestOut is null)
        {
            _oldestOut = copy;
        }
        else
        {
            _newestOut.Newer = copy;
        }
        _newestOut = copy;
        _outCount++;
    }

    private void RemoveOut(Copy copy)
    {
        if (copy.Older is null ? _oldestOut != copy : copy.Older.Newer != copy)
        {
            return;
        }
        if (copy.Older is null)
        {
            _oldestOut = copy.Newer;
        }
        else
        {
            copy.Older.Newer = copy.Newer;
        }
        if (copy.Newer is null)
        {
            _newestOut = copy.Older;
        }
        else
        {
            copy.Newer.Older = copy.Older;
        }
        copy.Older = null;
        copy.Newer = null;
        _outCount--;
    }

    internal sealed class Copy(GameObject go)
    {
        /// <summary>Neighbours in the list of copies that are out.</summary>
        public Copy? Older { get; set; }

        public Copy? Newer { get; set; }

        public GameObject Object { get; } = go;

        public bool IsOut { get; set; }

        /// <summary>Grows at every spawn; a delayed despawn only takes back the use it was asked for.</summary>
        public int Uses { get; set; }

        public bool Parented { get; set; }
    }
}
