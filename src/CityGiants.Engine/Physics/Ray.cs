using System.Numerics;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Physics;

/// <summary>A half-line: an origin and a direction (normalised on construction; zero stays zero).</summary>
public readonly struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 Origin { get; } = origin;

    /// <summary>Unit direction (the zero vector when the given direction was shorter than 1e-5).</summary>
    public Vector3 Direction { get; } = VectorMath.Normalized(direction);

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Origin: {Origin}, Dir: {Direction}";
}
