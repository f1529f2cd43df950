using System.Numerics;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Physics;

/// <summary>
/// Contacts within a step: dynamic bodies pushed out of what they overlap, then the pair pass that
/// finds the pairs overlapping now and queues a notice for each that was not overlapping before.
/// Only colliders moving with a body look for partners: two colliders without one never meet.
/// </summary>
internal sealed class ContactTracker
{
    private readonly ColliderRegistry _registry;
    private readonly BroadPhase _broad;
    private readonly LayerMatrix _layers;
    private readonly List<int> _candidates = [];
    private PairSet _previousTriggers = new();
    private PairSet _currentTriggers = new();
    private PairSet _previousContacts = new();
    private PairSet _currentContacts = new();
    // Per collider, the last walk through the cells of its push-out and of its pair pass.
    private StaticIndex.KeptWalk[] _pushWalks = new StaticIndex.KeptWalk[64];
    private StaticIndex.KeptWalk[] _pairWalks = new StaticIndex.KeptWalk[64];
    // What the push-out and the pair pass under way read for every candidate, taken once at their
    // start (no collider joins and no setting changes during them).
    private byte[] _flags = [];
    private int[] _bodyIds = [];
    private ColliderBoxes.Box[] _boxes = [];
    private List<Collider?> _colliders = [];
    private float _margin;
    private float _inverseCell;

    public ContactTracker(ColliderRegistry registry, BroadPhase broad, LayerMatrix layers)
    {
        _registry = registry;
        _broad = broad;
        _layers = layers;
        // Each new pair is one the pair sets hold: room for as many as they do before growing.
        Notices = new List<PhysicsNotice>(_currentTriggers.Room + _currentContacts.Room);
    }

    /// <summary>The step's new pairs, in the order found.</summary>
    public List<PhysicsNotice> Notices { get; }

    /// <summary>How many times a dynamic body is pushed out per step at most.</summary>
    public int SolverIterations { get; set; } = 4;

    public void EnsureCapacity(int n)
    {
        // A walk gathers each collider once at most: sized to the scene, the list never grows in a step.
        _candidates.EnsureCapacity(n);
        if (_pushWalks.Length < n)
        {
            int size = Math.Max(n, _pushWalks.Length * 2);
            Array.Resize(ref _pushWalks, size);
            Array.Resize(ref _pairWalks, size);
        }
    }

