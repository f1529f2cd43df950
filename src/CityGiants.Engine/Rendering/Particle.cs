using System.Numerics;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Rendering;

/// <summary>One live particle. The host draws <see cref="WorldPosition"/>, <see cref="Size"/>, <see cref="Color"/> and <see cref="Rotation"/>.</summary>
public struct Particle
{
    /// <summary>Position in the system's simulation space.</summary>
    public Vector3 Position;

    /// <summary>Velocity in the system's simulation space, units per second.</summary>
    public Vector3 Velocity;

    /// <summary>World position, refreshed every step.</summary>
    public Vector3 WorldPosition;

    /// <summary>Seconds since birth.</summary>
    public float Age;

    /// <summary>Seconds the particle lives.</summary>
    public float Lifetime;

    /// <summary>Size at birth in world units (emitter scale included).</summary>
    public float StartSize;

    /// <summary>Current size in world units.</summary>
    public float Size;

    /// <summary>Colour at birth.</summary>
    public Color StartColor;

    /// <summary>Current colour.</summary>
    public Color Color;

    /// <summary>Spin in degrees (about the view axis for billboards, about the particle's own axis for meshes).</summary>
    public float Rotation;

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;

    /// <summary>Fraction of life spent, 0..1.</summary>
    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
