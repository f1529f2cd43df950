using System.Numerics;
using Raylib_cs;

namespace CityGiants.Desktop.Rendering;

/// <summary>This frame's instances of one mesh, drawn with one instanced call.</summary>
internal sealed class InstanceBatch(GpuMesh mesh)
{
    private Matrix4x4[] _instances = new Matrix4x4[64];
    private float[] _keys = new float[64];

    public GpuMesh Mesh { get; } = mesh;

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Adds an instance; <paramref name="key"/> orders it for <see cref="Sort"/> (smaller first).</summary>
    public void Add(in Matrix4x4 instance, float key = 0f)
    {
        if (Count == _instances.Length)
        {
            Array.Resize(ref _instances, _instances.Length * 2);
            Array.Resize(ref _keys, _keys.Length * 2);
        }
        _keys[Count] = key;
        _instances[Count++] = instance;
    }

    /// <summary>Puts the instances in key order (near ones first lets the depth test skip hidden pixels).</summary>
    public void Sort() => Array.Sort(_keys, _instances, 0, Count);

    public Matrix4x4[] Snapshot() => _instances.AsSpan(0, Count).ToArray();

    /// <summary>Draws the instances (nothing when there are none) and hands the draw to the driver.</summary>
    public void Draw(Material material)
    {
        if (Count > 0)
        {
            Raylib.DrawMeshInstanced(Mesh.Mesh, material, _instances, Count);
            GpuQueue.Submit();
        }
    }
}
