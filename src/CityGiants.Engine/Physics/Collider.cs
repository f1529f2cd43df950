using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. Its layer is its object's layer; a disabled collider or an
/// inactive object takes no part in physics. A collider under a <see cref="Rigidbody"/> (on its
/// object or an ancestor's) moves with that body; one without a body is static.
/// </summary>
public abstract class Collider : Behaviour, IPoseListener
{
    private bool _isTrigger;
    private PhysicsWorld? _physics;
    private Transform? _transform;
    private int _shapeVersion;
    private int _cachedPoseVersion = -1;
    private int _cachedShapeVersion = -1;
    private WorldShape _shape;
    private int _boundsPoseVersion = -1;
    private int _boundsShapeVersion = -1;
    private Bounds _bounds;
    // The frame of the bounds, for the rotation, scale and shape it was worked out for: a collider
    // that only moved (most of the crowd, most steps) needs no rotation of its shape.
    private Quaternion _frameRotation;
    private Vector3 _frameScale;
    private int _frameShapeVersion = -1;
    private BoundsFrame _frame;

    /// <summary>A trigger reports entries instead of blocking.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                _physics?.FlagsChanged(this);
            }
        }
    }

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public Bounds Bounds => WorldBounds;

    /// <summary>The collision layer of the collider's object, 0..31.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>The body this collider moves with, or null for a static collider (while registered).</summary>
    public Rigidbody? AttachedRigidbody => Body ?? (Id < 0 ? FindBody() : null);

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => ShapeTests.ClosestPoint(Shape, point);

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        Vector3 direction = VectorMath.Normalized(ray.Direction);
        if (direction == Vector3.Zero || !(maxDistance > 0f) || !ShapeTests.Raycast(Shape, ray.Origin, direction, maxDistance, out float distance, out Vector3 normal))
        {
            return false;
        }
        hit = new RaycastHit(this, ray.Origin + direction * distance, normal, distance);
        return true;
    }

    /// <summary>Slot in the physics world while registered; -1 otherwise.</summary>
    internal int Id { get; set; } = -1;

    /// <summary>The body resolved at the last physics step (null when static).</summary>
    internal Rigidbody? Body { get; set; }

    internal Transform? BoundParent { get; set; }

    /// <summary>The physics world this collider is registered with, told when it moves or changes shape.</summary>
    internal PhysicsWorld? Physics
    {
        get => _physics;
        set => _physics = value;
    }

    IPoseListener? IPoseListener.NextPoseListener { get; set; }

    void IPoseListener.PoseChanged() => _physics?.PoseChanged(this);

    /// <summary>Changes whenever the pose or a shape parameter changes.</summary>
    internal long PoseStamp => ((long)_shapeVersion << 32) | (uint)OwnTransform.Version;

    /// <summary>Changes whenever a shape parameter changes (the upper half of <see cref="PoseStamp"/>).</summary>
    internal int ShapeVersion => _shapeVersion;

    /// <summary>The object's transform, looked up once: a component never changes object.</summary>
    internal Transform OwnTransform => _transform ??= Transform;

    /// <summary>The shape in world space, recomputed when the pose or the shape changed.</summary>
    internal ref readonly WorldShape Shape
    {
        get
        {
            Transform t = OwnTransform;
            int pose = t.Version;
            if (pose != _cachedPoseVersion || _shapeVersion != _cachedShapeVersion)
            {
                _cachedPoseVersion = pose;
                _cachedShapeVersion = _shapeVersion;
                _shape = ComputeShape(t.Position, t.Rotation, t.LossyScale);
            }
            return ref _shape;
        }
    }

    /// <summary>
    /// The world bounds alone, as the whole shape has them: the index needs only these for each
    /// collider that moved, and the whole shape only for the few that something comes near.
    /// </summary>
    internal Bounds WorldBounds
    {
        get
        {
            Transform t = OwnTransform;
            int pose = t.Version;
            if (pose == _cachedPoseVersion && _shapeVersion == _cachedShapeVersion)
            {
                return _shape.Bounds;
            }
            if (pose != _boundsPoseVersion || _shapeVersion != _boundsShapeVersion)
            {
                _boundsPoseVersion = pose;
                _boundsShapeVersion = _shapeVersion;
                Vector3 position = t.Position;
                Quaternion rotation = t.Rotation;
                Vector3 scale = t.LossyScale;
                if (_frameShapeVersion != _shapeVersion || !SameBits(rotation, _frameRotation) || !SameBits(scale, _frameScale))
                {
                    _frame = ComputeFrame(rotation, scale);
                    _frameRotation = rotation;
                    _frameScale = scale;
                    _frameShapeVersion = _shapeVersion;
                }
                _bounds = _frame.Place(position);
            }
            return _bounds;
        }
    }

    /// <summary>
    /// How far the shape reaches from the object's world position at most, however it is turned,
    /// for a world <paramref name="scale"/>: the bounds always lie within this distance of the position.
    /// </summary>
    internal abstract float Reach(Vector3 scale);

    /// <summary>
    /// The same for a turn about the vertical only: how far across from the position the shape
    /// reaches, and from how far below to how far above it (negative below the position).
    /// </summary>
    internal abstract void UprightReach(Vector3 scale, out float across, out float below, out float above);

    // How far a point at local offset v (already scaled) lies from the vertical through the position.
    private protected static float Across(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>Builds the frame of the world bounds for a world rotation and scale, exactly as the whole shape places itself.</summary>
    private protected abstract BoundsFrame ComputeFrame(Quaternion rotation, Vector3 scale);

    // Bit for bit: the frame is kept only when working it out again could not give other bits.
    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>Builds the world shape from the object's world pose.</summary>
    private protected abstract WorldShape ComputeShape(Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>Call when a shape parameter changed.</summary>
    private protected void ShapeChanged()
    {
        _shapeVersion++;
        _physics?.ColliderMoved(this);
    }

    internal Rigidbody? FindBody()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            Rigidbody? body = t.GameObject.GetComponent<Rigidbody>();
            if (body is not null && body.Running)
            {
                return body;
            }
        }
        return null;
    }

    private protected override void OnEngineEnable() => GameObject.World.GetSystem<PhysicsWorld>().Register(this);

    private protected override void OnEngineDisable() => GameObject.World.GetSystem<PhysicsWorld>().Unregister(this);

    internal static void CheckFinite(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            throw new ArgumentOutOfRangeException(name, value, "Must be a finite, non-negative number.");
        }
    }

    internal static void CheckFinite(Vector3 value, string name)
    {
        if (!VectorMath.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, "Must be finite.");
        }
    }
}
