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
    /// pushed collider now covers other broad-phase cells (the index must be built again).
    /// </summary>
    private bool ResolveContacts()
    {
        bool cellsChanged = false;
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
                    GatherCandidates(cb.Min - new Vector3(margin), cb.Max + new Vector3(margin), _candidates);
                    int layer = c.GameObject.Layer;
                    for (int k = 0; k < _candidates.Count; k++)
                    {
                        Collider? other = _colliders[_candidates[k]];
                        if (other is null || other.IsTrigger || other.Body is { IsDynamic: true } || !LayersMeet(layer, other.GameObject.Layer))
                        {
                            continue;
                        }
                        ref readonly WorldShape os = ref other.Shape;
                        if (!c.Shape.Bounds.Intersects(os.Bounds))
                        {
                            continue;
                        }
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
                cellsChanged |= Reindexed(body);
            }
        }
        return cellsChanged;
    }

    // Brings a pushed body's colliders up to date in the index; true when one of them changed cells.
    private bool Reindexed(Rigidbody body)
    {
        float margin = ContactOffset;
        float inverse = 1f / _cellSize;
        bool changed = false;
        List<Collider> own = body.Colliders;
        for (int i = 0; i < own.Count; i++)
        {
            Collider c = own[i];
            Bounds b = c.Shape.Bounds;
            CellRange now = ToRange(b.Min - new Vector3(margin), b.Max + new Vector3(margin), inverse);
            ref CellRange was = ref _ranges[c.Id];
            if (now.X0 != was.X0 || now.Y0 != was.Y0 || now.Z0 != was.Z0 || now.X1 != was.X1 || now.Y1 != was.Y1 || now.Z1 != was.Z1)
            {
                changed = true;
            }
            _builtStamps[c.Id] = c.PoseStamp;
            _boundsMin[c.Id] = b.Min;
            _boundsMax[c.Id] = b.Max;
            _occupiedMin = Vector3.Min(_occupiedMin, b.Min);
            _occupiedMax = Vector3.Max(_occupiedMax, b.Max);
        }
        return changed;
    }

    /// <summary>Finds the pairs overlapping now and queues notices for those that were not overlapping before.</summary>
    private void FindPairs()
    {
        (_previousTriggers, _currentTriggers) = (_currentTriggers, _previousTriggers);
        (_previousContacts, _currentContacts) = (_currentContacts, _previousContacts);
        _currentTriggers.Clear();
        _currentContacts.Clear();
        int buckets = _bucketMask + 1;
        for (int bucket = 0; bucket < buckets; bucket++)
        {
            int start = _bucketStart[bucket];
            int end = _bucketStart[bucket + 1];
            for (int i = start; i < end; i++)
            {
                int a = _entryIds[i];
                byte fa = _flags[a];
                int ax = _entryCells[i * 3];
                int ay = _entryCells[i * 3 + 1];
                int az = _entryCells[i * 3 + 2];
                for (int j = i + 1; j < end; j++)
                {
                    if (_entryCells[j * 3] != ax || _entryCells[j * 3 + 1] != ay || _entryCells[j * 3 + 2] != az)
                    {
                        continue;
                    }
                    int b = _entryIds[j];
                    // Colliders without a body never meet each other: skip them before touching either collider.
                    if (((fa | _flags[b]) & FlagBody) == 0)
                    {
                        continue;
                    }
                    // A pair sharing several cells is handled in the first cell of their common range only.
                    ref CellRange ra = ref _ranges[a];
                    ref CellRange rb = ref _ranges[b];
                    if (ax != Math.Max(ra.X0, rb.X0) || ay != Math.Max(ra.Y0, rb.Y0) || az != Math.Max(ra.Z0, rb.Z0))
                    {
                        continue;
                    }
                    TestPair(a, b);
                }
            }
        }
        for (int i = 0; i < _oversized.Count; i++)
        {
            int a = _oversized[i];
            for (int b = 0; b < _colliders.Count; b++)
            {
                if (b == a || _colliders[b] is null || (_isOversized[b] && b < a) || ((_flags[a] | _flags[b]) & FlagBody) == 0)
                {
                    continue;
                }
                TestPair(a, b);
            }
        }
    }

    private void TestPair(int a, int b)
    {
        float margin = ((_flags[a] | _flags[b]) & FlagTrigger) != 0 ? 0f : ContactOffset;
        Vector3 aMin = _boundsMin[a], aMax = _boundsMax[a], bMin = _boundsMin[b], bMax = _boundsMax[b];
        if (aMin.X > bMax.X + margin || bMin.X > aMax.X + margin || aMin.Y > bMax.Y + margin || bMin.Y > aMax.Y + margin || aMin.Z > bMax.Z + margin || bMin.Z > aMax.Z + margin)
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
        if (!LayersMeet(ca.GameObject.Layer, cb.GameObject.Layer))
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
                _notices.Add(new Notice(ca, cb, true, point, normal, Vector3.Zero));
            }
            return;
        }
        if (separation <= margin && _currentContacts.Add(key) && !_previousContacts.Contains(key))
        {
            Vector3 va = bodyA is { IsKinematic: false } ? bodyA.Velocity : Vector3.Zero;
            Vector3 vb = bodyB is { IsKinematic: false } ? bodyB.Velocity : Vector3.Zero;
            _notices.Add(new Notice(ca, cb, false, point, normal, va - vb));
        }
    }
}
