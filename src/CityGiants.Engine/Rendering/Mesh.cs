using System.Numerics;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Rendering;

/// <summary>
/// Triangle geometry shared by every renderer that draws it: positions, unit normals, texture
/// coordinates and indices, built once and never changed afterwards. Coordinates are the engine's
/// (left-handed, y up, +z forward). Triangles are wound so that <c>cross(b − a, c − a)</c> points
/// out of the surface, i.e. clockwise seen from outside; a host that mirrors z into a right-handed
/// space must swap two indices of every triangle (see <see cref="CopyMirroredZ"/>).
/// </summary>
public sealed class Mesh
{
    private static int _nextId;

    private readonly Vector3[] _vertices;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uvs;
    private readonly ushort[] _indices;
    private readonly SubMesh[] _subMeshes;

    /// <summary>Makes a mesh from finished arrays (the arrays are owned by the mesh afterwards).</summary>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, ushort[] indices, SubMesh[]? subMeshes = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (vertices.Length == 0 || indices.Length == 0)
        {
            throw new ArgumentException($"Mesh '{name}' needs at least one triangle.");
        }
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
        {
            throw new ArgumentException($"Mesh '{name}': {vertices.Length} vertices but {normals.Length} normals and {uvs.Length} texture coordinates.");
        }
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{name}': index count {indices.Length} is not a multiple of 3.");
        }
        for (int i = 0; i < indices.Length; i++)
        {
            if (indices[i] >= vertices.Length)
            {
                throw new ArgumentException($"Mesh '{name}': index {indices[i]} at {i} is past the last vertex ({vertices.Length - 1}).");
            }
        }
        subMeshes ??= [new SubMesh(0, indices.Length)];
        foreach (SubMesh s in subMeshes)
        {
            if (s.IndexStart < 0 || s.IndexCount < 0 || s.IndexStart + s.IndexCount > indices.Length || s.IndexStart % 3 != 0 || s.IndexCount % 3 != 0)
            {
                throw new ArgumentException($"Mesh '{name}': sub-mesh {s} does not fit the {indices.Length} indices.");
            }
        }
        if (subMeshes.Length == 0)
        {
            throw new ArgumentException($"Mesh '{name}' needs at least one sub-mesh.");
        }
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
        _vertices = vertices;
        _normals = normals;
        _uvs = uvs;
        _indices = indices;
        _subMeshes = subMeshes;
        Vector3 min = vertices[0], max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    public string Name { get; }

    /// <summary>Unique per mesh in the process; hosts key their uploaded copies by it.</summary>
    public int Id { get; }

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<Vector2> Uvs => _uvs;

    public ReadOnlySpan<ushort> Indices => _indices;

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>Local-space box around every vertex.</summary>
    public Bounds Bounds { get; }

    public int SubMeshCount => _subMeshes.Length;

    public SubMesh GetSubMesh(int index) => _subMeshes[index];

    /// <summary>
    /// Writes the mesh as a right-handed copy (z negated, winding swapped so front faces stay
    /// front faces): positions and normals as x, y, z floats, texture coordinates as u, v floats.
    /// </summary>
    public void CopyMirroredZ(Span<float> positions, Span<float> normals, Span<float> uvs, Span<ushort> indices)
    {
        int n = _vertices.Length;
        if (positions.Length < n * 3 || normals.Length < n * 3 || uvs.Length < n * 2 || indices.Length < _indices.Length)
        {
            throw new ArgumentException($"Buffers too small for mesh '{Name}'.");
        }
        for (int i = 0; i < n; i++)
        {
            positions[i * 3] = _vertices[i].X;
            positions[i * 3 + 1] = _vertices[i].Y;
            positions[i * 3 + 2] = -_vertices[i].Z;
            normals[i * 3] = _normals[i].X;
            normals[i * 3 + 1] = _normals[i].Y;
            normals[i * 3 + 2] = -_normals[i].Z;
            uvs[i * 2] = _uvs[i].X;
            uvs[i * 2 + 1] = _uvs[i].Y;
        }
        for (int t = 0; t < _indices.Length; t += 3)
        {
            indices[t] = _indices[t];
            indices[t + 1] = _indices[t + 2];
            indices[t + 2] = _indices[t + 1];
        }
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
