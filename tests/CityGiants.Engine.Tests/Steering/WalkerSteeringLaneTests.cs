using System.Numerics;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Steering;

namespace CityGiants.Engine.Tests.Steering;

/// <summary>
/// The walker arithmetic side by side must give each walker the bits the one-walker arithmetic
/// gives it, whichever branch each lane of a vector takes, and must hand back exactly the walkers
/// whose turn or look it leaves to the caller.
/// </summary>
public sealed class WalkerSteeringLaneTests
{
    private const float TURN = 6f * 0.02f;

    [Theory]
    [InlineData(1, 400)]
    [InlineData(2, 397)]
    [InlineData(3, 13)]
    [InlineData(4, 1)]
    public void Every_lane_gives_the_bits_of_the_one_walker_arithmetic(int seed, int count)
    {
        var random = new Random(seed);
        var batch = new WalkerSteering(400);
        var cases = new (Vector3 P, Vector3 Q, Quaternion R, float MaxDelta)[count];
        for (int round = 0; round < 40; round++)
        {
            for (int k = 0; k < count; k++)
            {
                cases[k] = Case(random);
                batch.Set(k, cases[k].P, cases[k].Q, cases[k].R, cases[k].MaxDelta);
            }
            batch.Steer(count, TURN);
            for (int k = 0; k < count; k++)
            {
                AssertLane(batch, k, cases[k].P, cases[k].Q, cases[k].R, cases[k].MaxDelta);
            }
        }
    }

