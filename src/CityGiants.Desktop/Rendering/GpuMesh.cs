/*
 * Checks mesh arrays, converts them to Raylib's space in buffers Raylib allocates, and uploads
 * them. The constructor is private, so instances come from Upload, which needs an open window, and
 * each owns its buffers until Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace CityGiants.Desktop.Rendering;

/// <summary>A mesh uploaded to the GPU in Raylib's space, with its triangles wound the way Raylib culls.</summary>
internal sealed class GpuMesh : IDisposable
{
    private Mesh _mesh;
    /// <summary>
    /// Cleared by Dispose, so that a second call does not free the same buffers again.
    /// </summary>
    private bool _uploaded;

    private GpuMesh(Mesh mesh, string name)
    {
        _mesh = mesh;
        Name = name;
        _uploaded = true;
    }

    public string Name { get; }

    public Mesh Mesh => _mesh;

    public int TriangleCount => _mesh.TriangleCount;

    /// <summary>Uploads a mesh the host made.</summary>
    public static GpuMesh Upload(MeshData data) => Upload(data.Name, data.Positions, data.Normals, data.Indices);

    /// <summary>
    /// Uploads a mesh given in engine space. <paramref name="alpha"/> (per vertex, optional) goes to
    /// the vertex colour's alpha, which soft shapes such as blob shadows read.
    /// </summary>
    public static GpuMesh Upload(string name, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> indices, ReadOnlySpan<float> alpha = default)
    {
        // Indices are stored as 16-bit values, which limits the vertex count, and each vertex
        // needs its own normal. Checking first means nothing has been allocated when this throws.
        if (positions.Length == 0 || indices.Length % 3 != 0 || positions.Length > ushort.MaxValue || normals.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh {name} has {positions.Length} vertices, {normals.Length} normals and {indices.Length} indices; it cannot be drawn.");
        }
        var mesh = new Mesh(positions.Length, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        Span<float> v = mesh.VerticesAs<float>();
        Span<float> n = mesh.NormalsAs<float>();
        Span<ushort> ix = mesh.IndicesAs<ushort>();
        for (int i = 0; i < positions.Length; i++)
        {
            Vector3 p = RaylibSpace.Vertex(positions[i]);
            Vector3 q = RaylibSpace.Vertex(normals[i]);
            v[3 * i] = p.X;
            v[3 * i + 1] = p.Y;
            v[3 * i + 2] = p.Z;
            n[3 * i] = q.X;
            n[3 * i + 1] = q.Y;
            n[3 * i + 2] = q.Z;
        }
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t];
            int b = indices[t + 1];
            int c = indices[t + 2];
            // Wind each triangle counter-clockwise about its outward normal, whatever the source's habit.
            Vector3 pa = RaylibSpace.Vertex(positions[a]);
            Vector3 face = Vector3.Cross(RaylibSpace.Vertex(positions[b]) - pa, RaylibSpace.Vertex(positions[c]) - pa);
            Vector3 outward = RaylibSpace.Vertex(normals[a] + normals[b] + normals[c]);
            // Both vectors are computed after conversion, so the test holds even if converting
            // mirrors the shape. The summed normals need only a direction, not unit length. A
            // negative dot turns (0, 1, 2) into (0, 2, 1); zero keeps the given order.
            if (Vector3.Dot(face, outward) < 0f)
            {
                (b, c) = (c, b);
            }
            ix[t] = (ushort)a;
            ix[t + 1] = (ushort)b;
            ix[t + 2] = (ushort)c;
        }
        if (!alpha.IsEmpty)
        {
            // Colours are allocated only when alpha is given, and it must then hold a value for
            // every vertex. White RGB leaves the alpha as the only information carried: 0.25
            // becomes 64.
            mesh.AllocColors();
            Span<byte> col = mesh.ColorsAs<byte>();
            for (int i = 0; i < positions.Length; i++)
            {
                col[4 * i] = 255;
                col[4 * i + 1] = 255;
                col[4 * i + 2] = 255;
                col[4 * i + 3] = (byte)Math.Clamp((int)MathF.Round(alpha[i] * 255f), 0, 255);
            }
        }
        // UploadMesh writes the GPU buffer ids into the struct, so it must run before the struct
        // is copied into the new GpuMesh. False asks for static buffers, as the vertices are not
        // updated later.
        Raylib.UploadMesh(ref mesh, false);
        return new GpuMesh(mesh, name);
    }

    public void Dispose()
    {
        if (_uploaded)
        {
            Raylib.UnloadMesh(_mesh);
            _uploaded = false;
        }
    }
}
