using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Physics;

/// <summary>
/// A body the physics step moves: a dynamic body integrates its velocity (and gravity) and is
/// pushed out of static and kinematic colliders; a kinematic body moves only where game code puts
/// it and pushes dynamic bodies aside. Colliders on the body's object and its children move with it.
/// Forces are gathered and applied at the next physics step.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _pendingForce;
    private Vector3 _pendingAcceleration;
    private Vector3 _pendingImpulse;
    private Vector3 _pendingVelocityChange;
    private Vector3? _movePosition;
    private Quaternion? _moveRotation;

    /// <summary>Linear velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = Finite(value, nameof(Velocity));
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set => _angularVelocity = Finite(value, nameof(AngularVelocity));
    }

    /// <summary>A kinematic body ignores forces, gravity and velocity; it moves only where it is put.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            // The world keeps, per collider, whether it moves with a dynamic body.
            for (int i = 0; i < Colliders.Count; i++)
            {
                Colliders[i].Physics?.FlagsChanged(Colliders[i]);
            }
        }
    }

    private bool _isKinematic;

    /// <summary>Whether <see cref="Physics.Gravity"/> accelerates the body (default true).</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>Mass in kilograms (default 1); must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be a positive finite number.");
            }
            _mass = value;
        }
    }

    /// <summary>Linear damping per second (default 0: a body keeps its speed).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, Finite(value));
    }

    /// <summary>Angular damping per second (default 0.05).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, Finite(value));
    }

    /// <summary>World position of the body (its object's position).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>World orientation of the body (its object's rotation).</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Slot in the physics world while running; -1 otherwise.</summary>
    internal int Id { get; set; } = -1;

    /// <summary>The registered colliders that move with this body.</summary>
    internal List<Collider> Colliders { get; } = [];

    /// <summary>True for a body the step integrates and resolves.</summary>
    internal bool IsDynamic => !IsKinematic;

    /// <summary>Adds a force for the next physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        force = Finite(force, nameof(force));
        switch (mode)
        {
            case ForceMode.Acceleration:
                _pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                _pendingImpulse += force;
                break;
            case ForceMode.VelocityChange:
                _pendingVelocityChange += force;
                break;
            default:
                _pendingForce += force;
                break;
        }
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/>. The force falls off linearly
    /// to zero at <paramref name="explosionRadius"/> (a body farther away is untouched); a radius of 0
    /// applies the whole force whatever the distance. <paramref name="upwardsModifier"/> moves the
    /// apparent centre that many units down, so the push tilts upward. A body exactly at the centre
    /// is pushed straight up.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier) || !VectorMath.IsFinite(explosionPosition))
        {
            Log.Error($"[Rigidbody] Explosion with non-finite values refused on {Name}.");
            return;
        }
        Vector3 position = Position;
        float distance = Vector3.Distance(position, explosionPosition);
        float scale = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius)
            {
                return;
            }
            scale = 1f - distance / explosionRadius;
        }
        Vector3 centre = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        Vector3 direction = VectorMath.Normalized(position - centre);
        if (direction == Vector3.Zero)
        {
            direction = VectorMath.Up;
        }
        AddForce(direction * (explosionForce * scale), mode);
    }

    /// <summary>Moves the body to <paramref name="position"/> at the next physics step (before contacts are resolved).</summary>
    public void MovePosition(Vector3 position) => _movePosition = Finite(position, nameof(position));

    /// <summary>Turns the body to <paramref name="rotation"/> at the next physics step.</summary>
    public void MoveRotation(Quaternion rotation) => _moveRotation = rotation;

    /// <summary>Forgets the forces gathered for the next step.</summary>
    public void ClearForces()
    {
        _pendingForce = _pendingAcceleration = _pendingImpulse = _pendingVelocityChange = Vector3.Zero;
    }

    /// <summary>One physics step of this body.</summary>
    internal void Integrate(float step, Vector3 gravity)
    {
        Transform t = Transform;
        if (_movePosition is { } target)
        {
            _movePosition = null;
            t.Position = target;
        }
        if (_moveRotation is { } turn)
        {
            _moveRotation = null;
            t.Rotation = turn;
        }
        if (IsKinematic)
        {
            ClearForces();
            return;
        }
        Vector3 v = _velocity
            + _pendingForce * (step / _mass)
            + _pendingAcceleration * step
            + _pendingImpulse / _mass
            + _pendingVelocityChange;
        ClearForces();
        if (UseGravity)
        {
            v += gravity * step;
        }
        if (_drag > 0f)
        {
            v *= MathF.Max(0f, 1f - _drag * step);
        }
        if (!VectorMath.IsFinite(v))
        {
            Log.Error($"[Rigidbody] Non-finite velocity on {Name}; stopped.");
            v = Vector3.Zero;
        }
        _velocity = v;
        if (v != Vector3.Zero)
        {
            t.Position += v * step;
        }
        Vector3 w = _angularVelocity;
        if (_angularDrag > 0f)
        {
            w *= MathF.Max(0f, 1f - _angularDrag * step);
            _angularVelocity = w;
        }
        float angle = w.Length() * step;
        if (angle > 1e-7f)
        {
            Quaternion spin = Quaternion.CreateFromAxisAngle(w / w.Length(), angle);
            t.Rotation = Quaternion.Normalize(spin * t.Rotation);
        }
    }

    /// <summary>Removes the part of the velocity that points into a surface with outward normal <paramref name="normal"/>.</summary>
    internal void StopInto(Vector3 normal)
    {
        float into = Vector3.Dot(_velocity, normal);
        if (into < 0f)
        {
            _velocity -= normal * into;
        }
    }

    private protected override void OnEngineEnable() => GameObject.World.GetSystem<PhysicsWorld>().Register(this);

    private protected override void OnEngineDisable() => GameObject.World.GetSystem<PhysicsWorld>().Unregister(this);

    private Vector3 Finite(Vector3 value, string what)
    {
        if (VectorMath.IsFinite(value))
        {
            return value;
        }
        Log.Error($"[Rigidbody] Non-finite {what} {value} refused on {Name}.");
        return Vector3.Zero;
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;
}
