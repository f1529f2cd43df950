/*
 * Checks how a computer-steered rival decides where to go and when to stand still, take free
 * minions, go for a building or rest after a defeat. Most tests lay out ground, walk points, a
 * player and a rival, let the warm-up of about 0.4 seconds pass, then count steps against the
 * expected delays. With walkable ground and a complete path the rival moves by its NavMeshAgent;
 * otherwise it walks in a straight line with the agent off. Tests that depend on visibility also
 * need the main camera, posed together with the rig.
 */
using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Navigation;
using CityGiants.Game.Crowd;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Tests.Giants;

public sealed class SimpleEnemyAITests : SteeredGiantsScene
{
    /// <summary>
    /// Positions the object before adding MovePoint, so the component starts out at its final
    /// place.
    /// </summary>
    private static MovePoint Point(Vector3 p)
    {
        var go = new GameObject("point");
        go.Transform.Position = p;
        return go.AddComponent<MovePoint>();
    }

    /// <summary>
    /// Covers 200 units each way from the origin. A building that should block the way has to exist
    /// before this is called.
    /// </summary>
    private static void Ground() => NavMesh.Build(new Bounds(Vector3.Zero, new Vector3(400f, 0f, 400f)));

    // The main camera, and the rig that poses it, 50 units behind the origin looking along +z (or turned by yaw).
    private Camera MainCamera(float yaw = 0f)
    {
        var go = new GameObject("camera") { Tag = Camera.MainCameraTag };
        // Both get the same pose because the rig drives the camera; posing the camera alone would
        // not last past the next update.
        foreach (Transform t in new[] { go.Transform, Rig.Transform })
        {
            t.Position = new Vector3(0f, 0f, -50f);
            t.Rotation = VectorMath.Euler(0f, yaw, 0f);
        }
        return go.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(-301f, 360f, 30f, false)]
    [InlineData(-300f, 360f, 30f, true)]
    [InlineData(1580f, 360f, 30f, true)]
    [InlineData(1581f, 360f, 30f, false)]
    [InlineData(640f, -301f, 30f, false)]
    [InlineData(640f, 1020f, 30f, true)]
    [InlineData(640f, 360f, -99f, true)] // just behind the camera still counts
    [InlineData(640f, 360f, -101f, false)]
    public void A_rival_counts_as_seen_within_300_pixels_of_the_screen_and_not_far_behind_the_camera(float x, float y, float depth, bool seen)
    {
        Camera camera = MainCamera();
        SimpleEnemyAI rival = Rival(Vector3.Zero);
        // Places the rival from screen coordinates, so each case sits right at a limit. On a
        // screen of 1280 by 720 the margin of 300 allows x from -300 to 1580 and y from -300 to
        // 1020, and depth may go down to about -100. Nothing is stepped before the check, so the
        // rival cannot drift off the limit.
        rival.Transform.Position = camera.ScreenToWorldPoint(new Vector3(x, y, depth));
        Assert.Equal(seen, rival.IsInScreenSpace());
    }

    [Theory]
    [InlineData(-301f, false)]
    [InlineData(-300f, true)]
    public void Off_screen_a_rival_from_level_two_stands_still_with_its_agent_off(float x, bool moves)
    {
        Ground();
        Camera camera = MainCamera();
        Vector3 start = camera.ScreenToWorldPoint(new Vector3(x, 360f, 60f));
        // The points lie straight ahead, away from the camera. Walking that way moves the rival
        // towards the middle of the picture, so the case that starts in view stays in view.
        for (int i = 0; i < 6; i++)
        {
            Point(start + new Vector3(0f, 0f, 10f + 8f * i));
        }
        Player(new Vector3(0f, 0f, -200f));
        SimpleEnemyAI rival = Rival(start, level: 2);
        // Puts the rival back exactly, since the two cases differ by a single pixel and any
        // movement while it was being set up would blur them.
        rival.Transform.Position = start;
        Host.StepSeconds(0.5f); // past the warm-up
        if (!moves)
        {
            // As a straight-line walk would leave it: frozen means standing, not gliding on.
            rival.Body!.Velocity = new Vector3(0f, 0f, -3f);
        }
        Vector3 from = rival.Transform.Position;

        Host.StepSeconds(1f);

        Assert.Equal(moves, rival.Agent!.Enabled);
        Assert.Equal(moves, Vector3.Distance(from, rival.Transform.Position) > 0.5f);
    }

