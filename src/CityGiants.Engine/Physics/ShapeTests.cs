using System.Numerics;

namespace CityGiants.Engine.Physics;

/// <summary>
/// Narrow-phase geometry between world shapes: signed separation with the direction that parts
/// them (negative separation is a penetration depth), closest points, and ray casts.
/// </summary>
internal static partial class ShapeTests
{
    /// <summary>
    /// Signed distance between <paramref name="a"/> and <paramref name="b"/>: positive is a gap,
    /// negative a penetration. <paramref name="normal"/> is the unit direction that moves
    /// <paramref name="a"/> away from <paramref name="b"/>; <paramref name="point"/> lies between them.
    /// </summary>
    public static float Separation(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        switch (a.Kind)
        {
            case ShapeKind.Box when b.Kind == ShapeKind.Box:
                return BoxBox(a, b, out normal, out point);
            case ShapeKind.Box:
            {
                float s = RoundBox(b, a, out normal, out point);
                normal = -normal;
                return s;
            }
            default:
                if (b.Kind == ShapeKind.Box)
                {
                    return RoundBox(a, b, out normal, out point);
                }
                return RoundRound(a, b, out normal, out point);
        }
    }

    /// <summary>The point of <paramref name="shape"/> nearest to <paramref name="p"/> (p itself when inside).</summary>
    public static Vector3 ClosestPoint(in WorldShape shape, Vector3 p)
    {
        if (shape.Kind == ShapeKind.Box)
        {
            Vector3 local = shape.ToBoxLocal(p);
            return shape.FromBoxLocal(Vector3.Clamp(local, -shape.HalfExtents, shape.HalfExtents));
        }
        Vector3 c = ClosestOnSegment(shape.P0, shape.P1, p);
        Vector3 d = p - c;
        float length = d.Length();
        return length <= shape.Radius ? p : c + d * (shape.Radius / length);
    }

    // Spheres and capsules are segments with a radius: closest points between the segments decide.
    private static float RoundRound(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        ClosestBetweenSegments(a.P0, a.P1, b.P0, b.P1, out Vector3 ca, out Vector3 cb);
        Vector3 d = ca - cb;
        float length = d.Length();
        normal = length > 1e-6f ? d / length : FallbackNormal(a.Center - b.Center);
        point = cb + normal * (b.Radius + (length - a.Radius - b.Radius) * 0.5f);
        return length - a.Radius - b.Radius;
    }

    // A sphere or capsule (a) against an oriented box (b).
    private static float RoundBox(in WorldShape a, in WorldShape box, out Vector3 normal, out Vector3 point)
    {
        Vector3 h = box.HalfExtents;
        Vector3 s0 = box.ToBoxLocal(a.P0);
        Vector3 s1 = box.ToBoxLocal(a.P1);
        Vector3 c = ClosestSegmentPointToBox(s0, s1, h);
        Vector3 q = Vector3.Clamp(c, -h, h);
        Vector3 d = c - q;
        float length = d.Length();
        if (length > 1e-6f)
        {
            normal = box.BoxDirection(d / length);
            point = box.FromBoxLocal(q);
            return length - a.Radius;
        }
        // The segment reaches into the box: push out along the face axis that needs the least travel.
        float best = float.MaxValue;
        Vector3 bestAxis = Vector3.UnitY;
        for (int i = 0; i < 3; i++)
        {
            float lo = MathF.Min(Get(s0, i), Get(s1, i)) - a.Radius;
            float hi = MathF.Max(Get(s0, i), Get(s1, i)) + a.Radius;
            float hi0 = Get(h, i);
            float pushPlus = hi0 - lo;
            float pushMinus = hi - -hi0;
            if (pushPlus < best)
            {
                best = pushPlus;
                bestAxis = Axis(i, 1f);
            }
            if (pushMinus < best)
            {
                best = pushMinus;
                bestAxis = Axis(i, -1f);
            }
        }
        normal = box.BoxDirection(bestAxis);
        point = box.FromBoxLocal(q);
        return -best;
    }

