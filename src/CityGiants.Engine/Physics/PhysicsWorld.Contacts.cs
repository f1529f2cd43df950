using System.Numerics;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Physics;

// Push-out of dynamic bodies, and the pair pass that finds trigger entries and first contacts.
public sealed partial class PhysicsWorld
{
    private PairSet _previousTriggers = new();
    private PairSet _currentTriggers = new();
    private PairSet _previousContacts = new();
    private PairSet _currentContacts = new();
    private readonly List<int> _candidates = [];

    /// <summary>
    /// Pushes every dynamic body out of the static and kinematic colliders it overlaps; true when a
    /// body was pushed (its colliders must be indexed again).
    /// </summary>
    private bool ResolveContacts()
    {
        bool anyPushed = false;
        float margin = ContactOffset;
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody? body = _bodies[i];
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
                    Bounds cb = c.Shape.Bounds;
                    CellRange cells = ToRange(cb.Min - new Vector3(margin), cb.Max + new Vector3(margin), 1f / _cellSize);
                    GatherCandidates(ref _pushGathers[c.Id], cells, _candidates, loose: false);
                    for (int k = 0; k < _candidates.Count; k++)
                    {
                        // Triggers (the crowd, mostly) and other dynamic bodies are passed over by their
                        // flags, before their colliders are read.
                        int id = _candidates[k];
                        if ((_flags[id] & (FlagTrigger | FlagDynamic)) != 0)
                        {
                            continue;
                        }
                        // What does not move with a dynamic body stands where it was indexed this step;
                        // its box is tested before its collider and object are read.
                        Bounds moving = c.Shape.Bounds;
                        ref IndexSlot slot = ref _slots[id];
                        if (!Overlaps(moving.Min, moving.Max, slot.Min, slot.Max))
                        {
                            continue;
                        }
                        Collider? other = _colliders[id];
                        if (other is null || !LayersMeet(c, other))
                        {
                            continue;
                        }
                        ref readonly WorldShape os = ref other.Shape;
                        float separation = ShapeTests.Separation(c.Shape, os, out Vector3 normal, out _);
                        if (separation < 0f)
                        {
                            body.Transform.Position += normal * -separation;
                            body.StopInto(normal);
                            pushed = true;
                        }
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

    private static bool Apart(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax, float margin) =>
        aMin.X > bMax.X + margin || bMin.X > aMax.X + margin || aMin.Y > bMax.Y + margin || bMin.Y > aMax.Y + margin || aMin.Z > bMax.Z + margin || bMin.Z > aMax.Z + margin;

    private static bool Overlaps(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    /// <summary>
    /// Finds the pairs overlapping now and queues notices for those that were not overlapping before.
    /// Only colliders moving with a body look for partners: two colliders without one never meet.
    /// </summary>
    private void FindPairs()
    {
        (_previousTriggers, _currentTriggers) = (_currentTriggers, _previousTriggers);
        (_previousContacts, _currentContacts) = (_currentContacts, _previousContacts);
        _currentTriggers.Clear();
        _currentContacts.Clear();
        int n = _colliders.Count;
        List<int> withBody = CollidersWithBody();
        int i = 0;
        while (i < withBody.Count)
        {
            int a = withBody[i];
            if (_slots[a].Oversized)
            {
                for (int b = 0; b < n; b++)
                {
                    if (b != a && _colliders[b] is not null)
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
            int body = _bodyIds[a];
            CellRange range = PairRange(a);
            int end = i + 1;
            while (end < withBody.Count)
            {
                int next = withBody[end];
                if (_slots[next].Oversized || _bodyIds[next] != body)
                {
                    break;
                }
                range = Union(range, PairRange(next));
                end++;
            }
            GatherCandidates(ref _pairGathers[a], range, _candidates, loose: true);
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

    // The cells a collider with a body looks through: those it is indexed in, or for a trigger the
    // cells around the box its reach allows.
    private CellRange PairRange(int id)
    {
        ref IndexSlot slot = ref _slots[id];
        if (!slot.Loose)
        {
            return slot.Range;
        }
        var margin = new Vector3(ContactOffset);
        return ToRange(slot.Min - margin, slot.Max + margin, 1f / _cellSize);
    }

    // Each pair once: two colliders with bodies find each other, and the lower id takes the pair.
    // The pair is tested oversized collider first, otherwise lower id first.
    private void OfferPair(int a, int b)
    {
        if ((_flags[b] & FlagBody) != 0 && (b < a || (_bodyIds[a] >= 0 && _bodyIds[b] == _bodyIds[a])))
        {
            // Taken by the lower id, or two colliders of one body (a giant's body and its catch sphere), which never meet.
            return;
        }
        bool oversizedA = _slots[a].Oversized, oversizedB = _slots[b].Oversized;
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
        float margin = ((_flags[a] | _flags[b]) & FlagTrigger) != 0 ? 0f : ContactOffset;
        // For a trigger the box is the one its reach allows; the shapes decide.
        ref IndexSlot slotA = ref _slots[a];
        ref IndexSlot slotB = ref _slots[b];
        if (Apart(slotA.Min, slotA.Max, slotB.Min, slotB.Max, margin))
        {
            return;
        }
        Collider ca = _colliders[a]!;
        Collider cb = _colliders[b]!;
        Rigidbody? bodyA = ca.Body;
        Rigidbody? bodyB = cb.Body;
        if ((bodyA is not null && bodyA == bodyB) || ca.GameObject == cb.GameObject)
        {
            return;
        }
        bool trigger = ca.IsTrigger || cb.IsTrigger;
        if (!LayersMeet(ca, cb))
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
                _notices.Add(new Notice(key, ca, cb, true, point, normal, Vector3.Zero));
            }
            return;
        }
        if (separation <= margin && _currentContacts.Add(key) && !_previousContacts.Contains(key))
        {
            Vector3 va = bodyA is { IsKinematic: false } ? bodyA.Velocity : Vector3.Zero;
            Vector3 vb = bodyB is { IsKinematic: false } ? bodyB.Velocity : Vector3.Zero;
            _notices.Add(new Notice(key, ca, cb, false, point, normal, va - vb));
        }
    }
}
