/*
 * Lets the shape tests choose between box geometry and segment-with-radius geometry.
 */
namespace CityGiants.Engine.Physics;

internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}
