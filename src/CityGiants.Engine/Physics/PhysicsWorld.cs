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
/// running behaviour of each collider's object and of its body's object. Dynamic bodies do not
/// push each other, so dynamic people and props never shove a giant.
/// Colliders under one body, or on one object, never meet each other; layers told to ignore each
/// other (<see cref="IgnoreLayerCollision"/>) neither block nor notify.
/// </summary>
/// <remarks>
/// A facade over parts that each own their data: the <see cref="ColliderRegistry"/> (ids, bodies,
/// flags), the <see cref="ColliderChanges"/> (what moved), the <see cref="BroadPhase"/> (the
/// <see cref="StaticIndex"/> of solid colliders and the <see cref="TriggerGrid"/>), the
/// <see cref="ContactTracker"/> (push-out and pairs), the <see cref="NoticeDelivery"/> and the
/// <see cref="PhysicsQueries"/>. This class orders the step and keeps the parts' id tables the same size.
/// </remarks>
public sealed class PhysicsWorld : EngineSystem
{
    private readonly ColliderRegistry _registry = new();
    private readonly ColliderChanges _changes = new();
    private readonly LayerMatrix _layers = new();
    private readonly BroadPhase _broad;
    private readonly ContactTracker _contacts;
    private readonly NoticeDelivery _delivery = new();
    private readonly PhysicsQueries _queries;
    private readonly List<Collider> _rebind = [];

    public PhysicsWorld()
    {
        _broad = new BroadPhase(_registry, _changes);
        _contacts = new ContactTracker(_registry, _broad, _layers);
        _queries = new PhysicsQueries(_registry, _broad);
    }

    /// <summary>Runs after navigation agents have moved in the fixed step.</summary>
    public override int Order => 100;

    /// <summary>Acceleration of bodies that use gravity (default 9.81 down).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries report triggers by default (<see cref="QueryTriggerInteraction.UseGlobal"/>).</summary>
    public bool QueriesHitTriggers
    {
        get => _queries.QueriesHitTriggers;
        set => _queries.QueriesHitTriggers = value;
    }

    /// <summary>Gap under which two solid colliders count as touching.</summary>
    public float ContactOffset
    {
        get => _broad.ContactOffset;
        set => _broad.ContactOffset = value;
    }

    /// <summary>How many times a dynamic body is pushed out per step at most.</summary>
    public int SolverIterations
    {
        get => _contacts.SolverIterations;
        set => _contacts.SolverIterations = value;
    }

