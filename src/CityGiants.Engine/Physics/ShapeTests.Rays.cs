/*
 * Finds where a ray enters a world shape and which way the surface faces there. Raycast sends a
 * box to a slab test in the box's own axes, and a sphere or capsule to a test that keeps the
 * nearest entry among the cylinder side and the two end spheres. RayAabb is separate: it takes the
 * inverse of the direction, gives no normal and accepts an origin inside the bounds, where the
 * shape tests report a miss.
 */
using System.Numerics;

namespace CityGiants.Engine.Physics;

// Ray casts. A ray that starts inside a shape does not hit it, as in the usual engines.
internal static partial class ShapeTests
{
    /// <summary>Casts a ray (unit <paramref name="direction"/>) at a shape; the entry distance and outward normal on a hit.</summary>
    public static bool Raycast(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        bool hit = shape.Kind == ShapeKind.Box
            ? RayBox(shape, origin, direction, out distance, out normal)
            : RayCapsule(shape.P0, shape.P1, shape.Radius, origin, direction, out distance, out normal);
        // The range is checked last, so a shape beyond it returns false with distance and normal
        // still filled in.
        return hit && distance <= maxDistance;
    }

    /// <summary>Entry distance of a ray into the axis-aligned box [min, max] (for the broad phase); false when it misses.</summary>
    public static bool RayAabb(Vector3 origin, Vector3 inverseDirection, Vector3 min, Vector3 max, out float tEnter, out float tExit)
    {
        Vector3 t1 = (min - origin) * inverseDirection;
        Vector3 t2 = (max - origin) * inverseDirection;
        Vector3 tMin = Vector3.Min(t1, t2);
        Vector3 tMax = Vector3.Max(t1, t2);
        // Clamping to 0 makes an origin inside the box enter at 0; a box wholly behind has a
        // negative exit and so fails the last test.
        tEnter = MathF.Max(MathF.Max(tMin.X, tMin.Y), MathF.Max(tMin.Z, 0f));
        tExit = MathF.Min(MathF.Min(tMax.X, tMax.Y), tMax.Z);
        // A zero offset times an infinite inverse gives NaN; one that reaches either result counts
        // as a miss.
        return !float.IsNaN(tEnter) && !float.IsNaN(tExit) && tEnter <= tExit;
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        Vector3 o = box.ToBoxLocal(origin);
        // Dot products with the box axes only rotate the direction, so distances found in box
        // space hold in world space.
        var d = new Vector3(Vector3.Dot(direction, box.AxisX), Vector3.Dot(direction, box.AxisY), Vector3.Dot(direction, box.AxisZ));
        Vector3 h = box.HalfExtents;
        distance = 0f;
        normal = default;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z)
        {
            return false;
        }
        float tEnter = float.MinValue;
        float tExit = float.MaxValue;
        int enterAxis = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(o, i);
            float di = Get(d, i);
            float hi = Get(h, i);
            // A ray parallel to this pair of faces never crosses them: it misses from outside the
            // slab, and from within it the other axes decide.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi)
                {
                    return false;
                }
                continue;
            }
            float t1 = (-hi - oi) / di;
            float t2 = (hi - oi) / di;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            // The latest entry over the axes is the real one. With half extent 1, o.X = -5 and d.X
            // = 1, t1 is 4 and t2 is 6, so the ray enters at 4 through the -X face.
            if (t1 > tEnter)
            {
                tEnter = t1;
                enterAxis = i;
            }
            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit)
            {
                return false;
            }
        }
        if (tEnter < 0f)
        {
            return false;
        }
        distance = tEnter;
        // The entered face looks against the ray, hence the sign opposite to the direction's.
        normal = box.BoxDirection(Axis(enterAxis, Get(d, enterAxis) > 0f ? -1f : 1f));
        return true;
    }

    // A capsule is the union of a cylinder between the cap centres and two spheres.
    private static bool RayCapsule(Vector3 p0, Vector3 p1, float radius, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = float.MaxValue;
        normal = default;
        Vector3 inner = ClosestOnSegment(p0, p1, origin);
        if (Vector3.DistanceSquared(inner, origin) <= radius * radius)
        {
            return false;
        }
        bool hit = false;
        Vector3 axis = p1 - p0;
        float axisLengthSq = axis.LengthSquared();
        // A sphere, or a capsule with coinciding ends, has no side; the end spheres alone decide.
        if (axisLengthSq > 1e-12f)
        {
            float axisLength = MathF.Sqrt(axisLengthSq);
            Vector3 u = axis / axisLength;
            Vector3 m = origin - p0;
            // Dropping the parts along the axis leaves a ray against a circle. Head-on from 5 away
            // with radius 1: a = 1, b = -5, c = 24, disc = 1, so t = 4.
            Vector3 dPerp = direction - u * Vector3.Dot(direction, u);
            Vector3 mPerp = m - u * Vector3.Dot(m, u);
            float a = dPerp.LengthSquared();
            float b = Vector3.Dot(dPerp, mPerp);
            float c = mPerp.LengthSquared() - radius * radius;
            float disc = b * b - a * c;
            // A ray along the axis (a near 0) can only enter through an end sphere.
            if (a > 1e-12f && disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                float along = Vector3.Dot(m + direction * t, u);
                // Entries past either end of the segment lie on the endless cylinder, not the
                // capsule.
                if (t >= 0f && along >= 0f && along <= axisLength)
                {
                    distance = t;
                    Vector3 at = origin + direction * t;
                    normal = Vector3.Normalize(at - (p0 + u * along));
                    hit = true;
                }
            }
        }
        // The non-short-circuit operator runs both sphere tests, each replacing the hit only with
        // a nearer one.
        hit |= RaySphere(p0, radius, origin, direction, ref distance, ref normal);
        hit |= RaySphere(p1, radius, origin, direction, ref distance, ref normal);
        if (!hit)
        {
            distance = 0f;
        }
        return hit;
    }

    private static bool RaySphere(Vector3 centre, float radius, Vector3 origin, Vector3 direction, ref float distance, ref Vector3 normal)
    {
        Vector3 m = origin - centre;
        float b = Vector3.Dot(m, direction);
        float c = m.LengthSquared() - radius * radius;
        // The quadratic's leading factor is left out because the direction has unit length.
        float disc = b * b - c;
        if (disc < 0f)
        {
            return false;
        }
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f || t >= distance)
        {
            return false;
        }
        distance = t;
        Vector3 n = origin + direction * t - centre;
        float length = n.Length();
        normal = length > 1e-9f ? n / length : -direction;
        return true;
    }
}
