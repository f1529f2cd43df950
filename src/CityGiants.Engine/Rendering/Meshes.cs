using System.Numerics;

namespace CityGiants.Engine.Rendering;

/// <summary>
/// The shared procedural meshes, built once per process. Every shape is centred on the origin and
/// fills the unit box (−0.5..0.5 on each axis), except the capsule, which is 1 wide and 2 tall
/// (radius 0.5, hemispheres centred at y = ±0.5), and the quad, a 1 × 1 ground plane at y = 0
/// facing +y. Scale the renderer's object to size them.
/// </summary>
public static class Meshes
{
    /// <summary>Segments around curved shapes: few enough to read as low-poly, enough to look round.</summary>
    public const int RoundSegments = 12;

    public static Mesh Box { get; } = BuildBox();

    /// <summary>A low-poly sphere of diameter 1 with smooth normals.</summary>
    public static Mesh Sphere { get; } = BuildSphere();

    public static Mesh Capsule { get; } = BuildCapsule();

    /// <summary>Diameter 1, height 1, along y; smooth sides, flat caps.</summary>
    public static Mesh Cylinder { get; } = BuildCylinder();

    /// <summary>Eight flat sides, faces aligned with the x and z axes (towers, trunks, pillars).</summary>
    public static Mesh OctagonalPrism { get; } = BuildOctagonalPrism();

    /// <summary>Base of diameter 1 at y = −0.5, apex at y = 0.5 (tree tops, roofs).</summary>
    public static Mesh Cone { get; } = BuildCone();

    /// <summary>A ramp: full back face at z = −0.5, slope down to the front bottom edge (roofs, ramps).</summary>
    public static Mesh Wedge { get; } = BuildWedge();

    /// <summary>A 1 × 1 plane at y = 0 facing +y (ground, street markings, shadows).</summary>
    public static Mesh Quad { get; } = BuildQuad();

