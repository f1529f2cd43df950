using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Rendering;

/// <summary>
/// One drawn copy of a mesh: the renderer it belongs to (colours, flags), the pose it follows and a
/// fixed placement relative to that pose. A mesh renderer has one; a skinned renderer one per body
/// part. Sub-mesh <c>s</c> is drawn with the renderer's slot <see cref="FirstSlot"/> + <c>s</c>.
/// </summary>
public sealed class RenderInstance
{
    private readonly Transform? _bone;
    private Mesh? _mesh;
    private Matrix4x4 _offset;
    private Matrix4x4 _world;
    private Bounds _bounds;
    private int _cachedVersion = -1;
    private bool _offsetChanged = true;

    internal RenderInstance(Renderer renderer, Mesh? mesh, Transform? bone, Matrix4x4 offset, int firstSlot)
    {
        Renderer = renderer;
        _mesh = mesh;
        _bone = bone;
        _offset = offset;
        FirstSlot = firstSlot;
    }

    public Renderer Renderer { get; }

    public Mesh? Mesh
    {
        get => _mesh;
        internal set => _mesh = value;
    }

    /// <summary>The pose this instance follows (a bone, or the renderer's own object).</summary>
    public Transform Transform => _bone ?? Renderer.Transform;

    /// <summary>Placement of the mesh relative to <see cref="Transform"/>.</summary>
    public Matrix4x4 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            _offsetChanged = true;
        }
    }

    public int FirstSlot { get; }

    /// <summary>
    /// Mesh to world, System.Numerics convention (row vectors: <c>world = local × M</c>); refreshed
    /// only when the followed pose changed.
    /// </summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    /// <summary>World axis-aligned bounds of the mesh as placed now.</summary>
    public Bounds WorldBounds
    {
        get
        {
            Refresh();
            return _bounds;
        }
    }

    /// <summary>Grows each time the world matrix was recomputed (hosts can skip unchanged instances).</summary>
    public int MatrixVersion { get; private set; }

    /// <summary>Slot index in the renderer for sub-mesh <paramref name="subMesh"/>.</summary>
    public int SlotFor(int subMesh) => FirstSlot + subMesh;

    internal int BatchIndex { get; set; } = -1;

    internal RenderBatch? Batch { get; set; }

    private void Refresh()
    {
        Transform t = Transform;
        int version = t.Version;
        if (version == _cachedVersion && !_offsetChanged)
        {
            return;
        }
        _cachedVersion = version;
        _offsetChanged = false;
        Matrix4x4 pose = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        _world = _offset * pose;
        _bounds = _mesh is null ? new Bounds(t.Position, Vector3.Zero) : Transformed(_mesh.Bounds, _world);
        MatrixVersion++;
    }

    /// <summary>The axis-aligned box around a box placed by a matrix.</summary>
    public static Bounds Transformed(Bounds local, Matrix4x4 m)
    {
        Vector3 c = Vector3.Transform(local.Center, m);
        Vector3 e = local.Extents;
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, extents * 2f);
    }
}
