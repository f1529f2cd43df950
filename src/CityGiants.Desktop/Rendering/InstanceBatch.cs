using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace CityGiants.Desktop.Rendering;

/// <summary>This frame's instances of one mesh with one material, drawn with one instanced call.</summary>
internal sealed class InstanceBatch(GpuMesh mesh, Material material)
{
    // Small to begin with: the scene renderer sizes each list for its mesh while the scene loads.
    private Matrix4x4[] _instances = new Matrix4x4[4];
    private float[] _keys = new float[4];

    public GpuMesh Mesh { get; } = mesh;

    public Material Material { get; } = material;

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Makes room for <paramref name="count"/> instances at once, growing as adding would.</summary>
    public void Reserve(int count)
    {
        int size = _instances.Length;
        while (size < count)
        {
            size *= 2;
        }
        if (size != _instances.Length)
        {
            Array.Resize(ref _instances, size);
            Array.Resize(ref _keys, size);
        }
    }

    /// <summary>Makes room for exactly <paramref name="count"/> instances when it has less (lists sized while a scene loads).</summary>
    public void ReserveExactly(int count)
    {
        if (count > _instances.Length)
        {
            Array.Resize(ref _instances, count);
            Array.Resize(ref _keys, count);
        }
    }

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

    /// <summary>Folds this frame's instances (and how many) into <paramref name="hash"/>.</summary>
    public ulong Fingerprint(ulong hash)
    {
        hash = (hash ^ (ulong)Count) * 1099511628211UL;
        foreach (ulong word in MemoryMarshal.Cast<Matrix4x4, ulong>(_instances.AsSpan(0, Count)))
        {
            hash = (hash ^ word) * 1099511628211UL;
        }
        return hash;
    }

    public Matrix4x4[] Snapshot() => _instances.AsSpan(0, Count).ToArray();

    /// <summary>Triangles this batch sends (instances × the mesh's triangles).</summary>
    public int Triangles => Count * Mesh.TriangleCount;

    /// <summary>Whether the last frame handed the drawing to the driver right after this batch.</summary>
    public bool SubmittedAfter { get; private set; }

    /// <summary>
    /// Draws the instances (nothing when there are none). <paramref name="pending"/> counts the
    /// triangles drawn since the last hand-over; past <paramref name="submitEvery"/> they are handed
    /// to the driver (<see cref="GpuQueue"/>).
    /// </summary>
    public void Draw(ref int pending, int submitEvery)
    {
        SubmittedAfter = false;
        if (Count == 0)
        {
            return;
        }
        Raylib.DrawMeshInstanced(Mesh.Mesh, Material, _instances, Count);
        pending += Triangles;
        if (pending >= submitEvery)
        {
            GpuQueue.Submit();
            pending = 0;
            SubmittedAfter = true;
        }
    }
}
