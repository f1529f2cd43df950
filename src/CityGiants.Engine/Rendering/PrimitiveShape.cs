namespace CityGiants.Engine.Rendering;

/// <summary>The procedural low-poly shapes every scene is built from (see <see cref="Meshes"/>).</summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    OctagonalPrism,
    Cone,
    Wedge,
    Quad,
}