    // Separating axes of two oriented boxes: the largest separation over the 15 axes.
    private static float BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        Vector3 d = a.Center - b.Center;
        float best = float.MinValue;
        Vector3 bestAxis = Vector3.UnitY;
        Span<Vector3> axesA = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> axesB = [b.AxisX, b.AxisY, b.AxisZ];
        for (int i = 0; i < 3; i++)
        {
            TryAxis(axesA[i], a, b, d, ref best, ref bestAxis);
            TryAxis(axesB[i], a, b, d, ref best, ref bestAxis);
        }
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                Vector3 axis = Vector3.Cross(axesA[i], axesB[j]);
                float length = axis.Length();
                if (length > 1e-4f)
                {
                    TryAxis(axis / length, a, b, d, ref best, ref bestAxis);
                }
            }
        }
        normal = bestAxis;
        // Middle of the overlap of the two boxes' bounds: good enough as a contact point.
        Vector3 lo = Vector3.Max(a.Bounds.Min, b.Bounds.Min);
        Vector3 hi = Vector3.Min(a.Bounds.Max, b.Bounds.Max);
        point = (lo + hi) * 0.5f;
        return best;
    }

    private static void TryAxis(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 d, ref float best, ref Vector3 bestAxis)
    {
        float ra = Project(a, axis);
        float rb = Project(b, axis);
        float dist = Vector3.Dot(d, axis);
        float separation = MathF.Abs(dist) - ra - rb;
        // Prefer earlier (face) axes on ties so resting contacts push along faces.
        if (separation > best + 1e-5f)
        {
            best = separation;
            bestAxis = dist >= 0f ? axis : -axis;
        }
    }

    private static float Project(in WorldShape box, Vector3 axis) =>
        box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis))
        + box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis))
        + box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    /// <summary>Closest point on segment a–b to p.</summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float lengthSq = ab.LengthSquared();
        if (lengthSq < 1e-12f)
        {
            return a;
        }
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSq, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of segments p1–q1 and p2–q2 (the classic clamped solution).</summary>
    public static void ClosestBetweenSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1;
        Vector3 d2 = q2 - p2;
        Vector3 r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a < 1e-12f && e < 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a < 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e < 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denominator = a * e - b * b;
                s = denominator > 1e-12f ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    // Distance from a point of the segment to the box is convex along the segment: a golden-section
    // search finds its minimum; a segment that crosses the box gives a point inside it.
    private static Vector3 ClosestSegmentPointToBox(Vector3 s0, Vector3 s1, Vector3 h)
    {
        Vector3 ab = s1 - s0;
        if (ab.LengthSquared() < 1e-12f)
        {
            return s0;
        }
        if (SegmentHitsBox(s0, ab, h, out float tHit))
        {
            return s0 + ab * tHit;
        }
        const float Golden = 0.618034f;
        float lo = 0f;
        float hi = 1f;
        float x1 = hi - Golden * (hi - lo);
        float x2 = lo + Golden * (hi - lo);
        float f1 = DistanceSqToBox(s0 + ab * x1, h);
        float f2 = DistanceSqToBox(s0 + ab * x2, h);
        for (int i = 0; i < 24; i++)
        {
            if (f1 < f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - Golden * (hi - lo);
                f1 = DistanceSqToBox(s0 + ab * x1, h);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + Golden * (hi - lo);
                f2 = DistanceSqToBox(s0 + ab * x2, h);
            }
        }
        float best = (lo + hi) * 0.5f;
        float fBest = DistanceSqToBox(s0 + ab * best, h);
        float f0 = DistanceSqToBox(s0, h);
        float fEnd = DistanceSqToBox(s1, h);
        if (f0 <= fBest && f0 <= fEnd)
        {
            return s0;
        }
        return fEnd < fBest ? s1 : s0 + ab * best;
    }

    private static float DistanceSqToBox(Vector3 p, Vector3 h) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));

    // Slab test of segment s0 + t·ab, t in [0, 1], against the box [-h, h]; tHit is the middle of the part inside.
    private static bool SegmentHitsBox(Vector3 s0, Vector3 ab, Vector3 h, out float tHit)
    {
        float tMin = 0f;
        float tMax = 1f;
        for (int i = 0; i < 3; i++)
        {
            float o = Get(s0, i);
            float d = Get(ab, i);
            float e = Get(h, i);
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -e || o > e)
                {
                    tHit = 0f;
                    return false;
                }
                continue;
            }
            float t1 = (-e - o) / d;
            float t2 = (e - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                tHit = 0f;
                return false;
            }
        }
        tHit = (tMin + tMax) * 0.5f;
        return true;
    }

    private static Vector3 FallbackNormal(Vector3 centres)
    {
        float length = centres.Length();
        return length > 1e-6f ? centres / length : Vector3.UnitY;
    }

    private static float Get(Vector3 v, int i) => i switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    private static Vector3 Axis(int i, float sign) => i switch
    {
        0 => new Vector3(sign, 0f, 0f),
        1 => new Vector3(0f, sign, 0f),
        _ => new Vector3(0f, 0f, sign),
    };
}
