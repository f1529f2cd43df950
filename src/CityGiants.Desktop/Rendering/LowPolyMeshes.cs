using System.Numerics;

namespace CityGiants.Desktop.Rendering;

/// <summary>
/// Coarser copies of the engine's round shapes, same size and placement, drawn in place of the
/// originals when they cover only a few pixels: the crowd's heads and bodies are most of a frame's
/// triangles, and the software renderer pays for every one.
/// </summary>
internal static class LowPolyMeshes
{
    private const int SEGMENTS = 7;

    /// <summary>Sphere of diameter 1 (as <c>Meshes.Sphere</c>).</summary>
    public static GpuMesh Sphere()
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
    public static GpuMesh Capsule()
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
    public static GpuMesh Block(string name, float halfHeight)
    {
        var profile = new List<(float R, float Y, Vector2 N)>
        {
            (0f, -halfHeight, -Vector2.UnitY), (0.5f, -halfHeight * 0.5f, new Vector2(0.8f, -0.6f)),
            (0.5f, halfHeight * 0.5f, new Vector2(0.8f, 0.6f)), (0f, halfHeight, Vector2.UnitY),
        };
        return Revolve(name, profile, 4);
    }

    private static GpuMesh Revolve(string name, List<(float R, float Y, Vector2 N)> profile, int segments = SEGMENTS)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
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
        var indices = new List<int>();
        int row = segments + 1;
        for (int p = 0; p < profile.Count - 1; p++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = p * row + s, b = a + 1, c = a + row, d = c + 1;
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
        return GpuMesh.Upload(name, positions.ToArray(), normals.ToArray(), indices.ToArray());
    }
}
