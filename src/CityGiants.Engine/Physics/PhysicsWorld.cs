using System.Numerics;
using CityGiants.Engine.Core;

namespace CityGiants.Engine.Physics;

/// <summary>
/// The world's physics. Each fixed step, after every behaviour's <c>FixedUpdate</c>
/// (<see cref="Simulate"/>): forces and velocities of dynamic bodies are integrated; dynamic
/// bodies are pushed out of static and kinematic colliders, losing the velocity that points into
/// them; then the notices go out, for pairs of which at least one side moves with a body (two
/// colliders without one never meet, as in the usual engines) — <c>OnTriggerEnter</c> once per entry
/// into a trigger (again only after the collider left, or was switched off, and came back) and
/// <c>OnCollisionEnter</c> once per new touching pair of solid colliders — to both sides: every
/// running behaviour of each collider's object and of its body's object. Dynamic bodies do not push each other, so dynamic people and props never shove a giant.
/// Colliders under one body, or on one object, never meet each other; layers told to ignore each
/// other (<see cref="IgnoreLayerCollision"/>) neither block nor notify.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    private readonly List<Collider?> _colliders = [];
    private readonly List<int> _freeIds = [];
    private readonly List<int> _quarantine = [];
    private readonly List<Rigidbody?> _bodies = [];
    private readonly List<int> _freeBodyIds = [];
    private readonly uint[] _ignoredLayers = new uint[32];
    // False while no two layers ignore each other (the game's case): the pair tests then read no layers.
    private bool _ignoresLayers;
    private readonly List<Collider> _rebind = [];
    private float _cellSize = 4f;

    /// <summary>Runs after navigation agents have moved in the fixed step.</summary>
    public override int Order => 100;

    /// <summary>Acceleration of bodies that use gravity (default 9.81 down).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries report triggers by default (<see cref="QueryTriggerInteraction.UseGlobal"/>).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Gap under which two solid colliders count as touching.</summary>
    public float ContactOffset
    {
        get => _contactOffset;
        set
        {
            if (value != _contactOffset)
            {
                // Every kept box and cell range has the offset in it, those of triggers moved since the
                // last step too: all are worked out again.
                _contactOffset = value;
                _indexDirty = true;
            }
        }
    }

    private float _contactOffset = 0.01f;

    /// <summary>How many times a dynamic body is pushed out per step at most.</summary>
    public int SolverIterations { get; set; } = 4;

    /// <summary>Edge of a broad-phase cell in world units (default 4).</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0.01f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Cell size must be a positive number.");
            }
            _cellSize = value;
            _indexDirty = true;
        }
    }

    /// <summary>Colliders taking part right now.</summary>
    public int ColliderCount { get; private set; }

    /// <summary>Bodies taking part right now.</summary>
    public int BodyCount { get; private set; }

    /// <summary>Makes colliders on <paramref name="layerA"/> and <paramref name="layerB"/> pass through each other and send no notices.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _ignoredLayers[layerA] |= 1u << layerB;
            _ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            _ignoredLayers[layerA] &= ~(1u << layerB);
            _ignoredLayers[layerB] &= ~(1u << layerA);
        }
        _ignoresLayers = Array.Exists(_ignoredLayers, static mask => mask != 0);
    }

    /// <summary>True when the two layers were told to ignore each other.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_ignoredLayers[layerA] & (1u << layerB)) != 0;
    }

    protected internal override void FixedStep() => Simulate(World.Clock.FixedDeltaTime);

    /// <summary>Runs one physics step of <paramref name="step"/> seconds (the engine calls it every fixed step).</summary>
    public void Simulate(float step)
    {
        if (!(step > 0f))
        {
            return;
        }
        Vector3 gravity = Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i]?.Integrate(step, gravity);
        }
        UpdateIndex(rebind: true);
        if (ResolveContacts())
        {
            UpdateIndex();
        }
        int released = _quarantine.Count;
        FindPairs();
        ReleaseQuarantine(released);
        DeliverNotices();
    }

    internal Collider? ColliderAt(int id) => _colliders[id];

    internal void Register(Collider collider)
    {
        if (collider.Id >= 0)
        {
            return;
        }
        int id;
        if (_freeIds.Count > 0)
        {
            id = _freeIds[^1];
            _freeIds.RemoveAt(_freeIds.Count - 1);
            _colliders[id] = collider;
        }
        else
        {
            id = _colliders.Count;
            _colliders.Add(collider);
        }
        collider.Id = id;
        EnsureCapacity(_colliders.Count);
        _slots[id].Indexed = false;
        _transforms[id] = collider.OwnTransform;
        _shapeVersions[id] = collider.ShapeVersion;
        ColliderCount++;
        Bind(collider);
        collider.Physics = this;
        collider.Transform.AddPoseListener(collider);
        QueueMove(id);
    }

    internal void Unregister(Collider collider)
    {
        int id = collider.Id;
        if (id < 0 || id >= _colliders.Count || _colliders[id] != collider)
        {
            return;
        }
        RemoveFromIndex(id);
        if ((_flags[id] & FlagBody) != 0)
        {
            _withBodyStale = true;
        }
        _flags[id] = 0;
        _transforms[id] = null;
        collider.Transform.RemovePoseListener(collider);
        collider.Physics = null;
        _colliders[id] = null;
        collider.Id = -1;
        collider.Body?.Colliders.Remove(collider);
        collider.Body = null;
        ColliderCount--;
        // The id stays out of use until a pair pass has run without it, so a newcomer never inherits its contacts.
        _quarantine.Add(id);
    }

    internal void Register(Rigidbody body)
    {
        if (body.Id >= 0)
        {
            return;
        }
        int id;
        if (_freeBodyIds.Count > 0)
        {
            id = _freeBodyIds[^1];
            _freeBodyIds.RemoveAt(_freeBodyIds.Count - 1);
            _bodies[id] = body;
        }
        else
        {
            id = _bodies.Count;
            _bodies.Add(body);
        }
        body.Id = id;
        BodyCount++;
        _rebind.Clear();
        body.GameObject.GetComponentsInChildren(_rebind);
        foreach (Collider c in _rebind)
        {
            if (c.Id >= 0)
            {
                Bind(c);
            }
        }
        _rebind.Clear();
    }

    internal void Unregister(Rigidbody body)
    {
        int id = body.Id;
        if (id < 0 || id >= _bodies.Count || _bodies[id] != body)
        {
            return;
        }
        _bodies[id] = null;
        body.Id = -1;
        BodyCount--;
        _freeBodyIds.Add(id);
        _rebind.Clear();
        _rebind.AddRange(body.Colliders);
        foreach (Collider c in _rebind)
        {
            Bind(c);
        }
        _rebind.Clear();
        body.Colliders.Clear();
    }

    // Attaches the collider to the nearest running body at or above its object.
    private void Bind(Collider collider)
    {
        Rigidbody? body = collider.FindBody();
        collider.BoundParent = collider.Transform.Parent;
        if (body != collider.Body)
        {
            collider.Body?.Colliders.Remove(collider);
            collider.Body = body;
            body?.Colliders.Add(collider);
        }
        FlagsChanged(collider);
    }

    private void ReleaseQuarantine(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _freeIds.Add(_quarantine[i]);
        }
        _quarantine.RemoveRange(0, count);
    }

    private bool LayersMeet(int layerA, int layerB) => (_ignoredLayers[layerA] & (1u << layerB)) == 0;

    // The same for two colliders, reading their objects' layers only when some layers ignore each other.
    private bool LayersMeet(Collider a, Collider b) => !_ignoresLayers || LayersMeet(a.GameObject.Layer, b.GameObject.Layer);

    protected internal override void Shutdown()
    {
        foreach (Collider? c in _colliders)
        {
            if (c is not null)
            {
                c.Transform.RemovePoseListener(c);
                c.Physics = null;
            }
        }
        _colliders.Clear();
        Array.Clear(_transforms);
        Array.Clear(_movedBits);
        _movedCount = 0;
        _reparented.Clear();
        _withBody.Clear();
        _withBodyStale = false;
        Array.Clear(_rebindQueued);
        _bodies.Clear();
        ClearIndex();
        _freeIds.Clear();
        _freeBodyIds.Clear();
        _quarantine.Clear();
        _previousTriggers.Clear();
        _currentTriggers.Clear();
        _previousContacts.Clear();
        _currentContacts.Clear();
        _notices.Clear();
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        }
    }
}
