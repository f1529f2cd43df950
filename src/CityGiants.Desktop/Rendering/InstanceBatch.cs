using System.Numerics;
using Raylib_cs;

namespace CityGiants.Desktop.Rendering;

/// <summary>This frame's instances of one mesh, drawn with one instanced call.</summary>
internal sealed class InstanceBatch(GpuMesh mesh)
{
    private Matrix4x4[] _instances = new Matrix4x4[64];

    public GpuMesh Mesh { get; } = mesh;

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Add(in Matrix4x4 instance)
    {
        if (Count == _instances.Length)
        {
            Array.Resize(ref _instances, _instances.Length * 2);
        }
        _instances[Count++] = instance;
    }

    public Matrix4x4[] Snapshot() => _instances.AsSpan(0, Count).ToArray();

    public void Draw(Material material)
    {
        if (Count > 0)
        {
            Raylib.DrawMeshInstanced(Mesh.Mesh, material, _instances, Count);
        }
    }
}
