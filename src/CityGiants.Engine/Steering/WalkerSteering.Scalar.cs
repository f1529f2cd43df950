using System.Numerics;
using System.Runtime.CompilerServices;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Steering;

// One walker at a time, on plain floats: every result is bit for bit what VectorMath.MoveTowards,
// VectorMath.LookRotation and VectorMath.Slerp give, with the same operations in the same order;
// only the work whose result is thrown away (the pitch and roll of a look the walker never uses, a
// second length of the same offset) is left out, and nothing goes through memory in between. A
// look straight up or down takes the general path.
public sealed partial class WalkerSteering
{
    // Below this length a vector counts as zero (VectorMath's normalising threshold).
    private const float NormalizeEpsilon = 1e-5f;

    // Quaternion slerp turns linear this close to alignment.
    private const float SlerpEpsilon = 1e-6f;

    /// <summary>
    /// <paramref name="p"/> moved toward <paramref name="q"/> by at most <paramref name="maxDelta"/>;
    /// <paramref name="distance"/> is the distance between them before the move.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 MoveTowards(Vector3 p, Vector3 q, float maxDelta, out float distance)
    {
        float dx = q.X - p.X;
        float dy = q.Y - p.Y;
        float dz = q.Z - p.Z;
        float d = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
        distance = d;
        if (d <= maxDelta || d == 0f)
        {
            return q;
        }
        return new Vector3(p.X + dx / d * maxDelta, p.Y + dy / d * maxDelta, p.Z + dz / d * maxDelta);
    }

    /// <summary>
    /// The heading-only look from <paramref name="from"/> toward <paramref name="to"/>, normalised:
    /// the yaw part of the look rotation along the offset. False when the offset is too short to
    /// give a heading, or the look has no yaw part left.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool HeadingLook(Vector3 from, Vector3 to, out Quaternion look)
    {
        float hx = to.X - from.X;
        float hy = to.Y - from.Y;
        float hz = to.Z - from.Z;
        float length = MathF.Sqrt(hx * hx + hy * hy + hz * hz);
        // A unit vector is never shorter than 0.1, so "the heading is longer than 0.1" is "there is a heading".
        if (!(length > NormalizeEpsilon) || !float.IsFinite(length))
        {
            look = Quaternion.Identity;
            return false;
        }
        hx /= length;
        hy /= length;
        hz /= length;
        float y;
        float w;
        if (!YawOfLook(hx, hy, hz, out y, out w))
        {
            Quaternion general = VectorMath.LookRotation(new Vector3(hx, hy, hz));
            y = general.Y;
            w = general.W;
        }
        // Pitch and roll dropped: the same zeroing and normalising as on a quaternion.
        float sq = (0f * 0f + y * y) + (0f * 0f + w * w);
        if (!(sq > 1e-12f))
        {
            look = Quaternion.Identity;
            return false;
        }
        float n = MathF.Sqrt(sq);
        look = new Quaternion(0f / n, y / n, 0f / n, w / n);
        return true;
    }

    /// <summary>Spherical interpolation from <paramref name="a"/> to <paramref name="b"/> by the clamped fraction <paramref name="t"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float cos = (a.X * b.X + a.Y * b.Y) + (a.Z * b.Z + a.W * b.W);
        bool flip = false;
        if (cos < 0f)
        {
            flip = true;
            cos = -cos;
        }
        float s1;
        float s2;
        if (cos > 1f - SlerpEpsilon)
        {
            s1 = 1f - t;
            s2 = flip ? -t : t;
        }
        else
        {
            float omega = MathF.Acos(cos);
            float inverseSin = 1f / MathF.Sin(omega);
            s1 = MathF.Sin((1f - t) * omega) * inverseSin;
            s2 = flip ? -MathF.Sin(t * omega) * inverseSin : MathF.Sin(t * omega) * inverseSin;
        }
        return new Quaternion(a.X * s1 + b.X * s2, a.Y * s1 + b.Y * s2, a.Z * s1 + b.Z * s2, a.W * s1 + b.W * s2);
    }

    // The y and w of the look rotation along the unit heading f with world up, as the general look
    // works them out (right = up × f, up' = f × right, rows right, up', f, to a quaternion, normalised);
    // false for a heading along the up axis, which the general look handles.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool YawOfLook(float hx, float hy, float hz, out float y, out float w)
    {
        y = 0f;
        w = 1f;
        float fl = MathF.Sqrt(hx * hx + hy * hy + hz * hz);
        if (!(fl > NormalizeEpsilon))
        {
            return false;
        }
        float fx = hx / fl;
        float fy = hy / fl;
        float fz = hz / fl;
        // right = (0, 1, 0) × f
        float rx = 1f * fz - 0f * fy;
        float ry = 0f * fx - 0f * fz;
        float rz = 0f * fy - 1f * fx;
        float rl = MathF.Sqrt(rx * rx + ry * ry + rz * rz);
        if (!(rl > NormalizeEpsilon))
        {
            return false;
        }
        rx /= rl;
        ry /= rl;
        rz /= rl;
        // up' = f × right
        float ux = fy * rz - fz * ry;
        float uy = fz * rx - fx * rz;
        float uz = fx * ry - fy * rx;
        float qx;
        float qy;
        float qz;
        float qw;
        float trace = rx + uy + fz;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f);
            qw = s * 0.5f;
            s = 0.5f / s;
            qx = (uz - fy) * s;
            qy = (fx - rz) * s;
            qz = (ry - ux) * s;
        }
        else if (rx >= uy && rx >= fz)
        {
            float s = MathF.Sqrt(1f + rx - uy - fz);
            float inverse = 0.5f / s;
            qx = 0.5f * s;
            qy = (ry + ux) * inverse;
            qz = (rz + fx) * inverse;
            qw = (uz - fy) * inverse;
        }
        else if (uy > fz)
        {
            float s = MathF.Sqrt(1f + uy - rx - fz);
            float inverse = 0.5f / s;
            qx = (ux + ry) * inverse;
            qy = 0.5f * s;
            qz = (fy + uz) * inverse;
            qw = (fx - rz) * inverse;
        }
        else
        {
            float s = MathF.Sqrt(1f + fz - rx - uy);
            float inverse = 0.5f / s;
            qx = (fx + rz) * inverse;
            qy = (fy + uz) * inverse;
            qz = 0.5f * s;
            qw = (ry - ux) * inverse;
        }
        float length = MathF.Sqrt((qx * qx + qy * qy) + (qz * qz + qw * qw));
        y = qy / length;
        w = qw / length;
        return true;
    }
}
