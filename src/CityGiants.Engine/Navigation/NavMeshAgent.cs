using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Physics;

namespace CityGiants.Engine.Navigation;

/// <summary>
/// Walks its object along paths over the walkable area at <see cref="Speed"/>, turning toward the
/// heading at <see cref="AngularSpeed"/>. Only x and z change; the object's height is left alone.
/// A disabled agent does not move its object and forgets its path; enabling it again moves the
/// object onto the nearest walkable point.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private readonly NavMeshPath _path = new();
    private readonly NavMeshPath _scratch = new();
    private Vector3 _destination;
    private int _corner;
    private int _pathGridVersion;
    private float _speed = 3.5f;
    private float _angularSpeed = 120f;

    /// <summary>Walking speed in units per second (default 3.5).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Turning speed toward the heading in degrees per second (default 120).</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>The agent stops this far short of the end of its path (default 0).</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Whether the agent turns its object toward the heading (default true).</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Whether the agent plans again when the walkable area changes under its path (default true).</summary>
    public bool AutoRepath { get; set; } = true;

    /// <summary>While true the agent keeps its path but does not walk.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The point the agent is going to; setting it plans a path (see <see cref="SetDestination"/>).</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>True while the agent has a path it has not walked to its end.</summary>
    public bool HasPath { get; private set; }

    /// <summary>Status of the current path (invalid when there is none).</summary>
    public NavMeshPathStatus PathStatus => HasPath ? _path.Status : NavMeshPathStatus.PathInvalid;

    /// <summary>The current path (corners from where it was planned to its end).</summary>
    public NavMeshPath Path => _path;

    /// <summary>The velocity of the last step, in units per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The corner the agent is walking to now (its position when it has no path).</summary>
    public Vector3 SteeringTarget => HasPath && _corner < _path.CornerCount ? _path.GetCorner(_corner) : Transform.Position;

    /// <summary>Distance left along the path (0 without a path).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
            {
                return 0f;
            }
            Vector3 p = Transform.Position;
            float total = 0f;
            for (int i = _corner; i < _path.CornerCount; i++)
            {
                Vector3 c = _path.GetCorner(i);
                total += Flat(c - p).Length();
                p = c;
            }
            return total;
        }
    }

    /// <summary>True when the agent is running and stands over a walkable cell.</summary>
    public bool IsOnNavMesh => Running && System.IsWalkable(Transform.Position);

    private NavigationSystem System => GameObject.World.GetSystem<NavigationSystem>();

    /// <summary>
    /// Plans a path from the agent to <paramref name="target"/> and follows it; true when a path was
    /// found (complete or partial). A disabled agent remembers the destination but plans nothing.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        if (!Running)
        {
            return false;
        }
        return Plan(target);
    }

    /// <summary>Computes a path from the agent to <paramref name="target"/> into <paramref name="path"/> without following it; true unless it is invalid.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path) => System.CalculatePath(Transform.Position, target, path);

    /// <summary>Follows a path computed earlier.</summary>
    public bool SetPath(NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!Running || path.Status == NavMeshPathStatus.PathInvalid || path.CornerCount == 0)
        {
            ResetPath();
            return false;
        }
        _path.CopyFrom(path);
        _destination = path.GetCorner(path.CornerCount - 1);
        StartPath();
        return true;
    }

    /// <summary>Drops the current path; the agent stands still.</summary>
    public void ResetPath()
    {
        HasPath = false;
        _path.ClearCorners();
        _corner = 0;
        Velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent at once to the walkable point nearest to <paramref name="position"/>; false (and no move) when there is none.</summary>
    public bool Warp(Vector3 position)
    {
        if (!System.SamplePosition(position, out NavMeshHit hit, float.PositiveInfinity))
        {
            return false;
        }
        ResetPath();
        Transform.Position = new Vector3(hit.Position.X, position.Y, hit.Position.Z);
        return true;
    }

    private protected override void OnEngineEnable()
    {
        NavigationSystem system = System;
        system.Register(this);
        // From now on the agent moves the object; a velocity left on its body from before would drift it off the path.
        if (GetComponent<Rigidbody>() is { IsKinematic: false } body)
        {
            body.Velocity = Vector3.Zero;
        }
        Vector3 p = Transform.Position;
        if (system.SamplePosition(new Vector3(p.X, system.Grid?.Height ?? p.Y, p.Z), out NavMeshHit hit, float.PositiveInfinity))
        {
            Transform.Position = new Vector3(hit.Position.X, p.Y, hit.Position.Z);
        }
    }

    private protected override void OnEngineDisable()
    {
        ResetPath();
        GameObject.World.GetSystem<NavigationSystem>().Unregister(this);
    }

    internal void Walk(NavGrid grid, float step)
    {
        if (!HasPath)
        {
            Velocity = Vector3.Zero;
            return;
        }
        if (AutoRepath && _pathGridVersion != grid.Version)
        {
            _pathGridVersion = grid.Version;
            if (!RemainingPathClear(grid) && !Plan(_destination))
            {
                return;
            }
        }
        if (IsStopped)
        {
            Velocity = Vector3.Zero;
            return;
        }
        Transform t = Transform;
        Vector3 start = t.Position;
        // Read before the move below, so the move and the turn mark the object's children stale once.
        Quaternion rotation = t.Rotation;
        Vector3 p = start;
        float budget = _speed * step;
        Vector3 heading = Vector3.Zero;
        int last = _path.CornerCount - 1;
        while (budget > 0f && _corner <= last)
        {
            Vector3 target = _path.GetCorner(_corner);
            Vector3 to = Flat(target - p);
            float distance = to.Length();
            float stopAt = _corner == last ? MathF.Max(StoppingDistance, 0f) : 0f;
            if (distance <= stopAt + budget)
            {
                float walk = MathF.Max(distance - stopAt, 0f);
                if (distance > 1e-6f)
                {
                    heading = to / distance;
                    p += heading * walk;
                }
                budget -= walk;
                if (_corner == last)
                {
                    HasPath = false;
                    break;
                }
                _corner++;
                continue;
            }
            heading = to / distance;
            p += heading * budget;
            budget = 0f;
        }
        p.Y = start.Y;
        Velocity = (p - start) / step;
        bool moved = p != start;
        if (UpdateRotation && heading != Vector3.Zero)
        {
            Quaternion goal = VectorMath.LookRotation(heading);
            float angle = VectorMath.Angle(rotation, goal);
            float turn = _angularSpeed * step;
            Quaternion turned = angle <= turn || angle < 1e-3f ? goal : VectorMath.Slerp(rotation, goal, turn / angle);
            // Moved and turned: one pose change, the same pose as the two.
            if (moved)
            {
                t.SetPositionAndRotation(p, turned);
            }
            else
            {
                t.Rotation = turned;
            }
            return;
        }
        if (moved)
        {
            t.Position = p;
        }
    }

    private bool Plan(Vector3 target)
    {
        NavigationSystem system = System;
        if (!system.CalculatePath(Transform.Position, target, _scratch))
        {
            ResetPath();
            return false;
        }
        _path.CopyFrom(_scratch);
        StartPath();
        _pathGridVersion = system.Grid?.Version ?? 0;
        return true;
    }

    private void StartPath()
    {
        HasPath = true;
        // The first corner is where the path was planned from; walk to the next one.
        _corner = _path.CornerCount > 1 ? 1 : 0;
    }

    private bool RemainingPathClear(NavGrid grid)
    {
        Vector3 from = Transform.Position;
        for (int i = _corner; i < _path.CornerCount; i++)
        {
            Vector3 c = _path.GetCorner(i);
            if (!grid.LineOfSight(from, c))
            {
                return false;
            }
            from = c;
        }
        return true;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