    public static Mesh Get(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box,
        PrimitiveShape.Sphere => Sphere,
        PrimitiveShape.Capsule => Capsule,
        PrimitiveShape.Cylinder => Cylinder,
        PrimitiveShape.OctagonalPrism => OctagonalPrism,
        PrimitiveShape.Cone => Cone,
        PrimitiveShape.Wedge => Wedge,
        PrimitiveShape.Quad => Quad,
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "Unknown primitive shape."),
    };

    private static Mesh BuildBox()
    {
        var b = new MeshBuilder();
        const float h = 0.5f;
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in axes)
        {
            // Two axes spanning the face, in a fixed order so texture coordinates run the same way.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * h;
            b.AddFlatQuad(c - u * h - v * h, c + u * h - v * h, c + u * h + v * h, c - u * h + v * h, n);
        }
        return b.Build("Box");
    }

    private static Mesh BuildSphere()
    {
        const int rings = 8;
        var profile = new (float Radius, float Y, Vector2 Normal)[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float phi = -MathF.PI / 2 + MathF.PI * i / rings;
            profile[i] = (0.5f * MathF.Cos(phi), 0.5f * MathF.Sin(phi), new Vector2(MathF.Cos(phi), MathF.Sin(phi)));
        }
        var b = new MeshBuilder();
        AddRevolved(b, profile, RoundSegments);
        return b.Build("Sphere");
    }

    private static Mesh BuildCapsule()
    {
        const int rings = 4;
        var profile = new (float Radius, float Y, Vector2 Normal)[(rings + 1) * 2];
        for (int i = 0; i <= rings; i++)
        {
            float phi = -MathF.PI / 2 + MathF.PI / 2 * i / rings;
            profile[i] = (0.5f * MathF.Cos(phi), -0.5f + 0.5f * MathF.Sin(phi), new Vector2(MathF.Cos(phi), MathF.Sin(phi)));
            float top = MathF.PI / 2 * i / rings;
            profile[rings + 1 + i] = (0.5f * MathF.Cos(top), 0.5f + 0.5f * MathF.Sin(top), new Vector2(MathF.Cos(top), MathF.Sin(top)));
        }
        var b = new MeshBuilder();
        AddRevolved(b, profile, RoundSegments);
        return b.Build("Capsule");
    }

    private static Mesh BuildCylinder()
    {
        var b = new MeshBuilder();
        AddRevolved(b, [(0.5f, -0.5f, Vector2.UnitX), (0.5f, 0.5f, Vector2.UnitX)], RoundSegments);
        AddCap(b, 0.5f, 0.5f, RoundSegments, 0f, up: true);
        AddCap(b, 0.5f, -0.5f, RoundSegments, 0f, up: false);
        return b.Build("Cylinder");
    }

    private static Mesh BuildOctagonalPrism()
    {
        var b = new MeshBuilder();
        const int sides = 8;
        float radius = 0.5f / MathF.Cos(MathF.PI / sides);
        float offset = MathF.PI / sides;
        for (int i = 0; i < sides; i++)
        {
            float a0 = offset + 2 * MathF.PI * i / sides;
            float a1 = offset + 2 * MathF.PI * (i + 1) / sides;
            var p0 = new Vector3(radius * MathF.Cos(a0), 0, radius * MathF.Sin(a0));
            var p1 = new Vector3(radius * MathF.Cos(a1), 0, radius * MathF.Sin(a1));
            float mid = (a0 + a1) * 0.5f;
            var n = new Vector3(MathF.Cos(mid), 0, MathF.Sin(mid));
            b.AddFlatQuad(p0 - Vector3.UnitY * 0.5f, p1 - Vector3.UnitY * 0.5f, p1 + Vector3.UnitY * 0.5f, p0 + Vector3.UnitY * 0.5f, n);
        }
        AddCap(b, radius, 0.5f, sides, offset, up: true);
        AddCap(b, radius, -0.5f, sides, offset, up: false);
        return b.Build("OctagonalPrism");
    }

    private static Mesh BuildCone()
    {
        var b = new MeshBuilder();
        // Slope normal of a cone of radius 0.5 and height 1: (h, r) in the profile plane.
        Vector2 n = Vector2.Normalize(new Vector2(1f, 0.5f));
        AddRevolved(b, [(0.5f, -0.5f, n), (0f, 0.5f, n)], RoundSegments);
        AddCap(b, 0.5f, -0.5f, RoundSegments, 0f, up: false);
        return b.Build("Cone");
    }

    private static Mesh BuildWedge()
    {
        var b = new MeshBuilder();
        const float h = 0.5f;
        Vector3 bl = new(-h, -h, -h), br = new(h, -h, -h), fl = new(-h, -h, h), fr = new(h, -h, h);
        Vector3 tl = new(-h, h, -h), tr = new(h, h, -h);
        b.AddFlatQuad(bl, br, fr, fl, -Vector3.UnitY);
        b.AddFlatQuad(bl, br, tr, tl, -Vector3.UnitZ);
        b.AddFlatQuad(tl, tr, fr, fl, Vector3.Normalize(new Vector3(0, 1, 1)));
        b.AddFlatTriangle(bl, fl, tl, -Vector3.UnitX);
        b.AddFlatTriangle(br, fr, tr, Vector3.UnitX);
        return b.Build("Wedge");
    }

    private static Mesh BuildQuad()
    {
        var b = new MeshBuilder();
        const float h = 0.5f;
        b.AddFlatQuad(new Vector3(-h, 0, -h), new Vector3(h, 0, -h), new Vector3(h, 0, h), new Vector3(-h, 0, h), Vector3.UnitY);
        return b.Build("Quad");
    }

    // A surface of revolution about y through the profile rows (radius, height, outward normal in
    // the radius–height plane), with smooth normals and a seam column for texture coordinates.
    private static void AddRevolved(MeshBuilder b, (float Radius, float Y, Vector2 Normal)[] profile, int segments)
    {
        int columns = segments + 1;
        int first = b.VertexCount;
        for (int r = 0; r < profile.Length; r++)
        {
            (float radius, float y, Vector2 n) = profile[r];
            for (int s = 0; s < columns; s++)
            {
                float a = 2 * MathF.PI * s / segments;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                b.AddVertex(new Vector3(radius * cos, y, radius * sin), new Vector3(n.X * cos, n.Y, n.X * sin), new Vector2((float)s / segments, (float)r / (profile.Length - 1)));
            }
        }
        for (int r = 0; r + 1 < profile.Length; r++)
        {
            bool lowPole = profile[r].Radius < 1e-6f;
            bool highPole = profile[r + 1].Radius < 1e-6f;
            for (int s = 0; s < segments; s++)
            {
                int a = first + r * columns + s, c = a + columns;
                float mid = 2 * MathF.PI * (s + 0.5f) / segments;
                Vector2 n = (profile[r].Normal + profile[r + 1].Normal) * 0.5f;
                var outward = new Vector3(n.X * MathF.Cos(mid), n.Y, n.X * MathF.Sin(mid));
                if (!lowPole)
                {
                    b.AddOrientedTriangle(a, a + 1, c + 1, outward);
                }
                if (!highPole)
                {
                    b.AddOrientedTriangle(a, c + 1, c, outward);
                }
            }
        }
    }

    private static void AddCap(MeshBuilder b, float radius, float y, int segments, float angleOffset, bool up)
    {
        Vector3 n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int s = 0; s < segments; s++)
        {
            float a = angleOffset + 2 * MathF.PI * s / segments;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            b.AddVertex(new Vector3(radius * cos, y, radius * sin), n, new Vector2(0.5f + 0.5f * cos, 0.5f + 0.5f * sin));
        }
        for (int s = 0; s < segments; s++)
        {
            b.AddOrientedTriangle(centre, first + s, first + (s + 1) % segments, n);
        }
    }
}
