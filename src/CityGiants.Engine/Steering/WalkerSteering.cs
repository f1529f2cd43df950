using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CityGiants.Engine.Steering;

/// <summary>
/// The walker step's arithmetic — a move toward a target and a heading-only turn — for many walkers
/// at once in vector lanes, and for one walker at a time on plain floats (the static members). Each
/// lane gives bit for bit what the one-walker path gives for its walker: the same single-precision operations
/// in the same order, every branch worked out in every lane and the right one picked per lane.
/// One walker after another, the square roots and divisions wait on each other; side by side they
/// overlap. A turn that needs the trigonometric slerp, or a look straight up or down, is left to
/// the caller, which finishes that walker alone.
/// </summary>
public sealed partial class WalkerSteering
{
    // The lanes' kinds, as WalkerTurn numbers them.
    private const int KindNone = (int)WalkerTurn.None;
    private const int KindDone = (int)WalkerTurn.Done;
    private const int KindSlerp = (int)WalkerTurn.Slerp;
    private const int KindGeneralLook = (int)WalkerTurn.GeneralLook;

    // The lanes' numbers, a vector of each per block of lanes: block b holds field f of its lanes
    // at (b * FieldCount + f) * width, so one walker's numbers lie close together and one vector of a
    // field is one load.
    private const int PX = 0;
    private const int PY = 1;
    private const int PZ = 2;
    private const int QX = 3;
    private const int QY = 4;
    private const int QZ = 5;
    private const int RX = 6;
    private const int RY = 7;
    private const int RZ = 8;
    private const int RW = 9;
    private const int MaxDelta = 10;
    private const int MX = 11;
    private const int MY = 12;
    private const int MZ = 13;
    private const int Dist = 14;
    private const int LX = 15;
    private const int LY = 16;
    private const int LZ = 17;
    private const int LW = 18;
    private const int TX = 19;
    private const int TY = 20;
    private const int TZ = 21;
    private const int TW = 22;
    private const int FieldCount = 23;

    private readonly float[] _values;
    private readonly int[] _kind;

    public WalkerSteering(int capacity)
    {
        int width = Vector<float>.Count;
        Capacity = (capacity + width - 1) / width * width;
        _values = new float[Capacity * FieldCount];
        _kind = new int[Capacity];
    }

    /// <summary>Lanes available, a whole number of vectors.</summary>
    public int Capacity { get; }

