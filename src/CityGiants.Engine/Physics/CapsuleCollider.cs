/*
 * Turns a capsule's local centre, radius, height and axis into the world-space forms the base
 * Collider asks for. All four overrides go through Frame, which applies scale and rotation but no
 * position, so shape, bounds and reach follow the same sizing rules. Each setter checks its value,
 * stores it and then calls ShapeChanged, which outdates the cached shape and bounds and tells the
 * physics world.
 */
using System.Numerics;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Physics;

/// <summary>
/// A capsule collider: a cylinder with round caps along one local axis (<see cref="Direction"/>:
/// 0 = x, 1 = y, 2 = z). <see cref="Height"/> is the full length, caps included.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    /// <summary>Centre of the capsule in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            CheckFinite(value, nameof(value));
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Radius in local units (default 0.5).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            CheckFinite(value, nameof(value));
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Full length along the axis, caps included (default 2); never shorter than the diameter.</summary>
    public float Height
    {
        get => _height;
        set
        {
            CheckFinite(value, nameof(value));
            // Kept as given even when shorter than the diameter; Frame clamps it, so Height and
            // Radius can be set in either order.
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>The local axis of the capsule: 0 = x, 1 = y (default), 2 = z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Direction is 0 (x), 1 (y) or 2 (z).");
            }
            _direction = value;
            ShapeChanged();
        }
    }

    private protected override WorldShape ComputeShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Frame(rotation, scale, out Vector3 offset, out Vector3 worldAxis, out float radius);
        // Adds in the same order as BoundsFrame.Place, because regrouping the sums could round
        // differently and part the shape from its bounds.
        Vector3 center = position + offset;
        return WorldShape.Capsule(center - worldAxis, center + worldAxis, radius);
    }

    /// <summary>
    /// Rotation keeps lengths, so identity will do, and the summed lengths bound every orientation.
    /// The default capsule at unit scale gives 0 + 0.5 + 0.5 = 1.
    /// </summary>
    internal override float Reach(Vector3 scale)
    {
        Frame(Quaternion.Identity, scale, out Vector3 offset, out Vector3 worldAxis, out float radius);
        return offset.Length() + worldAxis.Length() + radius;
    }

    internal override void UprightReach(Vector3 scale, out float across, out float below, out float above)
    {
        Frame(Quaternion.Identity, scale, out Vector3 v, out Vector3 axis, out float radius);
        // The axis has a Y part only when Direction is 1; a lying capsule reaches just its radius
        // up and down.
        float up = MathF.Abs(axis.Y) + radius;
        across = Across(v) + Across(axis) + radius;
        below = v.Y - up;
        above = v.Y + up;
    }

    private protected override BoundsFrame ComputeFrame(Quaternion rotation, Vector3 scale)
    {
        Frame(rotation, scale, out Vector3 offset, out Vector3 worldAxis, out float radius);
        return new BoundsFrame { Offset = offset, Axis = worldAxis, Extent = new Vector3(radius), Segment = true };
    }

    private void Frame(Quaternion rotation, Vector3 scale, out Vector3 offset, out Vector3 worldAxis, out float radius)
    {
        Vector3 s = Vector3.Abs(scale);
        Vector3 axis;
        float axisScale;
        float radiusScale;
        switch (_direction)
        {
            case 0:
                axis = Vector3.UnitX;
                axisScale = s.X;
                radiusScale = MathF.Max(s.Y, s.Z);
                break;
            case 2:
                axis = Vector3.UnitZ;
                axisScale = s.Z;
                radiusScale = MathF.Max(s.X, s.Y);
                break;
            default:
                axis = Vector3.UnitY;
                axisScale = s.Y;
                radiusScale = MathF.Max(s.X, s.Z);
                break;
        }
        radius = _radius * radiusScale;
        // Half the distance between the cap centres, zero at least. With the defaults and scale
        // (3, 1, 1), radius is 1.5 and 1 - 1.5 clamps to 0, leaving a sphere.
        float half = MathF.Max(_height * axisScale * 0.5f - radius, 0f);
        // The centre takes the signed scale, so a mirrored object mirrors its offset, while the
        // sizes above use absolute scale.
        offset = Vector3.Transform(_center * scale, rotation);
        worldAxis = Vector3.Transform(axis, rotation) * half;
    }
}