    /// <summary>Edge of a broad-phase cell in world units (default 4).</summary>
    public float CellSize
    {
        get => _broad.CellSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0.01f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Cell size must be a positive number.");
            }
            _broad.CellSize = value;
        }
    }

    /// <summary>
    /// Whether the push-out and the pair pass take again what their last walk gave while its cells
    /// are unchanged (on by default). Either way every pose and notice is the same; off walks the
    /// cells every time, which a test or a fault hunt compares against.
    /// </summary>
    public bool ReusesCellWalks
    {
        get => _broad.Static.ReusesWalks;
        set => _broad.Static.ReusesWalks = value;
    }

    /// <summary>
    /// Whether a trigger at the scene root that stays over its columns is brought up to date the
    /// moment it is told of its move (on by default). Either way every box, notice and query is the
    /// same; off leaves every move to the step, which a test or a fault hunt compares against.
    /// </summary>
    public bool UpdatesTriggersOnMove
    {
        get => _broad.UpdatesTriggersOnMove;
        set => _broad.UpdatesTriggersOnMove = value;
    }

    /// <summary>Colliders taking part right now.</summary>
    public int ColliderCount => _registry.ColliderCount;

    /// <summary>Bodies taking part right now.</summary>
    public int BodyCount => _registry.BodyCount;

    /// <summary>How many walks through the cells were taken again so far (see <see cref="ReusesCellWalks"/>).</summary>
    public long CellWalksReused => _broad.Static.WalksReused;

    /// <summary>How many moves of triggers were brought up to date on their move so far (see <see cref="UpdatesTriggersOnMove"/>).</summary>
    public long TriggersUpdatedOnMove => _broad.TriggersUpdatedOnMove;

    /// <summary>Makes colliders on <paramref name="layerA"/> and <paramref name="layerB"/> pass through each other and send no notices.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => _layers.Set(layerA, layerB, ignore);

    /// <summary>True when the two layers were told to ignore each other.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB) => _layers.Ignores(layerA, layerB);

    // A scene loaded since the last frame gets its tables here, before its first step.
    protected internal override void BeginFrame() => _broad.Prepare();

    protected internal override void FixedStep() => Simulate(World.Clock.FixedDeltaTime);

    /// <summary>Runs one physics step of <paramref name="step"/> seconds (the engine calls it every fixed step).</summary>
    public void Simulate(float step)
    {
        if (!(step > 0f))
        {
            return;
        }
        Vector3 gravity = Gravity;
        List<Rigidbody?> bodies = _registry.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i]?.Integrate(step, gravity);
        }
        RebindReparented();
        _broad.Update();
        if (_contacts.PushOut())
        {
            _broad.Update();
        }
        int released = _registry.QuarantineCount;
        _contacts.FindPairs();
        _registry.ReleaseQuarantine(released);
        _delivery.Deliver(_contacts.Notices, World);
    }

    /// <summary>Casts a ray and writes its hits, nearest first, into <paramref name="hits"/>; when more
    /// colliders lie on the ray than the buffer holds, the nearest ones are kept. Returns the number
    /// written. Colliders the ray starts inside are not hit.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, Span<RaycastHit> hits, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        _queries.RaycastNonAlloc(origin, direction, hits, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit of a ray, if any.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        _queries.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Writes the colliders overlapping a sphere into <paramref name="results"/>; returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Span<Collider> results, int layerMask = LayerMask.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        _queries.OverlapSphereNonAlloc(center, radius, results, layerMask, triggers);

    /// <summary>True when any collider overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        _queries.CheckSphere(center, radius, layerMask, triggers);

    /// <summary>The box the index keeps for a registered collider (for a trigger in its columns, the box its reach allows), after bringing the index up to date.</summary>
    internal bool TryGetIndexedBox(Collider collider, out Vector3 min, out Vector3 max)
    {
        _broad.Update();
        min = max = default;
        return _registry.Holds(collider) && _broad.TryGetBox(collider.Id, out min, out max);
    }

    internal void Register(Collider collider)
    {
        if (collider.Id >= 0)
        {
            return;
        }
        int id = _registry.Add(collider);
        int n = _registry.Colliders.Count;
        _broad.EnsureCapacity(n);
        _changes.EnsureCapacity(n);
        _contacts.EnsureCapacity(n);
        _broad.Forget(id);
        Bind(collider);
        collider.Physics = this;
        collider.Transform.AddPoseListener(collider);
        _changes.QueueMove(id);
    }

    internal void Unregister(Collider collider)
    {
        if (!_registry.Holds(collider))
        {
            return;
        }
        int id = collider.Id;
        _broad.Remove(id);
        collider.Transform.RemovePoseListener(collider);
        collider.Physics = null;
        _registry.Remove(id);
        collider.Id = -1;
        collider.Body?.Colliders.Remove(collider);
        collider.Body = null;
    }

    internal void Register(Rigidbody body)
    {
        if (body.Id >= 0)
        {
            return;
        }
        _registry.Add(body);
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
        if (!_registry.Holds(body))
        {
            return;
        }
        _registry.Remove(body);
        _rebind.Clear();
        _rebind.AddRange(body.Colliders);
        foreach (Collider c in _rebind)
        {
            Bind(c);
        }
        _rebind.Clear();
        body.Colliders.Clear();
    }

    /// <summary>The collider's pose or shape may have changed, or its object changed parent.</summary>
    internal void ColliderMoved(Collider collider)
    {
        int id = collider.Id;
        if (id < 0)
        {
            return;
        }
        _changes.QueueMove(id);
        _registry.ShapeVersions[id] = collider.ShapeVersion;
        if (collider.BoundParent != collider.OwnTransform.Parent)
        {
            _changes.QueueRebind(id);
        }
    }

    /// <summary>The collider's transform (or one above it) was moved.</summary>
    internal void PoseChanged(Collider collider)
    {
        int id = collider.Id;
        if (id < 0)
        {
            return;
        }
        Transform t = collider.OwnTransform;
        if (t.Parent is null && collider.BoundParent is null && (_registry.Flags[id] & ColliderRegistry.Trigger) != 0 && _broad.MoveTriggerInPlace(id, t, collider.ShapeVersion))
        {
            return;
        }
        ColliderMoved(collider);
    }

    /// <summary>The trigger flag, the body or the body's kinematic flag of a registered collider changed.</summary>
    internal void FlagsChanged(Collider collider)
    {
        int id = collider.Id;
        if (id < 0)
        {
            return;
        }
        Rigidbody? body = collider.Body;
        byte flags = (byte)((collider.IsTrigger ? ColliderRegistry.Trigger : 0) | (body is not null ? ColliderRegistry.Body : 0) | (body is { IsDynamic: true } ? ColliderRegistry.Dynamic : 0));
        byte before = _registry.SetFlags(id, flags, body?.Id ?? -1);
        if (_broad.LoosenessChanged(id, before, flags))
        {
            _changes.QueueMove(id);
        }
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

    // A collider whose object changed parent finds its body again, at the start of a step.
    private void RebindReparented()
    {
        ReadOnlySpan<int> ids = _changes.TakeRebinds();
        for (int i = 0; i < ids.Length; i++)
        {
            Collider? c = _registry.Colliders[ids[i]];
            if (c is not null && c.BoundParent != c.Transform.Parent)
            {
                Bind(c);
            }
        }
        _changes.ClearRebinds();
    }

    protected internal override void Shutdown()
    {
        foreach (Collider? c in _registry.Colliders)
        {
            if (c is not null)
            {
                c.Transform.RemovePoseListener(c);
                c.Physics = null;
            }
        }
        _registry.Clear();
        _changes.Clear();
        _broad.Clear();
        _contacts.Clear();
    }
}