    [Theory]
    [InlineData(25f, true, 0)]
    [InlineData(35f, true, 1)]
    [InlineData(35f, false, 1)] // off screen too
    public void A_level_one_rival_far_from_the_player_takes_a_free_minion_every_period(float distance, bool inView, int perPeriod)
    {
        MainCamera(inView ? 0f : 90f);
        Player(new Vector3(distance, 0f, 0f));
        SimpleEnemyAI rival = Rival(Vector3.Zero);
        // Confirms the set-up: turning the camera by 90 degrees really takes the rival out of
        // view.
        Assert.Equal(!inView, !rival.IsInScreenSpace());

        Host.StepSeconds(8f);

        float period = rival.MinionDelay;
        // After the 0.4 s warm-up a period takes its length rounded up to whole steps, plus the tick that gives.
        int expected = perPeriod * (int)((8f - 0.42f) / (MathF.Ceiling(period / 0.02f) * 0.02f + 0.02f));
        Assert.InRange(rival.giantTransformer!.Minions.Count, Math.Max(0, expected - 1), expected + 1);
        // Each free minion also feeds the rival once.
        Assert.Equal(rival.giantTransformer!.Minions.Count, rival.Stats.XP);
        if (perPeriod > 0)
        {
            // With fewer than two expected, the lower bound would drop to zero and the test would
            // pass without a single minion given.
            Assert.True(expected >= 2, $"period {period} too long for the test");
        }
    }

    [Fact]
    public void A_rival_that_cannot_punch_its_building_gives_up_after_five_seconds_and_decides_nothing_for_ten()
    {
        // At 200 units the building is far out of reach: five seconds at 3 units per second cover
        // only 15.
        MakeBuilding(new Vector3(0f, 0f, 200f));
        Player(new Vector3(0f, 0f, -100f));
        SimpleEnemyAI rival = Rival(Vector3.Zero, level: 2);

        Assert.True(Host.StepUntil(() => rival.IsGoingForBuilding, 600), "it never went for the building");
        float from = rival.Transform.Position.Z;
        int going = 0;
        // Counts fixed steps of 0.02 seconds. Giving up after five seconds means about 250 of
        // them, and the limit of 300 stops an endless loop.
        while (rival.IsGoingForBuilding)
        {
            Host.StepFixed(1);
            going++;
            Assert.True(going < 300, "it never gave up");
        }
        Assert.InRange(going * 0.02f, 4.9f, 5.05f);
        Assert.InRange(rival.Transform.Position.Z - from, 13f, 16f); // at 3 units per second
        Assert.Equal(10f, rival.BuildingAttackDelay, 2);

        // The block runs out, the next decision comes, and since it still has not punched it gives up at once.
        int blocked = 0;
        // The block counts down from 10 to zero, about 500 steps, during which the rival must not
        // set out for a building.
        while (rival.BuildingAttackDelay > 0f && rival.BuildingAttackDelay <= 10f)
        {
            Host.StepFixed(1);
            Assert.False(rival.IsGoingForBuilding);
            blocked++;
        }
        Assert.InRange(blocked * 0.02f, 9.95f, 10.05f);
        int untilNext = 0;
        // Waits for the delay to jump back to about 10, the sign of a second decision.
        // IsGoingForBuilding must not be seen true at any step on the way, as the rival gives up
        // within the tick in which it decides.
        while (rival.BuildingAttackDelay < 9.9f)
        {
            Host.StepFixed(1);
            Assert.False(rival.IsGoingForBuilding);
            Assert.True(++untilNext < 100, "no second decision after the block");
        }
    }

    [Theory]
    [InlineData(3.9f, true)]
    [InlineData(4.1f, false)]
    public void A_rival_that_reaches_its_destination_picks_a_new_one_at_the_next_tick(float away, bool picksNew)
    {
        Ground();
        MovePoint first = Point(new Vector3(30f, 0f, 0f));
        Player(new Vector3(0f, 0f, -100f));
        SimpleEnemyAI rival = Rival(Vector3.Zero);
        Host.StepSeconds(0.5f);
        // The later checks rest on the rival already heading for the only point there is.
        Assert.Equal(first.Position, rival.Destination);

        // Only the other point is left to pick.
        GameObject.Destroy(first.GameObject);
        MovePoint second = Point(new Vector3(-30f, 0f, 0f));
        // Lets the removal of the first point take effect and the second one start, before the
        // rival has to choose again.
        Host.StepFrames(1);
        rival.Agent!.Enabled = false;
        rival.Transform.Position = first.Position - new Vector3(away, 0f, 0f);
        rival.Agent.Enabled = true;
        rival.Agent.SetDestination(first.Position);

        // One step only: walking on for longer would carry the 4.1 case inside the limit of 4 and
        // make it pick a new point as well.
        Host.StepFixed(1);

        Assert.Equal(picksNew ? second.Position : first.Position, rival.Destination);
    }

