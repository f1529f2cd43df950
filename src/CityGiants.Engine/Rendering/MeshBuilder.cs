using System.Numerics;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Rendering;

/// <summary>
/// Collects triangles into a new <see cref="Mesh"/>: raw vertices and triangles, flat faces, or
/// whole meshes placed by a matrix (to combine a building's walls, roof and windows into one mesh
/// with a sub-mesh per material slot). Used at scene build time, not per step.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<List<ushort>> _subMeshIndices = [[]];

    public int VertexCount => _vertices.Count;

    /// <summary>Adds a vertex and returns its index; the normal is made unit length (zero-safe).</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        if (_vertices.Count >= ushort.MaxValue)
        {
            throw new InvalidOperationException("A mesh holds at most 65535 vertices.");
        }
        _vertices.Add(position);
        _normals.Add(VectorMath.Normalized(normal));
        _uvs.Add(uv);
        return _vertices.Count - 1;
    }

    /// <summary>Adds a triangle to <paramref name="subMesh"/>; indices as given (outward: cross(b − a, c − a)).</summary>
    public void AddTriangle(int a, int b, int c, int subMesh = 0)
    {
        List<ushort> list = SubMeshList(subMesh);
        list.Add((ushort)a);
        list.Add((ushort)b);
        list.Add((ushort)c);
    }

    /// <summary>
    /// Adds a triangle facing <paramref name="outward"/>: the winding is chosen so the front face
    /// looks that way whatever order the corners come in.
    /// </summary>
    public void AddOrientedTriangle(int a, int b, int c, Vector3 outward, int subMesh = 0)
    {
        Vector3 n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
        }
        AddTriangle(a, b, c, subMesh);
    }

    /// <summary>A flat quad with its own four vertices, facing away from the winding-independent normal of the corners.</summary>
    public void AddFlatQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward, int subMesh = 0)
    {
        Vector3 n = VectorMath.Normalized(outward);
        int a = AddVertex(p0, n, new Vector2(0, 0));
        int b = AddVertex(p1, n, new Vector2(1, 0));
        int c = AddVertex(p2, n, new Vector2(1, 1));
        int d = AddVertex(p3, n, new Vector2(0, 1));
        AddOrientedTriangle(a, b, c, n, subMesh);
        AddOrientedTriangle(a, c, d, n, subMesh);
    }

    /// <summary>A flat triangle with its own three vertices.</summary>
    public void AddFlatTriangle(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 outward, int subMesh = 0)
    {
        Vector3 n = VectorMath.Normalized(outward);
        int a = AddVertex(p0, n, new Vector2(0, 0));
        int b = AddVertex(p1, n, new Vector2(1, 0));
        int c = AddVertex(p2, n, new Vector2(0.5f, 1));
        AddOrientedTriangle(a, b, c, n, subMesh);
    }

    /// <summary>
    /// Copies every triangle of <paramref name="mesh"/> placed by <paramref name="transform"/> into
    /// <paramref name="subMesh"/>. A mirroring matrix keeps front faces outside.
    /// </summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform, int subMesh = 0)
    {
        int baseIndex = _vertices.Count;
        if (baseIndex + mesh.VertexCount > ushort.MaxValue)
        {
            throw new InvalidOperationException("A mesh holds at most 65535 vertices.");
        }
        Matrix4x4.Invert(transform, out Matrix4x4 inverse);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        ReadOnlySpan<Vector3> v = mesh.Vertices;
        ReadOnlySpan<Vector3> n = mesh.Normals;
        ReadOnlySpan<Vector2> uv = mesh.Uvs;
        for (int i = 0; i < v.Length; i++)
        {
            AddVertex(Vector3.Transform(v[i], transform), Vector3.TransformNormal(n[i], normalMatrix), uv[i]);
        }
        bool mirrored = transform.GetDeterminant() < 0f;
        ReadOnlySpan<ushort> idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            if (mirrored)
            {
                AddTriangle(baseIndex + idx[t], baseIndex + idx[t + 2], baseIndex + idx[t + 1], subMesh);
            }
            else
            {
                AddTriangle(baseIndex + idx[t], baseIndex + idx[t + 1], baseIndex + idx[t + 2], subMesh);
            }
        }
    }

    /// <summary>Makes the mesh; one sub-mesh per slot used, in slot order (empty slots between are kept).</summary>
    public Mesh Build(string name)
    {
        int total = 0;
        foreach (List<ushort> list in _subMeshIndices)
        {
            total += list.Count;
        }
        var indices = new ushort[total];
        var subMeshes = new SubMesh[_subMeshIndices.Count];
        int at = 0;
        for (int s = 0; s < _subMeshIndices.Count; s++)
        {
            List<ushort> list = _subMeshIndices[s];
            list.CopyTo(indices, at);
            subMeshes[s] = new SubMesh(at, list.Count);
            at += list.Count;
        }
        return new Mesh(name, [.. _vertices], [.. _normals], [.. _uvs], indices, subMeshes);
    }

    private List<ushort> SubMeshList(int subMesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(subMesh, 15);
        while (_subMeshIndices.Count <= subMesh)
        {
            _subMeshIndices.Add([]);
        }
        return _subMeshIndices[subMesh];
    }
}
