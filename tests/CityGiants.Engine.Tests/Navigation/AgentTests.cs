/*
 * Tests agents that walk over a navigation mesh, with obstacles standing in for buildings. Each
 * test starts with a fresh host and a flat 40 by 40 mesh, places agents and obstacles, sets a
 * destination and advances fixed steps. A fixed step lasts 0.02 s, which is where the expected
 * distances and angles come from. The mesh is static, so obstacles affect it and agents react to
 * it without the tests connecting the two.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Navigation;
using CityGiants.Engine.Physics;

namespace CityGiants.Engine.Tests.Navigation;

public sealed class AgentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Runs after the field initialiser has made the host, and replaces the mesh an earlier test
    /// used.
    /// </summary>
    public AgentTests() => NavMesh.Build(Bounds.FromMinMax(Vector3.Zero, new Vector3(40f, 0f, 40f)), 1f);

    public void Dispose() => _host.Dispose();

    private static NavMeshAgent Agent(Vector3 at, float speed = 5f)
    {
        var go = new GameObject("rival");
        // Placed before the component is added, so the agent starts out already at its intended
        // position.
        go.Transform.Position = at;
        NavMeshAgent agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        return agent;
    }

    private static NavMeshObstacle Obstacle(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("building");
        go.Transform.Position = centre;
        NavMeshObstacle obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.Size = size;
        return obstacle;
    }

    [Fact]
    public void An_agent_walks_its_path_at_its_speed_turns_toward_the_heading_and_stops_at_the_end()
    {
        NavMeshAgent agent = Agent(new Vector3(5.5f, 0f, 30.5f));
        Assert.True(agent.SetDestination(new Vector3(5.5f, 0f, 39.5f)));
        Assert.True(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        // Facing +z already: 10 steps at 5 u/s is 1 unit.
        _host.StepFixed(10);
        Assert.Equal(31.5f, agent.Transform.Position.Z, 3);
        Assert.Equal(5.5f, agent.Transform.Position.X, 3);
        Assert.Equal(5f, agent.Velocity.Length(), 3);

        // Turning around to walk to −z takes 180° at 120°/s: half-way after 0.75 s.
        agent.SetDestination(new Vector3(5.5f, 0f, 0.5f));
        // 38 steps are 0.76 s, or about 91° at 120° per second. The 60 steps below bring the total
        // to 1.96 s, past the 1.5 s that a half turn needs.
        _host.StepFixed(38);
        Assert.InRange(agent.Transform.EulerAngles.Y, 80f, 100f);
        _host.StepFixed(60);
        Assert.Equal(180f, agent.Transform.EulerAngles.Y, 1);

        Assert.True(_host.StepUntil(() => !agent.HasPath, 400));
        Assert.Equal(new Vector3(5.5f, 0f, 0.5f), agent.Transform.Position);
        _host.StepFixed(5);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void A_stopped_or_disabled_agent_does_not_move_its_object_and_a_disabled_one_forgets_its_path()
    {
        NavMeshAgent agent = Agent(new Vector3(5.5f, 0f, 5.5f));
        agent.SetDestination(new Vector3(35.5f, 0f, 5.5f));
        agent.IsStopped = true;
        _host.StepFixed(10);
        Assert.Equal(new Vector3(5.5f, 0f, 5.5f), agent.Transform.Position);
        // Stopping only pauses the agent, and its path is kept. Disabling, below, drops the path
        // and makes SetDestination return false.
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        agent.Enabled = false;
        Assert.False(agent.HasPath);
        Assert.False(agent.SetDestination(new Vector3(30.5f, 0f, 5.5f)));
        _host.StepFixed(10);
        Assert.Equal(new Vector3(5.5f, 0f, 5.5f), agent.Transform.Position);
    }

    [Fact]
    public void Enabling_an_agent_again_snaps_it_onto_the_walkable_area_keeping_its_height()
    {
        Obstacle(new Vector3(20f, 0f, 20f), new Vector3(10f, 10f, 10f));
        NavMeshAgent agent = Agent(new Vector3(5f, 0f, 5f));
        agent.Enabled = false;
        // Moved while disabled, so the position inside the building stands until the agent is
        // enabled. The building covers x from 15 to 25, so the nearest way out is x = 15, and the
        // height of 1.5 is kept.
        agent.Transform.Position = new Vector3(17f, 1.5f, 20.5f);
        agent.Enabled = true;
        Assert.Equal(new Vector3(15f, 1.5f, 20.5f), agent.Transform.Position, new ToleranceComparer(0.01f));
        Assert.True(agent.IsOnNavMesh);

        agent.Transform.Position = new Vector3(-3f, 0f, 10f);
        // The mesh starts at x = 0, so warping to -3 succeeds but lands on the edge.
        Assert.True(agent.Warp(new Vector3(-3f, 0f, 10f)));
        Assert.Equal(0f, agent.Transform.Position.X, 2);
    }

    [Fact]
    public void An_agent_switched_on_takes_over_from_a_velocity_its_body_was_given_while_it_was_off()
    {
        NavMeshAgent agent = Agent(new Vector3(20.5f, 0f, 20.5f));
        Rigidbody body = agent.GameObject.AddComponent<Rigidbody>();
        // Without gravity, the given velocity alone moves the body: 5 units per second for 10
        // steps is 1 unit, from 20.5 to 21.5.
        body.UseGravity = false;
        agent.Enabled = false;
        body.Velocity = new Vector3(5f, 0f, 0f);
        _host.StepFixed(10);
        Assert.Equal(21.5f, agent.Transform.Position.X, 3);

        agent.Enabled = true;
        _host.StepFixed(10);
        // The enabled agent has no path, so it holds the body still instead of letting the old
        // velocity carry on.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(21.5f, agent.Transform.Position.X, 3);
    }

    [Fact]
    public void A_building_standing_again_across_the_path_makes_the_agent_walk_round_it()
    {
        NavMeshAgent agent = Agent(new Vector3(20.5f, 0f, 2.5f), speed: 10f);
        agent.SetDestination(new Vector3(20.5f, 0f, 37.5f));
        // Two corners, start and end, mean a straight line.
        Assert.Equal(2, agent.Path.CornerCount);
        // Covers x from 12 to 28 and z from 18 to 22, right across the line at x = 20.5. One step
        // is enough for the agent to plan again, without a new SetDestination.
        NavMeshObstacle building = Obstacle(new Vector3(20f, 0f, 20f), new Vector3(16f, 10f, 4f));
        _host.StepFixed(1);
        Assert.True(agent.Path.CornerCount > 2);

        bool crossed = false;
        for (int i = 0; i < 400 && agent.HasPath; i++)
        {
            _host.StepFixed(1);
            // Checked after every step. At 10 units per second a step covers 0.2 units, so the
            // agent could not cross a building 4 units deep between two checks.
            crossed |= !NavMesh.IsWalkable(agent.Transform.Position);
        }
        Assert.False(crossed);
        Assert.Equal(37.5f, agent.Transform.Position.Z, 2);
        Assert.True(building.Enabled);
    }

    [Fact]
    public void The_agent_reports_a_partial_path_for_an_unreachable_point()
    {
        Obstacle(new Vector3(30f, 0f, 30f), new Vector3(6f, 6f, 6f));
        NavMeshAgent agent = Agent(new Vector3(5.5f, 0f, 5.5f));
        var path = new NavMeshPath();
        // The point lies inside the obstacle, yet the call returns true with a partial path, so
        // callers must look at the status as well. The result goes into the caller's path object
        // and the agent's own path stays empty.
        Assert.True(agent.CalculatePath(new Vector3(30f, 0f, 30f), path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        Assert.False(agent.HasPath);
        Assert.True(agent.CalculatePath(new Vector3(10f, 0f, 30f), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a hash of
        /// their coordinates could not promise. A constant does.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    // A step that both moves and turns the agent sets its pose at once; an agent at the root and one
    // under a turned, scaled parent (where the pose is set in two parts) must walk and turn alike.
    [Fact]
    public void An_agent_under_a_turned_parent_walks_and_turns_like_one_at_the_root()
    {
        NavMeshAgent root = Agent(new Vector3(5.5f, 0f, 10.5f));
        var parent = new GameObject("carrier");
        parent.Transform.EulerAngles = new Vector3(0f, 70f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        NavMeshAgent child = Agent(new Vector3(25.5f, 0f, 10.5f));
        // Passing true keeps the world position; otherwise the parent's turn and scale would move
        // the child off its start.
        child.Transform.SetParent(parent.Transform, true);
        root.SetDestination(new Vector3(15.5f, 0f, 20.5f));
        child.SetDestination(new Vector3(35.5f, 0f, 20.5f));

        for (int i = 0; i < 12; i++)
        {
            _host.StepFixed(5);
            // Start and destination are both 20 units further along x for the child, so the offset
            // should stay at (20, 0, 0) throughout. The 60 steps checked cover about 6 of the 14
            // units, so both are still walking.
            Vector3 offset = child.Transform.Position - root.Transform.Position;
            Assert.True(Vector3.Distance(offset, new Vector3(20f, 0f, 0f)) < 1e-3f, $"step {5 * i + 5}: {offset}");
            Assert.True(VectorMath.Angle(root.Transform.Rotation, child.Transform.Rotation) < 0.05f, $"step {5 * i + 5}");
        }
        Assert.True(_host.StepUntil(() => !root.HasPath && !child.HasPath, 400));
        // The path runs 10 units along x and 10 along z, a heading of 45°.
        Assert.Equal(45f, root.Transform.EulerAngles.Y, 1);
    }
}
