/*
 * Turns a local centre and radius into a world sphere, its bounds offset and its reach, all for a
 * given scale. Each result scales the centre per axis before any rotation and takes its radius
 * from ScaledRadius, so they agree.
 */
using System.Numerics;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Physics;

/// <summary>A sphere collider; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>Centre of the sphere in the object's local space.</summary>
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

    /// <summary>Radius in the object's local units (default 0.5).</summary>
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

    private protected override WorldShape ComputeShape(Vector3 position, Quaternion rotation, Vector3 scale) =>
        WorldShape.Sphere(position + Vector3.Transform(_center * scale, rotation), ScaledRadius(scale));

    /// <summary>
    /// Rotation cannot change the offset's length, so this bounds the sphere at any orientation
    /// about the object's position.
    /// </summary>
    internal override float Reach(Vector3 scale) => (_center * scale).Length() + ScaledRadius(scale);

    /// <summary>
    /// Below and above are signed heights from the object's position: v.Y = 1 with r = 0.5 gives
    /// 0.5 and 1.5.
    /// </summary>
    internal override void UprightReach(Vector3 scale, out float across, out float below, out float above)
    {
        Vector3 v = _center * scale;
        float r = ScaledRadius(scale);
        across = Across(v) + r;
        below = v.Y - r;
        above = v.Y + r;
    }

    private protected override BoundsFrame ComputeFrame(Quaternion rotation, Vector3 scale) => new()
    {
        Offset = Vector3.Transform(_center * scale, rotation),
        Extent = new Vector3(ScaledRadius(scale)),
    };

    private float ScaledRadius(Vector3 scale)
    {
        // Absolute values let a mirrored axis count by its size: scale (1, -3, 2) with radius 0.5
        // gives 1.5.
        Vector3 s = Vector3.Abs(scale);
        return _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }
}
