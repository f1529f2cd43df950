using System.Numerics;

namespace CityGiants.Engine.Maths;

/// <summary>
/// The game's one seedable source of uniform random numbers (PCG32). Integer draws are half-open
/// (<c>[a, b)</c>, and an empty range gives <c>a</c>); float draws are closed (<c>[a, b]</c>).
/// </summary>
public sealed class Rng
{
    private const ulong Multiplier = 6364136223846793005UL;
    private ulong _state;
    private ulong _increment;

    /// <summary>The shared source used by game code; reseed it with <see cref="Seed"/>.</summary>
    public static Rng Shared { get; } = new(Environment.TickCount);

    public Rng(int seed) => Reseed(seed);

    /// <summary>Reseeds the shared source so that a run repeats.</summary>
    public static void Seed(int seed) => Shared.Reseed(seed);

    /// <summary>Restarts this source's sequence from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        _state = 0;
        _increment = ((ulong)(uint)seed << 1) | 1UL;
        NextUInt();
        _state += 0x853c49e6748fea9bUL ^ (ulong)(uint)seed;
        NextUInt();
    }

    /// <summary>Next 32 uniformly distributed bits.</summary>
    public uint NextUInt()
    {
        ulong old = _state;
        _state = unchecked(old * Multiplier + _increment);
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << (-rot & 31));
    }

    /// <summary>Integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); an empty range gives the minimum.</summary>
    public int NextInt(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        // Lemire's multiply-shift with rejection keeps the draw unbiased.
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (uint)((0x1_0000_0000UL - span) % span);
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (int)((long)minInclusive + (long)(m >> 32));
    }

    /// <summary>Float in the closed range [0, 1].</summary>
    public float NextFloat() => (float)(NextUInt() / (double)uint.MaxValue);

    /// <summary>Float in the closed range [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public float NextFloat(float min, float max)
    {
        float t = NextFloat();
        return t >= 1f ? max : min + (max - min) * t;
    }

    /// <summary>Point uniformly inside the unit sphere.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(NextFloat(-1f, 1f), NextFloat(-1f, 1f), NextFloat(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    /// <summary>Point uniformly inside the unit circle.</summary>
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(NextFloat(-1f, 1f), NextFloat(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    /// <summary>Point uniformly on the unit sphere.</summary>
    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            Vector3 p = InsideUnitSphere();
            float sq = p.LengthSquared();
            if (sq > 1e-6f)
            {
                return p / MathF.Sqrt(sq);
            }
        }
    }

    // Shorthands on the shared source, the way game code reads them.

    /// <summary>Integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>) from the shared source.</summary>
    public static int Range(int minInclusive, int maxExclusive) => Shared.NextInt(minInclusive, maxExclusive);

    /// <summary>Float in [<paramref name="min"/>, <paramref name="max"/>] from the shared source.</summary>
    public static float Range(float min, float max) => Shared.NextFloat(min, max);

    /// <summary>Float in [0, 1] from the shared source.</summary>
    public static float Value => Shared.NextFloat();

    /// <summary>Point inside the unit sphere from the shared source.</summary>
    public static Vector3 InsideUnitSphereShared => Shared.InsideUnitSphere();

    /// <summary>Point inside the unit circle from the shared source.</summary>
    public static Vector2 InsideUnitCircleShared => Shared.InsideUnitCircle();
}
