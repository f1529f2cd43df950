using System.Numerics;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Physics;

/// <summary>A box collider: a box of <see cref="Size"/> around <see cref="Center"/> in the object's own frame, scaled and turned with it.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre of the box in the object's local space.</summary>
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

    /// <summary>Full size of the box in the object's local space (default 1 × 1 × 1).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            CheckFinite(value, nameof(value));
            _size = Vector3.Abs(value);
            ShapeChanged();
        }
    }

    private protected override WorldShape ComputeShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Vector3 center = position + Vector3.Transform(_center * scale, rotation);
        return WorldShape.Box(center, rotation, Vector3.Abs(_size * scale) * 0.5f);
    }

    internal override float Reach(Vector3 scale) => (_center * scale).Length() + (_size * scale * 0.5f).Length();

    internal override void UprightReach(Vector3 scale, out float across, out float below, out float above)
    {
        Vector3 v = _center * scale;
        Vector3 h = Vector3.Abs(_size * scale) * 0.5f;
        across = Across(v) + MathF.Sqrt(h.X * h.X + h.Z * h.Z);
        below = v.Y - h.Y;
        above = v.Y + h.Y;
    }

    private protected override BoundsFrame ComputeFrame(Quaternion rotation, Vector3 scale) => new()
    {
        Offset = Vector3.Transform(_center * scale, rotation),
        Extent = WorldShape.BoxExtent(rotation, Vector3.Abs(_size * scale) * 0.5f),
    };
}
