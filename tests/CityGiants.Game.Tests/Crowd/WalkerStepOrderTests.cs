using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Game.Crowd;

namespace CityGiants.Game.Tests.Crowd;

/// <summary>
/// The walker step reads every walker before it writes any back. It must still end exactly as
/// stepping the walkers one after another, also when a walker follows a target that an earlier
/// walker carries, rides on another walker, or shares its object with a second walker, and while
/// walkers are released and taken back, take off or change speed between steps.
/// </summary>
public sealed class WalkerStepOrderTests
{
    private const float DELTA = 0.02f;

    [Theory]
    // Seed, and walkers standing on their targets added in front: a long run of them fills a batch
    // with walkers read while few of them take a vector lane.
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 150)]
    public void The_step_ends_as_stepping_walkers_one_by_one(int seed, int standing)
    {
        List<WalkerState> batched = Run(seed, standing, batched: true);
        List<WalkerState> reference = Run(seed, standing, batched: false);

        Assert.Equal(reference.Count, batched.Count);
        for (int k = 0; k < reference.Count; k++)
        {
            WalkerState e = reference[k];
            WalkerState a = batched[k];
            Assert.True(e.Position == a.Position && e.Rotation == a.Rotation, $"step {a.Step}, walker {a.Walker}: at {a.Position} facing {a.Rotation}, expected {e.Position} facing {e.Rotation}");
            Assert.Equal(e, a);
        }
    }

    // Steps a seeded crowd in a world of its own, with the walker step or one walker after another,
    // and lists every walker's pose, record and clip after each step.
    private static List<WalkerState> Run(int seed, int standing, bool batched)
    {
        using var host = new HeadlessHost(seed: 7);
        ToTargetMinionManager mover = new GameObject("mover").AddComponent<ToTargetMinionManager>();
        var spots = new List<MoveTarget>();
        for (int i = 0; i < standing; i++)
        {
            // Every fifth spot is one the crowd's changes may move, so some of them walk off again.
            var spot = new Vector3(i % 15 * 2f - 14f, 0f, i / 15 * 2f + 30f);
            MoveTarget target = Target(spot);
            Walker(spot).SetTargetPoint(target, 0f);
            if (i % 5 == 0)
            {
                spots.Add(target);
            }
        }
        Crowd crowd = Build(mover, seed);
        crowd.Targets.AddRange(spots);
        var random = new Random(seed);
        var states = new List<WalkerState>();
        for (int step = 0; step < 60; step++)
        {
            if (batched)
            {
                mover.UpdateControllers(DELTA, 0, mover.Count);
            }
            else
            {
                for (int i = 0; i < mover.Count; i++)
                {
                    mover.StepWalker(i, DELTA);
                }
            }
            for (int k = 0; k < crowd.Walkers.Count; k++)
            {
                ToTargetController w = crowd.Walkers[k];
                states.Add(new WalkerState(step, k, BitAssert.Text(w.Trans.Position), BitAssert.Text(w.Trans.Rotation), w.Data, w.CurrentClip));
            }
            // Targets move now and then; walkers are released and taken back, fly and change speed now and then.
            crowd.Targets[random.Next(crowd.Targets.Count)].Transform.Position += new Vector3(random.NextSingle() * 4f - 2f, 0f, random.NextSingle() * 4f - 2f);
            Change(crowd.Walkers[random.Next(crowd.Walkers.Count)], random.Next(6), crowd.Targets[random.Next(crowd.Targets.Count)]);
        }
        host.World.Scenes.Register("order-teardown", static () => { });
        host.LoadScene("order-teardown");
        return states;
    }

    private readonly record struct WalkerState(int Step, int Walker, string Position, string Rotation, MinionData Data, string Clip);

    private sealed record Crowd(List<ToTargetController> Walkers, List<MoveTarget> Targets);

    // A seeded crowd: walkers about their targets, some already on them, some released or with no
    // target, and the tangled cases: targets carried by earlier and later walkers, a walker riding
    // on an earlier one, two walkers on one object, a target at the origin carried off by a walker,
    // one walker in two slots.
    private static Crowd Build(ToTargetMinionManager mover, int seed)
    {
        Assert.Same(mover, ToTargetMinionManager.Get());
        var random = new Random(seed);
        var walkers = new List<ToTargetController>();
        var targets = new List<MoveTarget>();
        for (int i = 0; i < 8; i++)
        {
            targets.Add(Target(new Vector3(random.Next(-20, 20), random.Next(3) == 0 ? 2f : 0f, random.Next(-20, 20))));
        }
        for (int i = 0; i < 40; i++)
        {
            MoveTarget target = targets[random.Next(targets.Count)];
            Vector3 start = target.Transform.Position + new Vector3(random.Next(-6, 7), 0f, random.Next(-6, 7)) * (random.Next(4) == 0 ? 0f : 1f);
            ToTargetController w = Walker(start, speed: random.Next(5) == 0 ? 40f : 3f);
            w.Trans.Rotation = VectorMath.Euler(0f, random.Next(360), 0f);
            walkers.Add(w);
            switch (random.Next(8))
            {
                case 0:
                    w.Release();
                    break;
                case 1:
                    break;
                default:
                    w.SetTargetPoint(target, 0f);
                    break;
            }
        }

        // A walker following a target carried by an earlier walker, and one by a later walker.
        ToTargetController carrier = walkers[3];
        carrier.SetTargetPoint(targets[0], 0f);
        MoveTarget carried = Target(Vector3.Zero);
        carried.Transform.SetParent(carrier.Trans, false);
        carried.Transform.LocalPosition = new Vector3(0f, 0f, -2f);
        walkers[10].SetTargetPoint(carried, 0f);
        ToTargetController laterCarrier = walkers[30];
        laterCarrier.SetTargetPoint(targets[1], 0f);
        MoveTarget onLater = Target(Vector3.Zero);
        onLater.Transform.SetParent(laterCarrier.Trans, false);
        onLater.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        walkers[5].SetTargetPoint(onLater, 0f);

        // A walker whose own object carries its follower, a target at the origin moved off by a walker.
        MoveTarget onSelf = walkers[12].GameObject.AddComponent<MoveTarget>();
        onSelf.Init();
        walkers[13].SetTargetPoint(onSelf, 0f);
        MoveTarget origin = Target(Vector3.Zero);
        origin.Transform.SetParent(walkers[14].Trans, true);
        walkers[14].SetTargetPoint(targets[2], 0f);
        walkers[20].SetTargetPoint(origin, 0f);

        // A walker riding on an earlier one, and a second walker on the object of another.
        ToTargetController rider = Walker(Vector3.One);
        rider.Trans.SetParent(walkers[6].Trans, true);
        rider.SetTargetPoint(targets[3], 0f);
        walkers[6].SetTargetPoint(targets[4], 0f);
        walkers.Add(rider);
        ToTargetController twin = walkers[7].GameObject.AddComponent<ToTargetController>();
        twin.SetData(new MinionData(5f, false, 0f, false));
        twin.SetTargetPoint(targets[5], 0f);
        walkers[7].SetTargetPoint(targets[6], 0f);
        walkers.Add(twin);

        // Walkers standing on their targets without a vector lane: one but for the sign of a zero,
        // one riding on a walker that walks, so it stands only while its carrier does; and one a
        // hair off its target, which still has its last step to take.
        MoveTarget signed = Target(new Vector3(0f, 0f, 6f));
        ToTargetController onSigned = Walker(new Vector3(-0f, 0f, 6f));
        onSigned.SetTargetPoint(signed, 0f);
        walkers.Add(onSigned);
        ToTargetController hair = Walker(new Vector3(5.0004f, 0f, -3f));
        hair.SetTargetPoint(Target(new Vector3(5f, 0f, -3f)), 0f);
        walkers.Add(hair);
        ToTargetController standingRider = Walker(Vector3.Zero);
        standingRider.Trans.SetParent(walkers[8].Trans, false);
        MoveTarget riderSpot = Target(Vector3.Zero);
        riderSpot.Transform.SetParent(walkers[8].Trans, false);
        riderSpot.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
        standingRider.Trans.LocalPosition = riderSpot.Transform.LocalPosition;
        standingRider.SetTargetPoint(riderSpot, 0f);
        walkers.Add(standingRider);

        // A walker standing on its target, given a second slot: the second step of it sees the first's record.
        ToTargetController settling = Walker(targets[7].Transform.Position);
        settling.SetTargetPoint(targets[7], 0f);
        mover.OnSpawn(settling);
        walkers.Add(settling);
        return new Crowd(walkers, targets);
    }

    private static void Change(ToTargetController walker, int action, MoveTarget target)
    {
        MinionData data = walker.Data;
        switch (action)
        {
            case 0:
                walker.Release();
                break;
            case 1:
                walker.SetTargetPoint(target, 0f);
                break;
            case 2:
                walker.SetData(new MinionData(data.speed, !data.destroyed, data.stoppingTimer, data.isNearTarget));
                break;
            case 3:
                // A flying walker keeps its record, whatever the step hands it.
                walker.SetFlying(!walker.IsFlying);
                break;
            case 4:
                walker.UpdateSpeed(data.speed == 3f ? 12f : 3f);
                break;
        }
    }

    private static ToTargetController Walker(Vector3 position, float speed = 3f)
    {
        var go = new GameObject("walker");
        go.Transform.Position = position;
        ToTargetController w = go.AddComponent<ToTargetController>();
        w.SetData(new MinionData(speed, false, 0f, false));
        return w;
    }

    private static MoveTarget Target(Vector3 position)
    {
        var go = new GameObject("target");
        go.Transform.Position = position;
        MoveTarget target = go.AddComponent<MoveTarget>();
        target.Init();
        return target;
    }
}
