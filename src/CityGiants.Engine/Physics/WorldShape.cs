using System.Numerics;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Physics;

/// <summary>A collider's shape in world space: a sphere, a capsule (segment and radius) or an oriented box.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;

    /// <summary>Centre of the shape.</summary>
    public Vector3 Center;

    /// <summary>Sphere and capsule radius.</summary>
    public float Radius;

    /// <summary>Capsule segment ends (the centres of its two caps).</summary>
    public Vector3 P0;
    public Vector3 P1;

    /// <summary>Box orientation and half sizes along its own axes.</summary>
    public Quaternion Rotation;
    public Vector3 HalfExtents;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;

    public Bounds Bounds;

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Sphere,
            Center = center,
            Radius = radius,
            P0 = center,
            P1 = center,
            Rotation = Quaternion.Identity,
            Bounds = Bounds.FromMinMax(center - r, center + r),
        };
    }

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = (p0 + p1) * 0.5f,
            Radius = radius,
            P0 = p0,
            P1 = p1,
            Rotation = Quaternion.Identity,
            Bounds = Bounds.FromMinMax(Vector3.Min(p0, p1) - r, Vector3.Max(p0, p1) + r),
        };
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        Vector3 ax = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 ay = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 az = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 extent = BoxExtent(ax, ay, az, halfExtents);
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            Rotation = rotation,
            HalfExtents = halfExtents,
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            Bounds = Bounds.FromMinMax(center - extent, center + extent),
        };
    }

    /// <summary>Half size of the axis-aligned box around a box turned by <paramref name="rotation"/>.</summary>
    public static Vector3 BoxExtent(Quaternion rotation, Vector3 halfExtents) =>
        BoxExtent(Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation), Vector3.Transform(Vector3.UnitZ, rotation), halfExtents);

    private static Vector3 BoxExtent(Vector3 ax, Vector3 ay, Vector3 az, Vector3 halfExtents) =>
        Vector3.Abs(ax) * halfExtents.X + Vector3.Abs(ay) * halfExtents.Y + Vector3.Abs(az) * halfExtents.Z;

    /// <summary>A world point in the box's own frame (relative to its centre).</summary>
    public readonly Vector3 ToBoxLocal(Vector3 world)
    {
        Vector3 d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    /// <summary>A point of the box's own frame back in world space.</summary>
    public readonly Vector3 FromBoxLocal(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    /// <summary>A direction of the box's own frame in world space.</summary>
    public readonly Vector3 BoxDirection(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;
}
