using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Steering;

namespace CityGiants.Engine.Tests.Steering;

/// <summary>
/// The batch mover reads a batch of walkers before it writes any back; it must still end exactly as
/// stepping them one after another, also when what a walker follows is carried by another walker
/// and when the owner changes speeds, targets and parking from inside the step, and it must tell the owner
/// of each walker it stepped, and only of those.
/// </summary>
public sealed class WalkerBatchMoverTests : IDisposable
{
    private const float DELTA = 0.02f;
    private const float TURN = 6f * DELTA;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    // Seed and walkers: a part batch, several whole batches with a ragged end.
    [InlineData(1, 20)]
    [InlineData(2, 150)]
    [InlineData(3, 397)]
    public void A_step_ends_as_stepping_the_walkers_one_by_one(int seed, int walkers)
    {
        TraceAssert.Same(Run(seed, walkers, batched: false), Run(seed, walkers, batched: true));
    }

    [Fact]
    public void Only_the_walkers_stepped_are_told_with_the_distance_before_the_move()
    {
        var mover = new WalkerBatchMover(8);
        var crowd = new Crowd(8);
        Add(mover, crowd, new Vector3(0f, 0f, 0f), new Vector3(3f, 0f, 4f), speed: 1f);
        Add(mover, crowd, new Vector3(5f, 0f, 5f), new Vector3(5f, 0f, 5f), speed: 1f);
        int parked = Add(mover, crowd, new Vector3(1f, 0f, 0f), new Vector3(9f, 0f, 0f), speed: 1f);
        mover.SetParked(parked, true);
        int released = Add(mover, crowd, new Vector3(2f, 0f, 0f), new Vector3(9f, 0f, 0f), speed: 1f);
        crowd.Released[released] = true;
        int atOrigin = Add(mover, crowd, new Vector3(3f, 0f, 0f), Vector3.Zero, speed: 1f);
        int none = Add(mover, crowd, new Vector3(4f, 0f, 0f), new Vector3(9f, 0f, 0f), speed: 1f);
        mover.SetTarget(none, null);

        var records = new Records(crowd);
        mover.Step(ref records, 1f, TURN, 0, mover.Count);

        Assert.Equal([(0, 5f), (1, 0f)], crowd.Told);
        Assert.Equal(new Vector3(0.6f, 0f, 0.8f), crowd.Poses[0].Position);
        for (int slot = parked; slot <= none; slot++)
        {
            Assert.Equal(new Vector3(slot - 1f, 0f, 0f), crowd.Poses[slot].Position);
            Assert.Equal(Quaternion.Identity, crowd.Poses[slot].Rotation);
        }
    }

    [Theory]
    // From, to: a move past the edge stops on it, one inside it arrives, one along it stays on it.
    [InlineData(0f, 0f, 20f, 0f, 10f, 0f)]
    [InlineData(-9f, -9f, -20f, -30f, -10f, -10f)]
    [InlineData(0f, 0f, 6f, -8f, 6f, -8f)]
    [InlineData(10f, 0f, 10f, 9f, 10f, 9f)]
    public void A_move_stops_on_the_edge(float fromX, float fromZ, float toX, float toZ, float endX, float endZ)
    {
        var mover = new WalkerBatchMover(1) { Edge = 10f };
        var crowd = new Crowd(1);
        Add(mover, crowd, new Vector3(fromX, 0f, fromZ), new Vector3(toX, 0f, toZ), speed: 1000f);

        var records = new Records(crowd);
        mover.Step(ref records, DELTA, TURN, 0, 1);

        Assert.Equal(new Vector3(endX, 0f, endZ), crowd.Poses[0].Position);
    }

    [Fact]
    public void A_full_mover_gives_no_slot()
    {
        var mover = new WalkerBatchMover(2);
        Assert.Equal(0, mover.Add(new GameObject("a").Transform, null));
        Assert.Equal(1, mover.Add(new GameObject("b").Transform, null));
        Assert.Equal(-1, mover.Add(new GameObject("c").Transform, null));
        Assert.Equal(2, mover.Count);
    }

