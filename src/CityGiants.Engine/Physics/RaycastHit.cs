using System.Numerics;
using CityGiants.Engine.Core;

namespace CityGiants.Engine.Physics;

/// <summary>One hit of a ray cast: the collider, where it was hit, the surface normal there and the distance along the ray.</summary>
public readonly struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    /// <summary>The collider hit (null in an empty hit).</summary>
    public Collider? Collider { get; } = collider;

    public Vector3 Point { get; } = point;

    /// <summary>Surface normal at the hit point, pointing out of the collider.</summary>
    public Vector3 Normal { get; } = normal;

    /// <summary>Distance from the ray's origin to the hit point.</summary>
    public float Distance { get; } = distance;

    public GameObject? GameObject => Collider?.GameObject;

    public Transform? Transform => Collider?.Transform;

    /// <summary>The body the hit collider moves with, if any.</summary>
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