    [Fact]
    public void After_a_lost_fight_the_agent_is_off_for_the_flight_and_the_AI_rests_two_seconds_more()
    {
        Ground();
        Point(new Vector3(30f, 0f, 0f));
        Point(new Vector3(-30f, 0f, 0f));
        Player(new Vector3(0f, 0f, -100f));
        SimpleEnemyAI rival = Rival(Vector3.Zero, level: 2);
        LandingGiant winner = Giant(new Vector3(0f, 0f, -3f), level: 3);
        Host.StepSeconds(0.5f);

        rival.Lose(winner.Transform.Position, winner);
        Host.StepFixed(1);
        Assert.False(rival.Agent!.Enabled);
        Assert.True(Host.StepUntil(() => !rival.IsFlying, 200));
        // The agent comes back as soon as the flight ends, but the rival still rests, so an
        // enabled agent does not mean that it walks.
        Assert.True(rival.Agent.Enabled);
        Vector3 destination = rival.Destination;
        Vector3 landed = rival.Transform.Position;

        // Just short of the two-second rest, the rival must have kept both its place and its
        // destination. The 0.6 seconds after that reach past the end of the rest.
        Host.StepSeconds(1.9f);
        Assert.Equal(destination, rival.Destination);
        Assert.True(Vector3.Distance(landed, rival.Transform.Position) < 0.01f, "it walked during its rest");
        Host.StepSeconds(0.6f);
        Assert.True(Vector3.Distance(landed, rival.Transform.Position) > 0.5f, "it never walked again");
    }

    [Fact]
    public void Without_a_complete_path_a_rival_walks_straight_at_its_point_and_after_two_seconds_is_put_on_a_walk_point()
    {
        // Inside a building: the only path there is partial.
        MakeBuilding(new Vector3(40f, 0f, 0f), new Vector3(12f, 10f, 12f));
        // Built after the building, so the ground under it is left out and the point at its centre
        // cannot be reached.
        Ground();
        MovePoint beyond = Point(new Vector3(40f, 0f, 0f));
        Player(new Vector3(0f, 0f, -100f));
        SimpleEnemyAI rival = Rival(Vector3.Zero);

        // The warm-up, then 1.9 seconds of the two allowed for walking straight.
        Host.StepSeconds(0.4f + 1.9f);
        Assert.Equal(beyond.Position, rival.Destination);
        Assert.False(rival.Agent!.Enabled);
        // The distance is 1.9 seconds at the rival's speed, with a margin of 20 percent below and
        // 10 above for starting and rounding. Hardly any sideways drift is allowed, as the walk is
        // a straight line along x.
        Assert.InRange(rival.Transform.Position.X, 0.8f * 1.9f * rival.Speed, 1.1f * 1.9f * rival.Speed);
        Assert.InRange(rival.Transform.Position.Z, -0.1f, 0.1f);

        // Takes the straight walk past its two-second limit. The building covers x from 34 to 46,
        // so the range below leaves two units on each side for where the agent settles.
        Host.StepSeconds(0.3f);
        // Moved onto the walk point, then out to the walkable ground nearest to it as the agent takes over.
        Assert.InRange(rival.Transform.Position.X, 32f, 48f);
    }

    [Fact]
    public void A_rival_runs_while_its_destination_is_more_than_four_away()
    {
        Ground();
        Point(new Vector3(40f, 0f, 0f));
        Player(new Vector3(0f, 0f, -100f));
        SimpleEnemyAI small = Rival(Vector3.Zero);
        SimpleEnemyAI big = Rival(new Vector3(0f, 0f, 10f), level: 2);
        // At level 1 the body is played by a BakedAnimator, from level 2 by the Animator's Run
        // flag, so the two rivals are checked in different ways. The search includes inactive
        // children.
        Engine.Animation.BakedAnimator baked = small.GetComponentInChildren<Engine.Animation.BakedAnimator>(true)!;
        // Past the warm-up and the big one's change into its level-2 form.
        Host.StepSeconds(3f);
        Assert.True(baked.IsPlaying("Run"));
        Assert.True(big.GetComponent<Engine.Animation.Animator>()!.GetBool("Run"));

        // Asked again on every tick, so a fall or an idle in between does not stick.
        baked.CrossFade("Idle");
        // One tick has to be enough to bring the run back, because the destination is still more
        // than four units away.
        Host.StepFixed(1);
        Assert.True(baked.IsPlaying("Run"));
    }
}
