/*
 * Tests walkable areas, obstacles, path planning and point sampling through the static NavMesh
 * calls, as a game would use them. The constructor builds a small flat area in a headless host;
 * tests then place box obstacles and compare walkability or paths with coordinates worked out by
 * hand. Switching an obstacle on or off is expected to count at once, while a move counts from the
 * next fixed step, so where a test steps the host is part of what it checks.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Navigation;

namespace CityGiants.Engine.Tests.Navigation;

/// <summary>
/// xUnit makes a new instance for each test case, so no obstacle or area carries over from one to
/// the next.
/// </summary>
public sealed class WalkableGridTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time
    /// NavMesh.Build is called.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly NavMeshPath _path = new();

    public WalkableGridTests()
    {
        // 20 × 20 cells of 1 from (0, 0) to (20, 20), ground at y 0.
        NavMesh.Build(Bounds.FromMinMax(Vector3.Zero, new Vector3(20f, 0f, 20f)), 1f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The size is set after the component is added, and callers query without stepping, so they
    /// also rely on a new size taking effect at once.
    /// </summary>
    private static NavMeshObstacle Obstacle(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("building");
        go.Transform.Position = centre;
        NavMeshObstacle obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.Size = size;
        return obstacle;
    }

    // A wall across the whole area at x 10..12 with a gap only when open is true.
    private static NavMeshObstacle Wall() => Obstacle(new Vector3(11f, 0f, 10f), new Vector3(2f, 5f, 20f));

    [Fact]
    public void An_obstacle_carves_its_footprint_while_enabled_and_frees_it_at_once_when_disabled()
    {
        // Covers x 3 to 7 and z 4 to 6. The points below lie half a unit inside or outside those
        // edges.
        NavMeshObstacle building = Obstacle(new Vector3(5f, 0f, 5f), new Vector3(4f, 10f, 2f));
        Assert.False(NavMesh.IsWalkable(new Vector3(3.5f, 0f, 5f)));
        Assert.False(NavMesh.IsWalkable(new Vector3(6.5f, 0f, 4.5f)));
        Assert.True(NavMesh.IsWalkable(new Vector3(7.5f, 0f, 5f)));
        Assert.True(NavMesh.IsWalkable(new Vector3(5f, 0f, 6.5f)));

        building.Enabled = false;
        Assert.True(NavMesh.IsWalkable(new Vector3(5f, 0f, 5f)));
        building.Enabled = true;
        Assert.False(NavMesh.IsWalkable(new Vector3(5f, 0f, 5f)));

        // Two obstacles over one cell: it frees only when both are gone.
        NavMeshObstacle overlap = Obstacle(new Vector3(5f, 0f, 5f), Vector3.One);
        building.GameObject.SetActive(false);
        // The smaller obstacle spans 4.5 to 5.5, so it still claims the cell from 5 to 6 that this
        // point is in.
        Assert.False(NavMesh.IsWalkable(new Vector3(5.2f, 0f, 5.2f)));
        overlap.Enabled = false;
        Assert.True(NavMesh.IsWalkable(new Vector3(5.2f, 0f, 5.2f)));
    }

    [Fact]
    public void A_moved_obstacle_carves_its_new_place_at_the_next_step()
    {
        NavMeshObstacle building = Obstacle(new Vector3(5f, 0f, 5f), new Vector3(2f, 2f, 2f));
        // A shake that leaves it over the same cells changes nothing on the grid.
        int version = _host.World.GetSystem<NavigationSystem>().Grid!.Version;
        // The footprint becomes x 4.2 to 6.2 and z 3.9 to 5.9, which still holds the same cell
        // centres, 4.5 and 5.5 both ways. The version must therefore stay put.
        building.Transform.Position = new Vector3(5.2f, 0f, 4.9f);
        _host.StepFixed(1);
        Assert.Equal(version, _host.World.GetSystem<NavigationSystem>().Grid!.Version);

        building.Transform.Position = new Vector3(15f, 0f, 15f);
        _host.StepFixed(1);
        Assert.True(NavMesh.IsWalkable(new Vector3(5f, 0f, 5f)));
        Assert.False(NavMesh.IsWalkable(new Vector3(15f, 0f, 15f)));
    }

    [Theory]
    // move x, move z, yaw (degrees), moved by its parent, footprint changes
    [InlineData(0.2f, -0.1f, 0f, false, false)]
    [InlineData(0.2f, -0.1f, 0f, true, false)]
    [InlineData(0.6f, 0f, 0f, false, true)]
    [InlineData(0f, 1f, 0f, true, true)]
    [InlineData(0f, 0f, 90f, false, true)]
    [InlineData(0f, 0f, 45f, true, true)]
    [InlineData(3f, 2f, 30f, true, true)]
    public void After_a_move_the_obstacle_covers_the_cells_a_fresh_carve_there_would(float dx, float dz, float yaw, bool byParent, bool changes)
    {
        // Turning the parent swings the building round the parent's origin, so those rows shift
        // the footprint as well as rotate it.
        var parent = new GameObject("block");
        NavMeshObstacle building = Obstacle(new Vector3(8f, 0f, 8f), new Vector3(2f, 5f, 4f));
        building.Transform.SetParent(parent.Transform, true);
        _host.StepFixed(1);
        bool[] before = WalkableMap();

        Transform moved = byParent ? parent.Transform : building.Transform;
        moved.Position += new Vector3(dx, 0f, dz);
        moved.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        _host.StepFixed(1);
        bool[] after = WalkableMap();
        // Keeps the rows honest about whether the cells change. Moving 0.2 in x gives 7.2 to 9.2,
        // with centres 7.5 and 8.5 as before; moving 0.6 gives 7.6 to 9.6, with centres 8.5 and
        // 9.5.
        Assert.Equal(changes, !before.AsSpan().SequenceEqual(after));

        // Off and on again carves from nothing at the present place, which gives the map that the
        // update after the move has to equal.
        building.Enabled = false;
        building.Enabled = true;
        Assert.Equal(WalkableMap(), after);
    }

    [Fact]
    public void An_obstacle_moved_and_then_switched_off_or_destroyed_before_the_step_leaves_no_cells_behind()
    {
        NavMeshObstacle building = Obstacle(new Vector3(5f, 0f, 5f), new Vector3(2f, 2f, 2f));
        NavMeshObstacle other = Obstacle(new Vector3(5f, 0f, 15f), new Vector3(2f, 2f, 2f));
        building.Transform.Position = new Vector3(15f, 0f, 15f);
        // The grid still holds the cells at (5, 5), since no step has passed. Freeing must give
        // back those cells, not the ones under the new position.
        building.Enabled = false;
        other.Transform.Position = new Vector3(15f, 0f, 5f);
        GameObject.Destroy(other.GameObject);
        _host.StepFixed(2);
        Assert.All(WalkableMap(), Assert.True);

        // Moved again while off: switched on, it carves where it stands now.
        building.Transform.Position = new Vector3(5f, 0f, 15f);
        building.Enabled = true;
        Assert.False(NavMesh.IsWalkable(new Vector3(5f, 0f, 15f)));
        // Checks that moves are followed again after the obstacle has been off: the next one must
        // free the cells taken when it was switched on.
        _host.StepFixed(1);
        building.Transform.Position = new Vector3(15f, 0f, 15f);
        _host.StepFixed(1);
        Assert.True(NavMesh.IsWalkable(new Vector3(5f, 0f, 15f)));
        Assert.False(NavMesh.IsWalkable(new Vector3(15f, 0f, 15f)));
    }

    /// <summary>
    /// Samples the centre of each cell in the constructor's 20 × 20 area, x running fastest: i = 47
    /// is (7.5, 2.5). The division i / 20 has to stay in integers to give the row.
    /// </summary>
    private static bool[] WalkableMap()
    {
        var map = new bool[20 * 20];
        for (int i = 0; i < map.Length; i++)
        {
            map[i] = NavMesh.IsWalkable(new Vector3(i % 20 + 0.5f, 0f, i / 20 + 0.5f));
        }
        return map;
    }

    [Fact]
    public void A_path_round_an_obstacle_is_complete_and_straightened_to_few_corners()
    {
        // Covers x 9 to 11 and z 0 to 16, leaving a passage between z 16 and 20.
        Obstacle(new Vector3(10f, 0f, 8f), new Vector3(2f, 5f, 16f));
        Assert.True(NavMesh.CalculatePath(new Vector3(2.5f, 0f, 2.5f), new Vector3(17.5f, 0f, 2.5f), _path));

        Assert.Equal(NavMeshPathStatus.PathComplete, _path.Status);
        Assert.Equal(new Vector3(2.5f, 0f, 2.5f), _path.GetCorner(0));
        Assert.Equal(new Vector3(17.5f, 0f, 2.5f), _path.GetCorner(_path.CornerCount - 1));
        // Start, the wall's two end corners near (9, 16) and (11, 16), and the goal make four; the
        // range allows one either way.
        Assert.InRange(_path.CornerCount, 3, 5);
        for (int i = 1; i < _path.CornerCount; i++)
        {
            AssertClear(_path.GetCorner(i - 1), _path.GetCorner(i));
        }
        // Round the end of the wall at z 16: about 2 × √(7.5² + 14²) long, not a staircase.
        Assert.InRange(_path.Length, 31f, 34f);
    }

    [Fact]
    public void An_unreachable_target_gives_a_partial_path_to_the_nearest_reachable_point_until_the_wall_goes()
    {
        NavMeshObstacle wall = Wall();
        // A partial path also returns true, so callers have to read Status to learn whether the
        // target is reached.
        Assert.True(NavMesh.CalculatePath(new Vector3(2.5f, 0f, 10.5f), new Vector3(17.5f, 0f, 10.5f), _path));
        Assert.Equal(NavMeshPathStatus.PathPartial, _path.Status);
        Vector3 end = _path.GetCorner(_path.CornerCount - 1);
        // The path ends on the wall's near face at x 10, level with the target, and not at the
        // last cell's centre, 9.5.
        Assert.Equal(10f, end.X, 1);
        Assert.Equal(10.5f, end.Z, 1);

        // A target inside the carved footprint is unreachable too.
        Assert.True(NavMesh.CalculatePath(new Vector3(2.5f, 0f, 10.5f), new Vector3(11f, 0f, 3f), _path));
        Assert.Equal(NavMeshPathStatus.PathPartial, _path.Status);
        Assert.Equal(10f, _path.GetCorner(_path.CornerCount - 1).X, 1);

        wall.Enabled = false;
        Assert.True(NavMesh.CalculatePath(new Vector3(2.5f, 0f, 10.5f), new Vector3(17.5f, 0f, 10.5f), _path));
        Assert.Equal(NavMeshPathStatus.PathComplete, _path.Status);
        Assert.Equal(2, _path.CornerCount);
    }

    [Fact]
    public void A_path_planned_right_after_walls_go_up_or_down_sees_them_without_a_step_between()
    {
        Vector3 from = new(2.5f, 0f, 10.5f);
        Vector3 to = new(17.5f, 0f, 10.5f);
        Assert.True(NavMesh.CalculatePath(from, to, _path));
        Assert.Equal(NavMeshPathStatus.PathComplete, _path.Status);

        // Two walls over the same cells: the way opens only when both are gone.
        NavMeshObstacle first = Wall();
        Assert.True(NavMesh.CalculatePath(from, to, _path));
        Assert.Equal(NavMeshPathStatus.PathPartial, _path.Status);
        NavMeshObstacle second = Wall();
        // The second wall still claims the same cells, so the way must stay shut.
        first.Enabled = false;
        Assert.True(NavMesh.CalculatePath(from, to, _path));
        Assert.Equal(NavMeshPathStatus.PathPartial, _path.Status);
        second.Enabled = false;
        Assert.True(NavMesh.CalculatePath(from, to, _path));
        Assert.Equal(NavMeshPathStatus.PathComplete, _path.Status);

        // Up again and then moved off the area: the way is open from the next step on.
        first.Enabled = true;
        Assert.True(NavMesh.CalculatePath(from, to, _path));
        Assert.Equal(NavMeshPathStatus.PathPartial, _path.Status);
        // The wall now spans x 39 to 41, wholly outside the area, where it has no cells to carve.
        // Unlike switching off, the move needs the step below to be noticed.
        first.Transform.Position = new Vector3(40f, 0f, 10f);
        _host.StepFixed(1);
        Assert.True(NavMesh.CalculatePath(from, to, _path));
        Assert.Equal(NavMeshPathStatus.PathComplete, _path.Status);
        Assert.Equal(2, _path.CornerCount);
    }

    [Fact]
    public void A_pocket_closed_by_four_walls_gives_partial_paths_both_ways_until_one_wall_falls()
    {
        // Walls on cells x 13 and 17 (z 13..17) and z 13 and 17 (x 14..16): the pocket is [14, 17]².
        Obstacle(new Vector3(13.5f, 0f, 15.5f), new Vector3(1f, 5f, 5f));
        Obstacle(new Vector3(17.5f, 0f, 15.5f), new Vector3(1f, 5f, 5f));
        Obstacle(new Vector3(15.5f, 0f, 13.5f), new Vector3(3f, 5f, 1f));
        NavMeshObstacle top = Obstacle(new Vector3(15.5f, 0f, 17.5f), new Vector3(3f, 5f, 1f));
        Vector3 outside = new(2.5f, 0f, 2.5f);
        Vector3 inside = new(14.5f, 0f, 15.5f);

        Assert.True(NavMesh.CalculatePath(outside, inside, _path));
        Assert.Equal(NavMeshPathStatus.PathPartial, _path.Status);
        Vector3 end = _path.GetCorner(_path.CornerCount - 1);
        // The nearest reachable point is on the outer face of the wall at x 13, at the target's
        // own z.
        Assert.Equal(13f, end.X, 1);
        Assert.Equal(15.5f, end.Z, 1);

        Assert.True(NavMesh.CalculatePath(inside, outside, _path));
        Assert.Equal(NavMeshPathStatus.PathPartial, _path.Status);
        end = _path.GetCorner(_path.CornerCount - 1);
        // From within, the closest the pocket comes to (2.5, 2.5) is its corner at (14, 14).
        Assert.Equal(14f, end.X, 1);
        Assert.Equal(14f, end.Z, 1);
        for (int i = 1; i < _path.CornerCount; i++)
        {
            AssertClear(_path.GetCorner(i - 1), _path.GetCorner(i));
        }

        top.Enabled = false;
        Assert.True(NavMesh.CalculatePath(outside, inside, _path));
        Assert.Equal(NavMeshPathStatus.PathComplete, _path.Status);
        Assert.Equal(inside, _path.GetCorner(_path.CornerCount - 1));
        top.Enabled = true;
        Assert.True(NavMesh.CalculatePath(inside, outside, _path));
        Assert.Equal(NavMeshPathStatus.PathPartial, _path.Status);
    }

    [Fact]
    public void No_path_without_a_walkable_area_or_from_far_off_it()
    {
        Assert.False(NavMesh.CalculatePath(new Vector3(-50f, 0f, -50f), new Vector3(5f, 0f, 5f), _path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, _path.Status);
        Assert.Equal(0, _path.CornerCount);

        using var fresh = new HeadlessHost();
        // This start lies inside the area built by the constructor, so the failure shows that the
        // static calls now answer for the newer host, which has no area.
        Assert.False(NavMesh.CalculatePath(Vector3.One, new Vector3(5f, 0f, 5f), _path));
        Assert.False(NavMesh.SamplePosition(Vector3.One, out NavMeshHit hit, 10f));
        Assert.False(hit.Hit);
    }

    [Theory]
    // query point, max distance, found, expected x, expected z, expected distance
    [InlineData(5.3f, 0f, 5.7f, 0.1f, true, 5.3f, 5.7f, 0f)]
    [InlineData(5.3f, 0.5f, 5.7f, 0.5f, true, 5.3f, 5.7f, 0.5f)]
    [InlineData(5.3f, 0.5f, 5.7f, 0.49f, false, 0f, 0f, 0f)]
    [InlineData(-1f, 0f, 5.5f, 1f, true, 0f, 5.5f, 1f)]
    [InlineData(-1f, 0f, 5.5f, 0.99f, false, 0f, 0f, 0f)]
    [InlineData(9f, 0f, 3f, 1f, true, 8f, 3f, 1f)]
    [InlineData(9f, 0f, 3f, 0.9f, false, 0f, 0f, 0f)]
    public void Sampling_finds_the_nearest_walkable_point_within_the_distance_and_nothing_beyond(
        float x, float y, float z, float maxDistance, bool found, float ex, float ez, float distance)
    {
        // Covers x 8 to 12 and z 0 to 6, so (9, 3) is inside and its nearest way out is x 8, one
        // unit off. The limit is inclusive: a distance of 1 is found with 1 but not with 0.9.
        // Height counts as well, as the rows at y 0.5 show.
        Obstacle(new Vector3(10f, 0f, 3f), new Vector3(4f, 5f, 6f));
        bool hit = NavMesh.SamplePosition(new Vector3(x, y, z), out NavMeshHit result, maxDistance, NavMesh.AllAreas);
        Assert.Equal(found, hit);
        Assert.Equal(found, result.Hit);
        if (found)
        {
            Assert.Equal(ex, result.Position.X, 2);
            // The point found lies on the ground even when the query was above it.
            Assert.Equal(0f, result.Position.Y);
            Assert.Equal(ez, result.Position.Z, 2);
            Assert.Equal(distance, result.Distance, 2);
        }
    }

    [Fact]
    public void A_scene_surface_builds_the_area_with_the_obstacles_already_there_and_takes_it_away_with_it()
    {
        // Outside the constructor's area, so it has nothing to carve until the surface below
        // brings a larger one.
        Obstacle(new Vector3(45f, 0f, 45f), new Vector3(4f, 4f, 4f));
        var ground = new GameObject("ground");
        NavMeshSurface surface = ground.AddComponent<NavMeshSurface>();
        surface.Area = Bounds.FromMinMax(new Vector3(0f, 0f, 0f), new Vector3(60f, 0f, 60f));
        Assert.True(NavMesh.IsWalkable(new Vector3(55f, 0f, 55f)));
        Assert.False(NavMesh.IsWalkable(new Vector3(45f, 0f, 45f)));
        Assert.False(NavMesh.IsWalkable(new Vector3(70f, 0f, 5f)));

        // A setting changed while the surface runs takes effect at once.
        surface.Area = Bounds.FromMinMax(Vector3.Zero, new Vector3(80f, 0f, 60f));
        Assert.True(NavMesh.IsWalkable(new Vector3(70f, 0f, 5f)));
        // Changing the area builds it anew, and the standing obstacle must be carved into that one
        // too.
        Assert.False(NavMesh.IsWalkable(new Vector3(45f, 0f, 45f)));

        GameObject.Destroy(ground);
        _host.StepFrames(1);
        // Destroying the surface leaves no area at all; the one from the constructor does not come
        // back.
        Assert.False(NavMesh.IsBuilt);
        Assert.False(NavMesh.SamplePosition(new Vector3(5f, 0f, 5f), out _, 10f));
    }

    [Fact]
    public void A_surface_built_again_over_the_same_area_after_its_scene_stopped_reuses_the_grid_as_new()
    {
        NavigationSystem system = _host.World.GetSystem<NavigationSystem>();
        Bounds area = Bounds.FromMinMax(Vector3.Zero, new Vector3(60f, 0f, 60f));
        var ground = new GameObject("ground");
        ground.AddComponent<NavMeshSurface>().Area = area;
        NavMeshObstacle building = Obstacle(new Vector3(45f, 0f, 45f), new Vector3(4f, 4f, 4f));
        // Taken while the building is carved into it, so finding the same object later also tests
        // that it was cleared.
        NavGrid first = system.Grid!;
        GameObject.Destroy(ground);
        GameObject.Destroy(building.GameObject);
        _host.StepFrames(1);
        Assert.False(NavMesh.IsBuilt);

        // The next scene: the same area, a building elsewhere; nothing of the old one is left carved.
        var again = new GameObject("ground");
        again.AddComponent<NavMeshSurface>().Area = area;
        Obstacle(new Vector3(15f, 0f, 15f), new Vector3(4f, 4f, 4f));
        // The same instance must come back for an equal area, while the two checks after it show
        // the old building gone and the new one carved.
        Assert.Same(first, system.Grid);
        Assert.True(NavMesh.IsWalkable(new Vector3(45f, 0f, 45f)));
        Assert.False(NavMesh.IsWalkable(new Vector3(15f, 0f, 15f)));
        Assert.True(NavMesh.CalculatePath(new Vector3(5f, 0f, 15f), new Vector3(55f, 0f, 45f), _path));
        Assert.Equal(NavMeshPathStatus.PathComplete, _path.Status);

        // Another shape of area is another grid.
        GameObject.Destroy(again);
        _host.StepFrames(1);
        new GameObject("ground").AddComponent<NavMeshSurface>().Area = Bounds.FromMinMax(Vector3.Zero, new Vector3(60f, 0f, 50f));
        Assert.NotSame(first, system.Grid);
        // Only the surface was destroyed, so the building at (15, 15) still stands and has to be
        // carved into the new grid.
        Assert.False(NavMesh.IsWalkable(new Vector3(15f, 0f, 15f)));
    }

    /// <summary>
    /// Looks at points a hundredth of the segment apart. On a leg of 15 units that is 0.15, well
    /// below the cell size of 1, so a leg cutting through a wall is noticed.
    /// </summary>
    private static void AssertClear(Vector3 a, Vector3 b)
    {
        for (float t = 0f; t <= 1f; t += 0.01f)
        {
            Vector3 p = Vector3.Lerp(a, b, t);
            Assert.True(NavMesh.IsWalkable(p), $"segment {a} → {b} crosses a carved cell at {p}");
        }
    }
}
