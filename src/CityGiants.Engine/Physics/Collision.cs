using System.Numerics;
using CityGiants.Engine.Core;

namespace CityGiants.Engine.Physics;

/// <summary>
/// What a first-contact notice says about the other side. The physics world hands the same
/// instance to every receiver of one notice and reuses it for the next one, so read what you need
/// during the notice and keep no reference to it.
/// </summary>
public sealed class Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = collider;

    /// <summary>The other collider's scene object.</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The body of the other collider, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>A point of contact in world space.</summary>
    public Vector3 Point { get; private set; } = point;

    /// <summary>Contact normal pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; private set; } = normal;

    /// <summary>Velocity of this side relative to the other at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; private set; } = relativeVelocity;

    internal void Set(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }
}
