using System.Numerics;

namespace CityGiants.Engine.Navigation;

/// <summary>The answer of a walkable-area query: whether a point was found, where, and how far from the query point.</summary>
public readonly struct NavMeshHit(Vector3 position, float distance, bool hit)
{
    public Vector3 Position { get; } = position;

    public float Distance { get; } = distance;

    /// <summary>False when no walkable point lies within the distance asked for.</summary>
    public bool Hit { get; } = hit;

    /// <summary>The surface normal at <see cref="Position"/> (the walkable area is flat).</summary>
    public Vector3 Normal => Hit ? Vector3.UnitY : Vector3.Zero;
}
