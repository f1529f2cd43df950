using System.Numerics;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Physics;

/// <summary>
/// The part of a collider's world bounds that turns and scales with its object but does not move
/// with it: where the shape's centre sits from the object's position, the half segment of a
/// capsule, and the half size of the box around it. <see cref="Place"/> adds a position with the
/// very operations the whole shape uses, so the bounds agree with it to the last bit.
/// </summary>
internal struct BoundsFrame
{
    /// <summary>From the object's world position to the shape's centre.</summary>
    public Vector3 Offset;

    /// <summary>From a capsule's centre to one cap's centre (zero for other shapes).</summary>
    public Vector3 Axis;

    /// <summary>Half size of the bounds around the centre, or around the capsule's segment.</summary>
    public Vector3 Extent;

    /// <summary>True for a capsule: the bounds are those of its segment, grown by <see cref="Extent"/>.</summary>
    public bool Segment;

    public readonly Bounds Place(Vector3 position)
    {
        Vector3 center = position + Offset;
        if (Segment)
        {
            Vector3 p0 = center - Axis;
            Vector3 p1 = center + Axis;
            return Bounds.FromMinMax(Vector3.Min(p0, p1) - Extent, Vector3.Max(p0, p1) + Extent);
        }
        return Bounds.FromMinMax(center - Extent, center + Extent);
    }
}
