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
    private bool _offsetIsIdentity;
    private bool _boundsStale = true;

    internal RenderInstance(Renderer renderer, Mesh? mesh, Transform? bone, Matrix4x4 offset, int firstSlot)
    {
        Renderer = renderer;
        _mesh = mesh;
        _bone = bone;
        _offset = offset;
        _offsetIsIdentity = offset.IsIdentity;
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
            _offsetIsIdentity = value.IsIdentity;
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
            if (_boundsStale)
            {
                _bounds = _mesh is null ? new Bounds(Transform.Position, Vector3.Zero) : Transformed(_mesh.Bounds, _world);
                _boundsStale = false;
            }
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
        Matrix4x4 pose = Compose(t.Position, t.Rotation, t.LossyScale);
        _world = _offsetIsIdentity ? pose : _offset * pose;
        _boundsStale = true;
        MatrixVersion++;
    }

    /// <summary>Scale, then rotation, then translation, as one matrix (row vectors), without the full products.</summary>
    public static Matrix4x4 Compose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X;
        m.M12 *= scale.X;
        m.M13 *= scale.X;
        m.M21 *= scale.Y;
        m.M22 *= scale.Y;
        m.M23 *= scale.Y;
        m.M31 *= scale.Z;
        m.M32 *= scale.Z;
        m.M33 *= scale.Z;
        m.M41 = position.X;
        m.M42 = position.Y;
        m.M43 = position.Z;
        return m;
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