    /// <summary>Fills lane <paramref name="k"/>: the walker at <paramref name="p"/> facing <paramref name="rotation"/>, heading for <paramref name="q"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Set(int k, Vector3 p, Vector3 q, Quaternion rotation, float maxDelta)
    {
        ref float lane = ref Lane(k);
        Field(ref lane, PX) = p.X;
        Field(ref lane, PY) = p.Y;
        Field(ref lane, PZ) = p.Z;
        Field(ref lane, QX) = q.X;
        Field(ref lane, QY) = q.Y;
        Field(ref lane, QZ) = q.Z;
        Field(ref lane, RX) = rotation.X;
        Field(ref lane, RY) = rotation.Y;
        Field(ref lane, RZ) = rotation.Z;
        Field(ref lane, RW) = rotation.W;
        Field(ref lane, MaxDelta) = maxDelta;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 Position(int k) => Point(k, PX);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 Target(int k) => Point(k, QX);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Quaternion Rotation(int k) => Rotation(k, RX);

    /// <summary>The position after the move, as <see cref="MoveTowards"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 Moved(int k) => Point(k, MX);

    /// <summary>The distance to the target before the move.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Distance(int k) => Field(ref Lane(k), Dist);

    /// <summary>What the walker's rotation does this step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public WalkerTurn Kind(int k) => (WalkerTurn)_kind[k];

    /// <summary>The heading-only look, as <see cref="HeadingLook"/>; for <see cref="WalkerTurn.Done"/> and <see cref="WalkerTurn.Slerp"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Quaternion Look(int k) => Rotation(k, LX);

    /// <summary>The turned rotation, as <see cref="Slerp"/>; for <see cref="WalkerTurn.Done"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Quaternion Turned(int k) => Rotation(k, TX);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector3 Point(int k, int x)
    {
        ref float lane = ref Lane(k);
        return new Vector3(Field(ref lane, x), Field(ref lane, x + 1), Field(ref lane, x + 2));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Quaternion Rotation(int k, int x)
    {
        ref float lane = ref Lane(k);
        return new Quaternion(Field(ref lane, x), Field(ref lane, x + 1), Field(ref lane, x + 2), Field(ref lane, x + 3));
    }

    // Field 0 of lane k; its other fields follow a vector's width apart, inside the same block.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref float Lane(int k)
    {
        uint width = (uint)Vector<float>.Count;
        return ref _values[(uint)k / width * (FieldCount * width) + (uint)k % width];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref float Field(ref float lane, int field) => ref Unsafe.Add(ref lane, field * Vector<float>.Count);

    /// <summary>Moves and turns lanes 0 to <paramref name="count"/> − 1 (turning by the fraction <paramref name="turn"/>, clamped).</summary>
    public void Steer(int count, float turn)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)count, (uint)Capacity, nameof(count));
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
        var epsilon = new Vector<float>(NormalizeEpsilon);
        var infinity = new Vector<float>(float.PositiveInfinity);

        Vector<float> px = Block(b, PX);
        Vector<float> py = Block(b, PY);
        Vector<float> pz = Block(b, PZ);
        Vector<float> qx = Block(b, QX);
        Vector<float> qy = Block(b, QY);
        Vector<float> qz = Block(b, QZ);
        Vector<float> maxDelta = Block(b, MaxDelta);

        // The move (MoveTowards).
        Vector<float> dx = qx - px;
        Vector<float> dy = qy - py;
        Vector<float> dz = qz - pz;
        Vector<float> d = Vector.SquareRoot(dx * dx + dy * dy + dz * dz);
        Vector<int> arrives = Vector.LessThanOrEqual(d, maxDelta) | Vector.Equals(d, zero);
        Vector<float> mx = Vector.ConditionalSelect(arrives, qx, px + dx / d * maxDelta);
        Vector<float> my = Vector.ConditionalSelect(arrives, qy, py + dy / d * maxDelta);
        Vector<float> mz = Vector.ConditionalSelect(arrives, qz, pz + dz / d * maxDelta);
        Block(b, MX) = mx;
        Block(b, MY) = my;
        Block(b, MZ) = mz;
        Block(b, Dist) = d;

        // The heading (HeadingLook).
        Vector<float> hx = qx - mx;
        Vector<float> hy = qy - my;
        Vector<float> hz = qz - mz;
        Vector<float> length = Vector.SquareRoot(hx * hx + hy * hy + hz * hz);
        Vector<int> heading = Vector.GreaterThan(length, epsilon) & Vector.LessThan(length, infinity);
        hx /= length;
        hy /= length;
        hz /= length;

        // The yaw of the look along it (YawOfLook).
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

        // Pitch and roll dropped, normalised (HeadingLook).
        Vector<float> sq = (zero * zero + y * y) + (zero * zero + w * w);
        Vector<int> turns = heading & yawOnly & Vector.GreaterThan(sq, new Vector<float>(1e-12f));
        Vector<float> n = Vector.SquareRoot(sq);
        Vector<float> lx = zero / n;
        Vector<float> ly = y / n;
        Vector<float> lz = zero / n;
        Vector<float> lw = w / n;
        Block(b, LX) = lx;
        Block(b, LY) = ly;
        Block(b, LZ) = lz;
        Block(b, LW) = lw;

        // The turn (Slerp), linear when nearly aligned.
        Vector<float> ax = Block(b, RX);
        Vector<float> ay = Block(b, RY);
        Vector<float> az = Block(b, RZ);
        Vector<float> aw = Block(b, RW);
        Vector<float> cos = (ax * lx + ay * ly) + (az * lz + aw * lw);
        Vector<int> flip = Vector.LessThan(cos, zero);
        cos = Vector.ConditionalSelect(flip, -cos, cos);
        Vector<int> linear = Vector.GreaterThan(cos, new Vector<float>(1f - SlerpEpsilon));
        Vector<float> towards = Vector.ConditionalSelect(flip, s2Flipped, s2);
        Block(b, TX) = ax * s1 + lx * towards;
        Block(b, TY) = ay * s1 + ly * towards;
        Block(b, TZ) = az * s1 + lz * towards;
        Block(b, TW) = aw * s1 + lw * towards;

        Vector<int> kind = Vector.ConditionalSelect(Vector.AndNot(heading, yawOnly), new Vector<int>(KindGeneralLook),
            Vector.ConditionalSelect(turns, Vector.ConditionalSelect(linear, new Vector<int>(KindDone), new Vector<int>(KindSlerp)), new Vector<int>(KindNone)));
        MemoryMarshal.Cast<int, Vector<int>>(_kind.AsSpan())[b] = kind;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    // Unchecked: Steer keeps b below Capacity / width, and fields are constants below FieldCount.
    private ref Vector<float> Block(int b, int field) =>
        ref Unsafe.Add(ref Unsafe.As<float, Vector<float>>(ref MemoryMarshal.GetArrayDataReference(_values)), b * FieldCount + field);
}