    // Steps a seeded crowd for a while, batched or one walker after another, and lists every
    // walker's pose bits and every word to the owner. The owner speeds walkers up, releases, parks
    // and re-points them from inside the step, and some targets ride on earlier and later walkers.
    private List<string> Run(int seed, int count, bool batched)
    {
        var random = new Random(seed);
        var mover = new WalkerBatchMover(count);
        var crowd = new Crowd(count);
        var targets = new List<Transform>();
        for (int i = 0; i < 6; i++)
        {
            var target = new GameObject("target").Transform;
            target.Position = new Vector3(random.Next(-20, 20), random.Next(4) == 0 ? 3f : 0f, random.Next(-20, 20));
            targets.Add(target);
        }
        for (int i = 0; i < count; i++)
        {
            Transform target = targets[random.Next(targets.Count)];
            Vector3 start = random.Next(5) == 0 ? target.Position : target.Position + new Vector3(random.Next(-8, 9), 0f, random.Next(-8, 9));
            int slot = Add(mover, crowd, start, target, random.Next(4) == 0 ? 40f : 3f);
            crowd.Poses[slot].Rotation = VectorMath.Euler(0f, random.Next(360), 0f);
            crowd.Released[slot] = random.Next(10) == 0;
            crowd.Parked[slot] = random.Next(10) == 0;
            mover.SetParked(slot, crowd.Parked[slot]);
        }
        for (int i = 1; i < count; i += 7)
        {
            // A target on another walker, before or after this one in slot order.
            var carried = new GameObject("carried").Transform;
            carried.SetParent(crowd.Poses[(i * 5 + 3) % count], false);
            carried.LocalPosition = new Vector3(0f, 0f, -2f);
            mover.SetTarget(i, carried);
        }
        crowd.OnStepped = slot =>
        {
            int other = (slot * 13 + 5) % count;
            switch (slot % 9)
            {
                case 0:
                    crowd.Speeds[other] = crowd.Speeds[other] == 3f ? 12f : 3f;
                    break;
                case 1:
                    crowd.Released[other] = !crowd.Released[other];
                    break;
                case 2:
                    mover.SetTarget(other, targets[slot % targets.Count]);
                    break;
                case 3:
                    crowd.Parked[other] = !crowd.Parked[other];
                    mover.SetParked(other, crowd.Parked[other]);
                    break;
            }
        };

        var lines = new List<string>();
        var records = new Records(crowd);
        for (int step = 0; step < 30; step++)
        {
            crowd.Told.Clear();
            if (batched)
            {
                mover.Step(ref records, DELTA, TURN, 0, count);
            }
            else
            {
                for (int i = 0; i < count; i++)
                {
                    mover.StepOne(ref records, i, DELTA, TURN);
                }
            }
            foreach ((int slot, float distance) in crowd.Told)
            {
                lines.Add($"step {step}: told {slot} at {BitConverter.SingleToInt32Bits(distance):x8}");
            }
            for (int i = 0; i < count; i++)
            {
                lines.Add($"step {step}: walker {i} at {BitAssert.Text(crowd.Poses[i].Position)} facing {BitAssert.Text(crowd.Poses[i].Rotation)}");
            }
            targets[step % targets.Count].Position += new Vector3(random.Next(-2, 3), 0f, random.Next(-2, 3));
        }
        return lines;
    }

    private static int Add(WalkerBatchMover mover, Crowd crowd, Vector3 from, Vector3 to, float speed)
    {
        var target = new GameObject("target").Transform;
        target.Position = to;
        return Add(mover, crowd, from, target, speed);
    }

    private static int Add(WalkerBatchMover mover, Crowd crowd, Vector3 from, Transform target, float speed)
    {
        var pose = new GameObject("walker").Transform;
        pose.Position = from;
        int slot = mover.Add(pose, target);
        crowd.Poses[slot] = pose;
        crowd.Speeds[slot] = speed;
        return slot;
    }

    private sealed class Crowd(int count)
    {
        public readonly Transform[] Poses = new Transform[count];
        public readonly float[] Speeds = new float[count];
        public readonly bool[] Released = new bool[count];
        public readonly bool[] Parked = new bool[count];
        public readonly List<(int Slot, float Distance)> Told = [];
        public Action<int>? OnStepped;
    }

    private readonly struct Records(Crowd crowd) : IWalkerRecords
    {
        public bool TryGetSpeed(int slot, out float speed)
        {
            speed = crowd.Speeds[slot];
            return !crowd.Released[slot];
        }

        public bool TryStep(int slot, float speed, float distance)
        {
            if (crowd.Released[slot] || crowd.Speeds[slot] != speed)
            {
                return false;
            }
            crowd.Told.Add((slot, distance));
            crowd.OnStepped?.Invoke(slot);
            return true;
        }
    }
}
