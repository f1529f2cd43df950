/*
 * Checks WalkerSteering's move, look and turn against the same steps done with VectorMath, bit for
 * bit and without tolerance. AssertStep holds the reference version of a whole walker step; the
 * fixed Moves and the seeded random cases both go through it. The turn also has a test of its own,
 * which starts from chosen rotations and skips the move. Changing the order of float operations on
 * either side can change the last bit and fail these tests.
 */
using System.Numerics;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Steering;

namespace CityGiants.Engine.Tests.Steering;

/// <summary>
/// The batch mover's float arithmetic must give exactly the bits of the general vector maths it
/// stands in for: a walker one ulp off drifts, and a seeded round would no longer repeat.
/// </summary>
public sealed class WalkerSteeringTests
{
    /// <summary>
    /// The fraction of the way to the look that one step turns, 0.12.
    /// </summary>
    private const float TURN = 6f * 0.02f;

    /// <summary>
    /// Start, target and the longest move allowed. The second row is 0.05 from its target with 0.06
    /// allowed, so it lands; the third falls far short.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Moves => new()
    {
        // On the target, within one step of it, far from it.
        { new Vector3(3f, 0f, 4f), new Vector3(3f, 0f, 4f), 0.06f },
        { new Vector3(3f, 0f, 4f), new Vector3(3.05f, 0f, 4f), 0.06f },
        { new Vector3(3f, 0f, 4f), new Vector3(-120.3f, 0f, 77.7f), 0.06f },
        // Climbing, straight up, a hair's breadth off, standing still.
        { new Vector3(10f, 0f, 10f), new Vector3(20f, 10f, 10f), 0.02f },
        { new Vector3(10f, 0f, 10f), new Vector3(10f, 5f, 10f), 0.06f },
        { new Vector3(10f, 0f, 10f), new Vector3(10f, 0f, 10.000002f), 0.06f },
        { new Vector3(10f, 0f, 10f), new Vector3(11f, 0f, 9f), 0f },
        // Far out, where the floats are coarse.
        { new Vector3(1e6f, 0f, 5e5f), new Vector3(-3f, 0f, 2f), 1f },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Move_and_look_give_the_bits_of_the_general_maths(Vector3 p, Vector3 q, float maxDelta)
    {
        AssertStep(p, q, maxDelta, Quaternion.Identity);
        AssertStep(p, q, maxDelta, VectorMath.Euler(0f, 170f, 0f));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 179.9f, 0f)]
    [InlineData(0f, -90f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(0f, 0.01f, 0f)]
    public void Turns_from_any_rotation_give_the_bits_of_the_general_slerp(float x, float y, float z)
    {
        Quaternion current = VectorMath.Euler(x, y, z);
        // Ahead, straight back, sideways and a tilted heading, so the turns range from none to
        // about half a circle.
        foreach (Vector3 heading in new[] { Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, new Vector3(-0.3f, 0.1f, 0.8f) })
        {
            Assert.True(WalkerSteering.HeadingLook(Vector3.Zero, heading, out Quaternion look));
            BitAssert.Same(VectorMath.Slerp(current, look, TURN), WalkerSteering.Slerp(current, look, TURN));
            // The negated quaternion is the same rotation, but its dot product with the look has
            // the opposite sign, so both signs are covered for each heading.
            BitAssert.Same(VectorMath.Slerp(-current, look, TURN), WalkerSteering.Slerp(-current, look, TURN));
        }
        // The fraction is clamped like the general slerp's.
        BitAssert.Same(VectorMath.Slerp(current, Quaternion.Identity, 1.5f), WalkerSteering.Slerp(current, Quaternion.Identity, 1.5f));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_steps_give_the_bits_of_the_general_maths(int seed)
    {
        var random = new Random(seed);
        // Offsets from far below the longest move to far above it, so that landing on the target
        // and falling short both occur.
        float[] scales = [1e-6f, 1e-3f, 0.05f, 1f, 30f, 400f];
        for (int i = 0; i < 20_000; i++)
        {
            float scale = scales[random.Next(scales.Length)];
            var p = new Vector3(BitAssert.Next(random, 300f), random.Next(3) == 0 ? 0f : BitAssert.Next(random, 2f), BitAssert.Next(random, 300f));
            var offset = new Vector3(BitAssert.Next(random, scale), random.Next(4) == 0 ? BitAssert.Next(random, scale) : 0f, BitAssert.Next(random, scale));
            if (random.Next(25) == 0)
            {
                // Nearly straight up or down.
                offset = new Vector3(BitAssert.Next(random, 1e-7f), BitAssert.Next(random, scale), 0f);
            }
            // One case in four starts from an arbitrary tilted rotation, the rest from a pure yaw.
            Quaternion current = random.Next(4) == 0
                ? Quaternion.Normalize(new Quaternion(BitAssert.Next(random, 1f), BitAssert.Next(random, 1f), BitAssert.Next(random, 1f), BitAssert.Next(random, 1f)))
                : VectorMath.Euler(0f, BitAssert.Next(random, 360f), 0f);
            // A third of the cases may not move at all; the others may move less than 0.3.
            AssertStep(p, p + offset, random.Next(3) == 0 ? 0f : random.NextSingle() * 0.3f, current);
        }
    }

    // The walker step as written with the general maths, against the float version.
    private static void AssertStep(Vector3 p, Vector3 q, float maxDelta, Quaternion current)
    {
        float expectedDistance = Vector3.Distance(p, q);
        Vector3 expectedMove = VectorMath.MoveTowards(p, q, maxDelta);
        Vector3 moved = WalkerSteering.MoveTowards(p, q, maxDelta, out float distance);
        BitAssert.Same(expectedDistance, distance);
        BitAssert.Same(expectedMove, moved);

        // Taken from the position after the move. A walker that has landed has a zero difference,
        // which fails the length test below, so it keeps its rotation.
        Vector3 heading = VectorMath.Normalized(q - moved);
        bool expectTurn = false;
        Quaternion expectedLook = default;
        if (heading.Length() > 0.1f)
        {
            Quaternion l = VectorMath.LookRotation(heading);
            // Dropping X and Z leaves only the turn about the up axis, so a climbing walker stays
            // upright. The rest is no longer of unit length and is normalised below.
            l.X = 0f;
            l.Z = 0f;
            // Keeps a remainder near zero from being normalised. Going from (10, 0, 10) to (10, 5,
            // 10) the heading is straight up with length 1, so it passes the first test and this
            // one decides.
            if (l.LengthSquared() > 1e-12f)
            {
                expectTurn = true;
                expectedLook = Quaternion.Normalize(l);
            }
        }
        bool turns = WalkerSteering.HeadingLook(moved, q, out Quaternion look);
        Assert.Equal(expectTurn, turns);
        // Without a turn there is no expected look to compare, so the out value is left unchecked.
        if (turns)
        {
            BitAssert.Same(expectedLook, look);
            // The two looks are already known to have equal bits, so a difference here comes from
            // the slerp alone.
            BitAssert.Same(VectorMath.Slerp(current, expectedLook, TURN), WalkerSteering.Slerp(current, look, TURN));
        }
    }
}
