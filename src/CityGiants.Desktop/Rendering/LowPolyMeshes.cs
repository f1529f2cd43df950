using System.Numerics;
using CityGiants.Engine.Rendering;

namespace CityGiants.Desktop.Rendering;

/// <summary>
/// Coarser copies of the engine's round shapes, same size and placement, drawn in place of the
/// originals when they cover only a few pixels: the crowd's heads and bodies and the trees' trunks
/// are most of a frame's triangles, and the software renderer pays for every one.
/// </summary>
internal static class LowPolyMeshes
{
    private const int SEGMENTS = 7;

    /// <summary>Each round engine shape with its stand-ins: one for under a few dozen pixels, a coarser one for under a dozen or so.</summary>
    public static (Mesh Shape, MeshData Far, MeshData Tiny)[] StandIns() =>
    [
        (Meshes.Sphere, Sphere(), Block("Sphere (tiny)", 0.5f)),
        (Meshes.Capsule, Capsule(), Block("Capsule (tiny)", 1f)),
        (Meshes.Cylinder, Cylinder("Cylinder (far)", 6), Cylinder("Cylinder (tiny)", 4)),
        (Meshes.Cone, Cone("Cone (far)", 6), Cone("Cone (tiny)", 4)),
    ];

    /// <summary>Sphere of diameter 1 (as <c>Meshes.Sphere</c>).</summary>
    public static MeshData Sphere()
    {
        var profile = new List<(float R, float Y, Vector2 N)>();
        for (int i = 0; i <= 4; i++)
        {
            float phi = -MathF.PI / 2f + MathF.PI * i / 4f;
            profile.Add((0.5f * MathF.Cos(phi), 0.5f * MathF.Sin(phi), new Vector2(MathF.Cos(phi), MathF.Sin(phi))));
        }
        return Revolve("Sphere (far)", profile);
    }

    /// <summary>Capsule 1 wide and 2 tall (as <c>Meshes.Capsule</c>).</summary>
    public static MeshData Capsule()
    {
        var profile = new List<(float R, float Y, Vector2 N)>();
        for (int i = 0; i <= 2; i++)
        {
            float phi = -MathF.PI / 2f + MathF.PI / 2f * i / 2f;
            profile.Add((0.5f * MathF.Cos(phi), -0.5f + 0.5f * MathF.Sin(phi), new Vector2(MathF.Cos(phi), MathF.Sin(phi))));
        }
        for (int i = 0; i <= 2; i++)
        {
            float phi = MathF.PI / 2f * i / 2f;
            profile.Add((0.5f * MathF.Cos(phi), 0.5f + 0.5f * MathF.Sin(phi), new Vector2(MathF.Cos(phi), MathF.Sin(phi))));
        }
        return Revolve("Capsule (far)", profile);
    }

    /// <summary>An eight-sided block standing in for a round shape a few pixels across; <paramref name="halfHeight"/> 0.5 for a sphere, 1 for a capsule.</summary>
    public static MeshData Block(string name, float halfHeight)
    {
        var profile = new List<(float R, float Y, Vector2 N)>
        {
            (0f, -halfHeight, -Vector2.UnitY), (0.5f, -halfHeight * 0.5f, new Vector2(0.8f, -0.6f)),
            (0.5f, halfHeight * 0.5f, new Vector2(0.8f, 0.6f)), (0f, halfHeight, Vector2.UnitY),
        };
        return Revolve(name, profile, 4);
    }

    /// <summary>Cylinder of diameter 1 and height 1 (as <c>Meshes.Cylinder</c>) with <paramref name="sides"/> sides and flat caps.</summary>
    public static MeshData Cylinder(string name, int sides) => Capped(name, 0.5f, Vector2.UnitX, sides);

    /// <summary>Cone of base diameter 1 and height 1 (as <c>Meshes.Cone</c>) with <paramref name="sides"/> sides and a flat base.</summary>
    public static MeshData Cone(string name, int sides) => Capped(name, 0f, Vector2.Normalize(new Vector2(1f, 0.5f)), sides);

    // A side band from the base ring (radius 0.5 at y = -0.5) to a top ring of the given radius at
    // y = 0.5, smooth around, and flat caps on the base and (when it has one) the top.
    private static MeshData Capped(string name, float topRadius, Vector2 slope, int sides)
    {
        var profile = new List<(float R, float Y, Vector2 N)> { (0.5f, -0.5f, slope), (topRadius, 0.5f, slope) };
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        AddRevolved(profile, sides, positions, normals, indices);
        AddCap(0.5f, -0.5f, sides, positions, normals, indices);
        if (topRadius > 1e-4f)
        {
            AddCap(topRadius, 0.5f, sides, positions, normals, indices);
        }
        return new MeshData(name, positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    private static void AddCap(float radius, float y, int sides, List<Vector3> positions, List<Vector3> normals, List<int> indices)
    {
        Vector3 n = y > 0f ? Vector3.UnitY : -Vector3.UnitY;
        int centre = positions.Count;
        positions.Add(new Vector3(0f, y, 0f));
        normals.Add(n);
        for (int s = 0; s < sides; s++)
        {
            float a = MathF.Tau * s / sides;
            positions.Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius));
            normals.Add(n);
        }
        for (int s = 0; s < sides; s++)
        {
            indices.AddRange([centre, centre + 1 + s, centre + 1 + (s + 1) % sides]);
        }
    }

    private static MeshData Revolve(string name, List<(float R, float Y, Vector2 N)> profile, int segments = SEGMENTS)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        AddRevolved(profile, segments, positions, normals, indices);
        return new MeshData(name, positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    private static void AddRevolved(List<(float R, float Y, Vector2 N)> profile, int segments, List<Vector3> positions, List<Vector3> normals, List<int> indices)
    {
        int first = positions.Count;
        for (int p = 0; p < profile.Count; p++)
        {
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                var around = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                (float r, float y, Vector2 n) = profile[p];
                positions.Add(around * r + new Vector3(0f, y, 0f));
                normals.Add(Vector3.Normalize(around * n.X + new Vector3(0f, n.Y, 0f) + new Vector3(0f, 1e-6f, 0f)));
            }
        }
        int row = segments + 1;
        for (int p = 0; p < profile.Count - 1; p++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = first + p * row + s, b = a + 1, c = a + row, d = c + 1;
                if (profile[p].R > 1e-4f)
                {
                    indices.AddRange([a, c, b]);
                }
                if (profile[p + 1].R > 1e-4f)
                {
                    indices.AddRange([b, c, d]);
                }
            }
        }
    }
}
