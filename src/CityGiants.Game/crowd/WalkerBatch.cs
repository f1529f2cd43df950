using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CityGiants.Game.Crowd;

/// <summary>
/// The walker step's arithmetic for many walkers at once, in vector lanes. Each lane gives bit for
/// bit what <see cref="WalkerSteering"/> gives for its walker: the same single-precision operations
/// in the same order, every branch worked out in every lane and the right one picked per lane.
/// One walker after another, the square roots and divisions wait on each other; side by side they
/// overlap. A turn that needs the trigonometric slerp, or a look straight up or down, is left to
/// the caller, which finishes that walker alone.
/// </summary>
internal sealed class WalkerBatch
{
    /// <summary>The walker does not turn this step.</summary>
    public const int NO_TURN = 0;

    /// <summary>The walker turns to <see cref="Turned"/>.</summary>
    public const int TURNED = 1;

    /// <summary>The walker turns toward <see cref="Look"/> by the trigonometric slerp, still to be done.</summary>
    public const int SLERP = 2;

    /// <summary>The look needs the general look rotation (a heading along the up axis), still to be done.</summary>
    public const int GENERAL_LOOK = 3;

    private readonly float[] _px;
    private readonly float[] _py;
    private readonly float[] _pz;
    private readonly float[] _qx;
    private readonly float[] _qy;
    private readonly float[] _qz;
    private readonly float[] _rx;
    private readonly float[] _ry;
    private readonly float[] _rz;
    private readonly float[] _rw;
    private readonly float[] _maxDelta;
    private readonly float[] _mx;
    private readonly float[] _my;
    private readonly float[] _mz;
    private readonly float[] _distance;
    private readonly float[] _lx;
    private readonly float[] _ly;
    private readonly float[] _lz;
    private readonly float[] _lw;
    private readonly float[] _tx;
    private readonly float[] _ty;
    private readonly float[] _tz;
    private readonly float[] _tw;
    private readonly int[] _kind;

    public WalkerBatch(int capacity)
    {
        int width = Vector<float>.Count;
        Capacity = (capacity + width - 1) / width * width;
        _px = new float[Capacity];
        _py = new float[Capacity];
        _pz = new float[Capacity];
        _qx = new float[Capacity];
        _qy = new float[Capacity];
        _qz = new float[Capacity];
        _rx = new float[Capacity];
        _ry = new float[Capacity];
        _rz = new float[Capacity];
        _rw = new float[Capacity];
        _maxDelta = new float[Capacity];
        _mx = new float[Capacity];
        _my = new float[Capacity];
        _mz = new float[Capacity];
        _distance = new float[Capacity];
        _lx = new float[Capacity];
        _ly = new float[Capacity];
        _lz = new float[Capacity];
        _lw = new float[Capacity];
        _tx = new float[Capacity];
        _ty = new float[Capacity];
        _tz = new float[Capacity];
        _tw = new float[Capacity];
        _kind = new int[Capacity];
    }

    /// <summary>Lanes available, a whole number of vectors.</summary>
    public int Capacity { get; }

    /// <summary>Fills lane <paramref name="k"/>: the walker at <paramref name="p"/> facing <paramref name="rotation"/>, heading for <paramref name="q"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Set(int k, Vector3 p, Vector3 q, Quaternion rotation, float maxDelta)
    {
        _px[k] = p.X;
        _py[k] = p.Y;
        _pz[k] = p.Z;
        _qx[k] = q.X;
        _qy[k] = q.Y;
        _qz[k] = q.Z;
        _rx[k] = rotation.X;
        _ry[k] = rotation.Y;
        _rz[k] = rotation.Z;
        _rw[k] = rotation.W;
        _maxDelta[k] = maxDelta;
    }

    public Vector3 Position(int k) => new(_px[k], _py[k], _pz[k]);

    public Vector3 Target(int k) => new(_qx[k], _qy[k], _qz[k]);

    public Quaternion Rotation(int k) => new(_rx[k], _ry[k], _rz[k], _rw[k]);

    /// <summary>The position after the move, as <see cref="WalkerSteering.MoveTowards"/>.</summary>
    public Vector3 Moved(int k) => new(_mx[k], _my[k], _mz[k]);

    /// <summary>The distance to the target before the move.</summary>
    public float Distance(int k) => _distance[k];

    /// <summary>What the walker's rotation does: <see cref="NO_TURN"/>, <see cref="TURNED"/>, <see cref="SLERP"/> or <see cref="GENERAL_LOOK"/>.</summary>
    public int Kind(int k) => _kind[k];

