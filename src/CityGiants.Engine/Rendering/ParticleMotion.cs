using System.Numerics;

namespace CityGiants.Engine.Rendering;

/// <summary>
/// The part of a live particle that every step reads and writes. An emitter keeps these apart from
/// the rest of each particle (its birth looks and what the host draws), so ageing walks only them.
/// </summary>
internal struct ParticleMotion
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Rotation;
    public float AngularVelocity;
}
