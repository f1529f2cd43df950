using System.Numerics;

namespace CityGiants.Engine.Physics;

/// <summary>A new pair of a step: a trigger entry, or a first contact with its point, normal and relative velocity.</summary>
internal readonly record struct PhysicsNotice(long Key, Collider A, Collider B, bool Trigger, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