    /// <summary>The heading-only look, as <see cref="WalkerSteering.HeadingLook"/>; for <see cref="TURNED"/> and <see cref="SLERP"/>.</summary>
    public Quaternion Look(int k) => new(_lx[k], _ly[k], _lz[k], _lw[k]);

    /// <summary>The turned rotation, as <see cref="WalkerSteering.Slerp"/>; for <see cref="TURNED"/>.</summary>
    public Quaternion Turned(int k) => new(_tx[k], _ty[k], _tz[k], _tw[k]);

    /// <summary>Moves and turns lanes 0 to <paramref name="count"/> − 1 (turning by the fraction <paramref name="turn"/>, clamped).</summary>
    public void Steer(int count, float turn)
    {
        int width = Vector<float>.Count;
        float t = Math.Clamp(turn, 0f, 1f);
        var s1 = new Vector<float>(1f - t);
        var s2 = new Vector<float>(t);
        var s2Flipped = new Vector<float>(-t);
        for (int b = 0; b * width < count; b++)
        {
            SteerVector(b, s1, s2, s2Flipped);
        }
    }

    // The vector comparisons give all ones (−1) or zero per lane.
    private void SteerVector(int b, Vector<float> s1, Vector<float> s2, Vector<float> s2Flipped)
    {
        var zero = Vector<float>.Zero;
        var one = Vector<float>.One;
        var half = new Vector<float>(0.5f);
        var epsilon = new Vector<float>(WalkerSteering.NORMALIZE_EPSILON);
        var infinity = new Vector<float>(float.PositiveInfinity);

        Vector<float> px = Lane(_px, b);
        Vector<float> py = Lane(_py, b);
        Vector<float> pz = Lane(_pz, b);
        Vector<float> qx = Lane(_qx, b);
        Vector<float> qy = Lane(_qy, b);
        Vector<float> qz = Lane(_qz, b);
        Vector<float> maxDelta = Lane(_maxDelta, b);

        // The move (WalkerSteering.MoveTowards).
        Vector<float> dx = qx - px;
        Vector<float> dy = qy - py;
        Vector<float> dz = qz - pz;
        Vector<float> d = Vector.SquareRoot(dx * dx + dy * dy + dz * dz);
        Vector<int> arrives = Vector.LessThanOrEqual(d, maxDelta) | Vector.Equals(d, zero);
        Vector<float> mx = Vector.ConditionalSelect(arrives, qx, px + dx / d * maxDelta);
        Vector<float> my = Vector.ConditionalSelect(arrives, qy, py + dy / d * maxDelta);
        Vector<float> mz = Vector.ConditionalSelect(arrives, qz, pz + dz / d * maxDelta);
        Lane(_mx, b) = mx;
        Lane(_my, b) = my;
        Lane(_mz, b) = mz;
        Lane(_distance, b) = d;

        // The heading (WalkerSteering.HeadingLook).
        Vector<float> hx = qx - mx;
        Vector<float> hy = qy - my;
        Vector<float> hz = qz - mz;
        Vector<float> length = Vector.SquareRoot(hx * hx + hy * hy + hz * hz);
        Vector<int> heading = Vector.GreaterThan(length, epsilon) & Vector.LessThan(length, infinity);
        hx /= length;
        hy /= length;
        hz /= length;

        // The yaw of the look along it (WalkerSteering.YawOfLook).
        Vector<float> fl = Vector.SquareRoot(hx * hx + hy * hy + hz * hz);
        Vector<int> yawOnly = Vector.GreaterThan(fl, epsilon);
        Vector<float> fx = hx / fl;
        Vector<float> fy = hy / fl;
        Vector<float> fz = hz / fl;
        Vector<float> rx = one * fz - zero * fy;
        Vector<float> ry = zero * fx - zero * fz;
        Vector<float> rz = zero * fy - one * fx;
        Vector<float> rl = Vector.SquareRoot(rx * rx + ry * ry + rz * rz);
        yawOnly &= Vector.GreaterThan(rl, epsilon);
        rx /= rl;
        ry /= rl;
        rz /= rl;
        Vector<float> ux = fy * rz - fz * ry;
        Vector<float> uy = fz * rx - fx * rz;
        Vector<float> uz = fx * ry - fy * rx;
        Vector<float> trace = rx + uy + fz;
        // The four ways from the rows to a quaternion, as the general look chooses them.
        Vector<int> byTrace = Vector.GreaterThan(trace, zero);
        Vector<int> byRight = Vector.GreaterThanOrEqual(rx, uy) & Vector.GreaterThanOrEqual(rx, fz);
        Vector<int> byUp = Vector.GreaterThan(uy, fz);
        Vector<int> second = Vector.AndNot(byRight, byTrace);
        Vector<int> third = Vector.AndNot(Vector.AndNot(byUp, byTrace), byRight);
        Vector<float> root = Vector.ConditionalSelect(byTrace, trace + one,
            Vector.ConditionalSelect(second, one + rx - uy - fz,
            Vector.ConditionalSelect(third, one + uy - rx - fz, one + fz - rx - uy)));
        Vector<float> s = Vector.SquareRoot(root);
        Vector<float> main = s * half;
        Vector<float> inverse = half / s;
        Vector<float> a = (uz - fy) * inverse;
        Vector<float> c = (fx - rz) * inverse;
        Vector<float> e = (ry - ux) * inverse;
        Vector<float> g = (ry + ux) * inverse;
        Vector<float> h = (rz + fx) * inverse;
        Vector<float> j = (fy + uz) * inverse;
        Vector<float> qqx = Vector.ConditionalSelect(byTrace, a, Vector.ConditionalSelect(second, main, Vector.ConditionalSelect(third, g, h)));
        Vector<float> qqy = Vector.ConditionalSelect(byTrace, c, Vector.ConditionalSelect(second, g, Vector.ConditionalSelect(third, main, j)));
        Vector<float> qqz = Vector.ConditionalSelect(byTrace, e, Vector.ConditionalSelect(second, h, Vector.ConditionalSelect(third, j, main)));
        Vector<float> qqw = Vector.ConditionalSelect(byTrace, main, Vector.ConditionalSelect(second, a, Vector.ConditionalSelect(third, c, e)));
        Vector<float> ql = Vector.SquareRoot((qqx * qqx + qqy * qqy) + (qqz * qqz + qqw * qqw));
        Vector<float> y = qqy / ql;
        Vector<float> w = qqw / ql;

        // Pitch and roll dropped, normalised (WalkerSteering.HeadingLook).
        Vector<float> sq = (zero * zero + y * y) + (zero * zero + w * w);
        Vector<int> turns = heading & yawOnly & Vector.GreaterThan(sq, new Vector<float>(1e-12f));
        Vector<float> n = Vector.SquareRoot(sq);
        Vector<float> lx = zero / n;
        Vector<float> ly = y / n;
        Vector<float> lz = zero / n;
        Vector<float> lw = w / n;
        Lane(_lx, b) = lx;
        Lane(_ly, b) = ly;
        Lane(_lz, b) = lz;
        Lane(_lw, b) = lw;

        // The turn (WalkerSteering.Slerp), linear when nearly aligned.
        Vector<float> ax = Lane(_rx, b);
        Vector<float> ay = Lane(_ry, b);
        Vector<float> az = Lane(_rz, b);
        Vector<float> aw = Lane(_rw, b);
        Vector<float> cos = (ax * lx + ay * ly) + (az * lz + aw * lw);
        Vector<int> flip = Vector.LessThan(cos, zero);
        cos = Vector.ConditionalSelect(flip, -cos, cos);
        Vector<int> linear = Vector.GreaterThan(cos, new Vector<float>(1f - WalkerSteering.SLERP_EPSILON));
        Vector<float> towards = Vector.ConditionalSelect(flip, s2Flipped, s2);
        Lane(_tx, b) = ax * s1 + lx * towards;
        Lane(_ty, b) = ay * s1 + ly * towards;
        Lane(_tz, b) = az * s1 + lz * towards;
        Lane(_tw, b) = aw * s1 + lw * towards;

        Vector<int> kind = Vector.ConditionalSelect(Vector.AndNot(heading, yawOnly), new Vector<int>(GENERAL_LOOK),
            Vector.ConditionalSelect(turns, Vector.ConditionalSelect(linear, new Vector<int>(TURNED), new Vector<int>(SLERP)), new Vector<int>(NO_TURN)));
        MemoryMarshal.Cast<int, Vector<int>>(_kind.AsSpan())[b] = kind;
    }

    private static ref Vector<float> Lane(float[] values, int b) => ref MemoryMarshal.Cast<float, Vector<float>>(values.AsSpan())[b];
}
