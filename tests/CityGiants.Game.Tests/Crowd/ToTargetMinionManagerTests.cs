/*
 * Checks how the mover's fixed step walks each ToTargetController toward its target. A test makes
 * walkers, which take a slot in the mover as long as one is free, gives them targets and advances
 * the host. It then reads back the pose, the clip and the Data record, whose stopping timer and
 * near flag carry over from step to step. Walkers without a slot, released ones and those with no
 * usable target must stay as they were.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Game.Crowd;

namespace CityGiants.Game.Tests.Crowd;

public sealed class ToTargetMinionManagerTests : CrowdTestScene
{
    /// <summary>
    /// Kept off the origin, because a target at the origin is treated as no target.
    /// </summary>
    private static readonly Vector3 Start = new(10, 0, 10);

    /// <summary>
    /// At speed 3 a step of 0.02 covers 0.06. The first row is cut to that, and the second, with
    /// 0.05 to go, lands on the goal without overshooting.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.06f)]
    [InlineData(0.05f, 0.05f)]
    public void A_step_moves_at_most_speed_times_delta_and_lands_exactly(float distance, float expectedTravel)
    {
        Vector3 goal = Start + new Vector3(distance, 0, 0);
        ToTargetController w = Walker(Start, speed: 3f);
        w.SetTargetPoint(Target(goal), 0f);

        Host.StepFixed(1);

        Assert.Equal(expectedTravel, w.Trans.Position.X - Start.X, 5);
        if (distance <= 0.06f)
        {
            Assert.Equal(goal, w.Trans.Position);
        }
    }

    [Fact]
    public void A_walker_settles_in_the_16th_step_after_landing_and_unsettles_when_the_target_moves()
    {
        // Closer than the 0.06 of one step, so the first step lands on it.
        MoveTarget target = Target(Start + new Vector3(0.05f, 0, 0));
        ToTargetController w = Walker(Start);
        w.SetTargetPoint(target, 0f);

        Host.StepFixed(1);
        Assert.Equal(target.Transform.Position, w.Trans.Position);
        // d was measured before the move: not near yet, and no time gathered.
        Assert.False(w.Data.isNearTarget);
        Assert.Equal(0f, w.Data.stoppingTimer);

        // Fifteen steps gather about 0.3 seconds, just short of settling. The next step settles
        // the walker and sets the timer back to zero.
        Host.StepFixed(15);
        Assert.False(w.Data.isNearTarget);
        Assert.True(w.Data.stoppingTimer > 0.29f);

        Host.StepFixed(1);
        Assert.True(w.Data.isNearTarget);
        Assert.Equal(0f, w.Data.stoppingTimer);
        Assert.Equal(ToTargetController.IDLE_CLIP, w.CurrentClip);

        // The timer starts gathering again from zero while the near flag stays set.
        Host.StepFixed(1);
        Assert.True(w.Data.isNearTarget);
        Assert.Equal(0.02f, w.Data.stoppingTimer, 6);

        // Half a unit is enough to clear both the flag and the timer in a single step.
        target.Transform.Position += new Vector3(0.5f, 0, 0);
        Host.StepFixed(1);
        Assert.False(w.Data.isNearTarget);
        Assert.Equal(0f, w.Data.stoppingTimer);
        Assert.Equal(ToTargetController.RUN_CLIP, w.CurrentClip);
    }

    [Fact]
    public void Walkers_with_an_origin_target_or_released_are_left_untouched()
    {
        ToTargetController atOrigin = Walker(Start);
        atOrigin.SetTargetPoint(Target(Vector3.Zero), 0f);
        ToTargetController released = Walker(Start);
        // Its target is its own position, so if it were stepped its timer would grow past 0.1.
        released.SetTargetPoint(Target(Start), 0f);
        released.SetData(new MinionData(3f, true, 0.1f, false));
        ToTargetController noTarget = Walker(Start);
        var beforeOrigin = atOrigin.Data;

        Host.StepFixed(3);

        Assert.Equal(Start, atOrigin.Trans.Position);
        Assert.Equal(beforeOrigin, atOrigin.Data);
        Assert.Equal(0.1f, released.Data.stoppingTimer);
        Assert.Equal(Start, noTarget.Trans.Position);
    }

    [Fact]
    public void Climbing_toward_a_target_turns_in_heading_only()
    {
        ToTargetController w = Walker(Start, speed: 1f);
        w.SetTargetPoint(Target(Start + new Vector3(10, 10, 0)), 0f);

        // Fifty steps at speed 1 cover one unit along a 45 degree slope, about 0.71 each on x and
        // y.
        Host.StepFixed(50);

        Vector3 moved = w.Trans.Position - Start;
        // Equal travel on x and y shows that height is walked in full, although the turn below
        // must ignore it.
        Assert.True(moved.Y > 0.5f && MathF.Abs(moved.X - moved.Y) < 1e-3f);
        Assert.True(Vector3.Distance(VectorMath.Up, w.Trans.Up) < 1e-4f);
        // Heading +x: yaw of 90 degrees, and most of the way there after a second of turning.
        Assert.True(w.Trans.Forward.X > 0.9f);
    }

    [Fact]
    public void Slots_run_out_at_400_and_later_walkers_are_never_moved_or_found()
    {
        // One walker more than there are slots, so the last one gets none and keeps the index -1.
        var walkers = new ToTargetController[ToTargetMinionManager.ALLOCATE_COUNT + 1];
        for (int i = 0; i < walkers.Length; i++)
        {
            walkers[i] = Walker(Start);
        }
        ToTargetController last = walkers[^1];
        MoveTarget target = Target(Start + new Vector3(5, 0, 0));
        last.SetTargetPoint(target, 0f);
        // Both walkers get the same target, so only the missing slot can explain why one of them
        // stays put.
        walkers[399].SetTargetPoint(target, 0f);

        Host.StepFixed(2);

        Assert.Equal(399, walkers[399].Index);
        Assert.Equal(-1, last.Index);
        Assert.Equal(400, Mover.Count);
        Assert.Equal(Start, last.Trans.Position);
        Assert.NotEqual(Start, walkers[399].Trans.Position);
        Assert.Same(walkers[0], Mover.FindController(walkers[0].GO));
        Assert.Null(Mover.FindController(last.GO));
        Assert.Null(Mover.FindController(new GameObject("stranger")));
    }

    [Fact]
    public void A_destroyed_target_leaves_the_walker_standing()
    {
        MoveTarget target = Target(Start + new Vector3(5, 0, 0));
        GameObject.Destroy(target.GameObject);
        // The target is gone before the walker is given it, so the step meets a target whose
        // GetTransform yields false and null.
        Host.StepFrames(1);
        ToTargetController w = Walker(Start);

        w.SetTargetPoint(target, 0f);
        Host.StepFixed(2);

        Assert.False(target.GetTransform(out Transform? pose));
        Assert.Null(pose);
        Assert.Equal(Start, w.Trans.Position);
    }

    public static TheoryData<Vector3> EdgeRuns => new()
    {
        // Targets past the edge at 12: across one side, across another, past a corner.
        new Vector3(30f, 0f, 5f),
        new Vector3(5f, 0f, -30f),
        new Vector3(-40f, 0f, 40f),
    };

    [Theory]
    [MemberData(nameof(EdgeRuns))]
    public void Walkers_heading_past_the_edge_stop_on_it_and_one_following_another_does_too(Vector3 goal)
    {
        // Walkers are held to -12 to 12 on x and z.
        Mover.Edge = 12f;
        ToTargetController leader = Walker(new Vector3(5f, 0f, 5f), speed: 20f);
        leader.SetTargetPoint(Target(goal), 20f);
        // The follower's target moves earlier in the same step, so it is stepped on its own.
        MoveTarget onLeader = leader.GameObject.AddComponent<MoveTarget>();
        onLeader.Init();
        ToTargetController follower = Walker(new Vector3(4f, 0f, 4f), speed: 20f);
        follower.SetTargetPoint(onLeader, 20f);
        ToTargetController inside = Walker(Start, speed: 20f);
        // Inside the edge on both axes, so this walker must reach its target unclamped.
        var near = new Vector3(11f, 0f, -11f);
        inside.SetTargetPoint(Target(near), 20f);

        // Four seconds at speed 20 allow 80 units, more than the way to the farthest goal, about
        // 57.
        Host.StepSeconds(4f);

        // Each axis is clamped on its own: the goal (30, 0, 5) gives (12, 0, 5), and (-40, 0, 40)
        // gives the corner (-12, 0, 12).
        var stop = new Vector3(Math.Clamp(goal.X, -12f, 12f), goal.Y, Math.Clamp(goal.Z, -12f, 12f));
        Assert.Equal(stop, leader.Trans.Position);
        Assert.Equal(stop, follower.Trans.Position);
        Assert.Equal(near, inside.Trans.Position);
    }
}