    public static TheoryData<Vector3, Vector3, Quaternion, float> Edges => new()
    {
        // Standing on the target, landing on it, far from it, straight above it, a hair beside it.
        { new Vector3(3f, 0f, 4f), new Vector3(3f, 0f, 4f), Quaternion.Identity, 0.06f },
        { new Vector3(3f, 0f, 4f), new Vector3(3.05f, 0f, 4f), Quaternion.Identity, 0.06f },
        { new Vector3(3f, 0f, 4f), new Vector3(-120.3f, 0f, 77.7f), VectorMath.Euler(0f, 170f, 0f), 0.06f },
        { new Vector3(10f, 0f, 10f), new Vector3(10f, 5f, 10f), VectorMath.Euler(0f, 45f, 0f), 0.06f },
        { new Vector3(10f, 0f, 10f), new Vector3(10f, -5f, 10f), Quaternion.Identity, 0.06f },
        { new Vector3(10f, 0f, 10f), new Vector3(10f, 0f, 10.000002f), Quaternion.Identity, 0.06f },
        // Facing it already, facing away (each way through the look's four cases), a tilted walker.
        { Vector3.Zero, new Vector3(0f, 0f, 9f), Quaternion.Identity, 0.02f },
        { Vector3.Zero, new Vector3(0f, 0f, -9f), Quaternion.Identity, 0.02f },
        { Vector3.Zero, new Vector3(-0.1f, 0f, -9f), VectorMath.Euler(0f, 90f, 0f), 0.02f },
        { Vector3.Zero, new Vector3(0.1f, 0f, -9f), VectorMath.Euler(0f, -90f, 0f), 0.02f },
        { Vector3.Zero, new Vector3(9f, 0f, -9f), VectorMath.Euler(30f, 45f, 10f), 0.02f },
        // No speed, a speed too large to be a number, the far city where floats are coarse.
        { new Vector3(10f, 0f, 10f), new Vector3(11f, 0f, 9f), Quaternion.Identity, 0f },
        { new Vector3(10f, 0f, 10f), new Vector3(11f, 0f, 9f), Quaternion.Identity, float.PositiveInfinity },
        { new Vector3(1e6f, 0f, 5e5f), new Vector3(-3f, 0f, 2f), -VectorMath.Euler(0f, 10f, 0f), 1f },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Edge_walkers_in_any_lane_give_the_bits_of_the_one_walker_arithmetic(Vector3 p, Vector3 q, Quaternion rotation, float maxDelta)
    {
        var batch = new WalkerSteering(16);
        for (int lane = 0; lane < batch.Capacity; lane++)
        {
            // Neighbours of the walker under test take other branches.
            for (int k = 0; k < batch.Capacity; k++)
            {
                batch.Set(k, new Vector3(k, 0f, 0f), new Vector3(k, 0f, k % 3 == 0 ? k : -k), VectorMath.Euler(0f, k * 40f, 0f), 0.05f);
            }
            batch.Set(lane, p, q, rotation, maxDelta);
            batch.Steer(lane + 1, TURN);
            AssertLane(batch, lane, p, q, rotation, maxDelta);
        }
    }

    private static (Vector3, Vector3, Quaternion, float) Case(Random random)
    {
        float[] scales = [0f, 1e-6f, 1e-3f, 0.05f, 1f, 30f, 400f];
        float scale = scales[random.Next(scales.Length)];
        var p = new Vector3(BitAssert.Next(random, 300f), random.Next(3) == 0 ? 0f : BitAssert.Next(random, 2f), BitAssert.Next(random, 300f));
        var offset = new Vector3(BitAssert.Next(random, scale), random.Next(4) == 0 ? BitAssert.Next(random, scale) : 0f, BitAssert.Next(random, scale));
        if (random.Next(25) == 0)
        {
            // Nearly straight up or down.
            offset = new Vector3(BitAssert.Next(random, 1e-7f), BitAssert.Next(random, scale), 0f);
        }
        Quaternion rotation = random.Next(4) == 0
            ? Quaternion.Normalize(new Quaternion(BitAssert.Next(random, 1f), BitAssert.Next(random, 1f), BitAssert.Next(random, 1f), BitAssert.Next(random, 1f)))
            : VectorMath.Euler(0f, BitAssert.Next(random, 360f), 0f);
        if (random.Next(3) == 0)
        {
            // Already facing the target, or nearly.
            WalkerSteering.HeadingLook(p, p + offset, out Quaternion look);
            rotation = random.Next(2) == 0 ? look : VectorMath.Slerp(rotation, look, 0.999f);
        }
        float maxDelta = random.Next(3) == 0 ? 0f : random.NextSingle() * 0.3f;
        return (p, p + offset, rotation, maxDelta);
    }

    private static void AssertLane(WalkerSteering batch, int k, Vector3 p, Vector3 q, Quaternion rotation, float maxDelta)
    {
        Vector3 moved = WalkerSteering.MoveTowards(p, q, maxDelta, out float distance);
        BitAssert.Same(moved, batch.Moved(k));
        BitAssert.Same(distance, batch.Distance(k));

        bool turns = WalkerSteering.HeadingLook(moved, q, out Quaternion look);
        WalkerTurn kind = batch.Kind(k);
        if (kind == WalkerTurn.GeneralLook)
        {
            // Left to the caller: only a heading along the up axis may come back this way.
            Vector3 heading = VectorMath.Normalized(q - moved);
            Assert.True(MathF.Abs(heading.X) < 1e-5f && MathF.Abs(heading.Z) < 1e-5f, $"heading {heading}");
            return;
        }
        Assert.Equal(turns, kind != WalkerTurn.None);
        if (!turns)
        {
            return;
        }
        BitAssert.Same(look, batch.Look(k));
        float cos = MathF.Abs(Quaternion.Dot(rotation, look));
        if (kind == WalkerTurn.Done)
        {
            BitAssert.Same(WalkerSteering.Slerp(rotation, look, TURN), batch.Turned(k));
            Assert.True(cos > 1f - 2e-6f, $"linear turn at cos {cos}");
        }
        else
        {
            Assert.Equal(WalkerTurn.Slerp, kind);
            Assert.True(cos <= 1f - 0.5e-6f, $"trigonometric turn at cos {cos}");
        }
    }
}