    /// <summary>
    /// Pushes every dynamic body out of the static and kinematic colliders it overlaps; true when a
    /// body was pushed (its colliders must be indexed again).
    /// </summary>
    public bool PushOut()
    {
        bool anyPushed = false;
        float margin = _broad.ContactOffset;
        List<Rigidbody?> bodies = _registry.Bodies;
        _colliders = _registry.Colliders;
        _flags = _registry.Flags;
        _boxes = _broad.Boxes.Items;
        List<int> oversized = _broad.Static.Oversized;
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody? body = bodies[i];
            if (body is null || !body.IsDynamic || body.Colliders.Count == 0)
            {
                continue;
            }
            for (int iteration = 0; iteration < SolverIterations; iteration++)
            {
                bool pushed = false;
                List<Collider> own = body.Colliders;
                for (int ci = 0; ci < own.Count; ci++)
                {
                    Collider c = own[ci];
                    if (c.IsTrigger)
                    {
                        continue;
                    }
                    // The collider's bounds as it stands, read again after each push.
                    Bounds moving = c.Shape.Bounds;
                    CellRange cells = _broad.Covering(moving.Min - new Vector3(margin), moving.Max + new Vector3(margin));
                    bool cellsOnly = _broad.GatherCells(ref _pushWalks[c.Id], cells, _candidates);
                    for (int k = 0; k < _candidates.Count; k++)
                    {
                        pushed |= PushOutOf(body, c, _candidates[k], ref moving);
                    }
                    if (!cellsOnly)
                    {
                        continue;
                    }
                    // Then every oversized collider, straight from the list: the body moves while it
                    // goes through what it gathered, and may come near one whose cells its walk missed.
                    for (int k = 0; k < oversized.Count; k++)
                    {
                        pushed |= PushOutOf(body, c, oversized[k], ref moving);
                    }
                }
                if (!pushed)
                {
                    break;
                }
                anyPushed = true;
            }
        }
        return anyPushed;
    }

    // Pushes the body out of the collider of that id when its collider c overlaps it; true when it did.
    private bool PushOutOf(Rigidbody body, Collider c, int id, ref Bounds moving)
    {
        // Triggers (the crowd, mostly) and other dynamic bodies are passed over by their flags,
        // before their colliders are read.
        if ((_flags[id] & (ColliderRegistry.Trigger | ColliderRegistry.Dynamic)) != 0)
        {
            return false;
        }
        // What does not move with a dynamic body stands where it was indexed this step; its box is
        // tested before its collider and object are read.
        ref ColliderBoxes.Box box = ref _boxes[id];
        if (!Overlaps(moving.Min, moving.Max, box.Min, box.Max))
        {
            return false;
        }
        Collider? other = _colliders[id];
        if (other is null || !_layers.Meet(c, other))
        {
            return false;
        }
        float separation = ShapeTests.Separation(c.Shape, other.Shape, out Vector3 normal, out _);
        if (separation >= 0f)
        {
            return false;
        }
        body.Transform.Position += normal * -separation;
        body.StopInto(normal);
        moving = c.Shape.Bounds;
        return true;
    }

    /// <summary>Finds the pairs overlapping now and queues notices for those that were not overlapping before.</summary>
    public void FindPairs()
    {
        (_previousTriggers, _currentTriggers) = (_currentTriggers, _previousTriggers);
        (_previousContacts, _currentContacts) = (_currentContacts, _previousContacts);
        _currentTriggers.Clear();
        _currentContacts.Clear();
        List<Collider?> colliders = _colliders = _registry.Colliders;
        int n = colliders.Count;
        int[] bodyIds = _bodyIds = _registry.BodyIds;
        ColliderBoxes.Box[] boxes = _boxes = _broad.Boxes.Items;
        _flags = _registry.Flags;
        _margin = _broad.ContactOffset;
        _inverseCell = 1f / _broad.CellSize;
        List<int> withBody = _registry.CollidersWithBody();
        int i = 0;
        while (i < withBody.Count)
        {
            int a = withBody[i];
            if (boxes[a].Oversized)
            {
                for (int b = 0; b < n; b++)
                {
                    if (b != a && colliders[b] is not null)
                    {
                        OfferPair(a, b);
                    }
                }
                i++;
                continue;
            }
            // A body's colliders next to each other in id order (a giant's body and catch sphere)
            // look through the cells once, for all of them: whatever shares a cell with one of them
            // is among what shares a cell with all of their cells, and the box test drops the rest.
            // The body is told by its id, kept beside the flags, so the colliders are not read here.
            int body = bodyIds[a];
            CellRange range = PairRange(a);
            int end = i + 1;
            while (end < withBody.Count)
            {
                int next = withBody[end];
                if (boxes[next].Oversized || bodyIds[next] != body)
                {
                    break;
                }
                range = CellRange.Union(range, PairRange(next));
                end++;
            }
            _broad.Gather(ref _pairWalks[a], range, _candidates, loose: true);
            for (int m = i; m < end; m++)
            {
                int own = withBody[m];
                for (int k = 0; k < _candidates.Count; k++)
                {
                    int b = _candidates[k];
                    if (b != own)
                    {
                        OfferPair(own, b);
                    }
                }
            }
            i = end;
        }
    }

    /// <summary>Forgets every pair and notice (the world is torn down).</summary>
    public void Clear()
    {
        _previousTriggers.Clear();
        _currentTriggers.Clear();
        _previousContacts.Clear();
        _currentContacts.Clear();
        Notices.Clear();
    }

    private static bool Apart(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax, float margin) =>
        aMin.X > bMax.X + margin || bMin.X > aMax.X + margin || aMin.Y > bMax.Y + margin || bMin.Y > aMax.Y + margin || aMin.Z > bMax.Z + margin || bMin.Z > aMax.Z + margin;

    private static bool Overlaps(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    // The cells a collider with a body looks through: those it is indexed in, or for a trigger the
    // cells around the box its reach allows.
    private CellRange PairRange(int id)
    {
        ref ColliderBoxes.Box box = ref _boxes[id];
        if (!box.Loose)
        {
            return box.Range;
        }
        var margin = new Vector3(_margin);
        return CellRange.Covering(box.Min - margin, box.Max + margin, _inverseCell);
    }

    // Each pair once: two colliders with bodies find each other, and the lower id takes the pair.
    // The pair is tested oversized collider first, otherwise lower id first.
    private void OfferPair(int a, int b)
    {
        int[] bodyIds = _bodyIds;
        if ((_flags[b] & ColliderRegistry.Body) != 0 && (b < a || (bodyIds[a] >= 0 && bodyIds[b] == bodyIds[a])))
        {
            // Taken by the lower id, or two colliders of one body (a giant's body and its catch sphere), which never meet.
            return;
        }
        ColliderBoxes.Box[] boxes = _boxes;
        bool oversizedA = boxes[a].Oversized, oversizedB = boxes[b].Oversized;
        bool firstB = oversizedA == oversizedB ? b < a : oversizedB;
        if (firstB)
        {
            TestPair(b, a);
        }
        else
        {
            TestPair(a, b);
        }
    }

    private void TestPair(int a, int b)
    {
        byte[] flags = _flags;
        float margin = ((flags[a] | flags[b]) & ColliderRegistry.Trigger) != 0 ? 0f : _margin;
        // For a trigger the box is the one its reach allows; the shapes decide.
        ColliderBoxes.Box[] boxes = _boxes;
        ref ColliderBoxes.Box boxA = ref boxes[a];
        ref ColliderBoxes.Box boxB = ref boxes[b];
        if (Apart(boxA.Min, boxA.Max, boxB.Min, boxB.Max, margin))
        {
            return;
        }
        List<Collider?> colliders = _colliders;
        Collider ca = colliders[a]!;
        Collider cb = colliders[b]!;
        Rigidbody? bodyA = ca.Body;
        Rigidbody? bodyB = cb.Body;
        if ((bodyA is not null && bodyA == bodyB) || ca.GameObject == cb.GameObject)
        {
            return;
        }
        bool trigger = ca.IsTrigger || cb.IsTrigger;
        if (!_layers.Meet(ca, cb))
        {
            return;
        }
        ref readonly WorldShape sa = ref ca.Shape;
        ref readonly WorldShape sb = ref cb.Shape;
        float separation = ShapeTests.Separation(sa, sb, out Vector3 normal, out Vector3 point);
        long key = PairSet.Key(a, b);
        if (trigger)
        {
            if (separation <= 0f && _currentTriggers.Add(key) && !_previousTriggers.Contains(key))
            {
                Notices.Add(new PhysicsNotice(key, ca, cb, true, point, normal, Vector3.Zero));
            }
            return;
        }
        if (separation <= margin && _currentContacts.Add(key) && !_previousContacts.Contains(key))
        {
            Vector3 va = bodyA is { IsKinematic: false } ? bodyA.Velocity : Vector3.Zero;
            Vector3 vb = bodyB is { IsKinematic: false } ? bodyB.Velocity : Vector3.Zero;
            Notices.Add(new PhysicsNotice(key, ca, cb, false, point, normal, va - vb));
        }
    }
}
