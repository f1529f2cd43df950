using System.Numerics;
using EngineMesh = CityGiants.Engine.Rendering.Mesh;

namespace CityGiants.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's meshes, one per sub-mesh, uploaded the first time they are drawn;
/// a large flat mesh is uploaded in pieces (<see cref="MeshChunker"/>) that are culled one by one.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private readonly Dictionary<int, MeshChunk[][]> _byMeshId = [];

    /// <summary>Per sub-mesh, its pieces: one for an ordinary mesh (with the mesh's bounds), several for a large one.</summary>
    public MeshChunk[][] Get(EngineMesh mesh)
    {
        if (_byMeshId.TryGetValue(mesh.Id, out MeshChunk[][]? parts))
        {
            return parts;
        }
        parts = new MeshChunk[mesh.SubMeshCount][];
        ReadOnlySpan<ushort> all = mesh.Indices;
        bool split = MeshChunker.ShouldSplit(mesh.Bounds, mesh.TriangleCount);
        for (int s = 0; s < parts.Length; s++)
        {
            Engine.Rendering.SubMesh sub = mesh.GetSubMesh(s);
            var indices = new int[sub.IndexCount];
            for (int i = 0; i < indices.Length; i++)
            {
                indices[i] = all[sub.IndexStart + i];
            }
            string name = $"{mesh.Name}#{s}";
            if (!split)
            {
                parts[s] = [new MeshChunk(GpuMesh.Upload(name, mesh.Vertices, mesh.Normals, indices), mesh.Bounds)];
                continue;
            }
            List<MeshData> pieces = MeshChunker.Split(name, mesh.Vertices, mesh.Normals, indices);
            parts[s] = new MeshChunk[pieces.Count];
            for (int p = 0; p < pieces.Count; p++)
            {
                parts[s][p] = new MeshChunk(GpuMesh.Upload(pieces[p]), MeshChunker.BoundsOf(pieces[p].Positions));
            }
        }
        _byMeshId[mesh.Id] = parts;
        return parts;
    }

    /// <summary>Takes the pieces of a mesh out of the cache (the caller lets go of them); false when it has none.</summary>
    public bool TryRelease(int meshId, out MeshChunk[][] parts) => _byMeshId.Remove(meshId, out parts!);

    /// <summary>A flat disc of diameter 1 on y = 0, opaque in the middle and fading to nothing at the rim (blob shadows).</summary>
    public static GpuMesh BuildBlob()
    {
        const int segments = 12;
        var positions = new List<Vector3> { Vector3.Zero };
        var alpha = new List<float> { 1f };
        (float Radius, float Alpha)[] rings = [(0.28f, 0.85f), (0.5f, 0f)];
        foreach ((float radius, float a) in rings)
        {
            for (int i = 0; i < segments; i++)
            {
                float angle = MathF.Tau * i / segments;
                positions.Add(new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius));
                alpha.Add(a);
            }
        }
        var indices = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            int n = (i + 1) % segments;
            indices.AddRange([0, 1 + i, 1 + n]);
            int a0 = 1 + i, a1 = 1 + n, b0 = 1 + segments + i, b1 = 1 + segments + n;
            indices.AddRange([a0, b0, b1, a0, b1, a1]);
        }
        var normals = new Vector3[positions.Count];
        Array.Fill(normals, Vector3.UnitY);
        return GpuMesh.Upload("Blob", positions.ToArray(), normals, indices.ToArray(), alpha.ToArray());
    }

    public void Dispose()
    {
        foreach (MeshChunk[][] parts in _byMeshId.Values)
        {
            foreach (MeshChunk[] part in parts)
            {
                foreach (MeshChunk chunk in part)
                {
                    chunk.Mesh.Dispose();
                }
            }
        }
        _byMeshId.Clear();
    }
}
