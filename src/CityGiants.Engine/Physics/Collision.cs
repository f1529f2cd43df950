using System.Numerics;
using CityGiants.Engine.Core;

namespace CityGiants.Engine.Physics;

/// <summary>What a first-contact notice says about the other side.</summary>
public sealed class Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; } = collider;

    /// <summary>The other collider's scene object.</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>A point of contact in world space.</summary>
    public Vector3 Point { get; } = point;

    /// <summary>Contact normal pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; } = normal;

    public Vector3 RelativeVelocity { get; } = relativeVelocity;
}
