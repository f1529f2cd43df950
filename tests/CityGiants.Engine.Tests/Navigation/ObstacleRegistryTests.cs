/*
 * Places a row of obstacles on a one-unit grid and asks the navigation system which of their
 * centres can be walked on. The spots lie far enough apart that each centre is covered by its own
 * obstacle alone, so a walkable centre means that this obstacle's carve is gone. Destroyed
 * obstacles leave when a frame is stepped, so the tests step one before they check; switching an
 * obstacle off or on shows at once.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Navigation;

namespace CityGiants.Engine.Tests.Navigation;

// Obstacles leaving the navigation system in any order, many at once as at a scene's end, or for a
// while as a fallen building's does: the ones still there keep their cells carved, through a rebuild
// of the walkable area too, and one that comes back carves again.
public sealed class ObstacleRegistryTests : IDisposable
{
    private const int COUNT = 12;
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Orders => ["in order", "reversed", "odd then even"];

    [Theory]
    [MemberData(nameof(Orders))]
    public void Obstacles_still_registered_keep_their_cells_whatever_left_before_them(string order)
    {
        NavigationSystem navigation = _host.World.GetSystem<NavigationSystem>();
        var area = Bounds.FromMinMax(Vector3.Zero, new Vector3(80f, 0f, 20f));
        navigation.Build(area, 1f);
        var obstacles = new List<NavMeshObstacle>();
        for (int i = 0; i < COUNT; i++)
        {
            var go = new GameObject($"block {i}");
            go.Transform.Position = Spot(i);
            NavMeshObstacle obstacle = go.AddComponent<NavMeshObstacle>();
            obstacle.Size = new Vector3(2f, 4f, 2f);
            obstacles.Add(obstacle);
        }
        // Nine of the twelve leave, so three remain to be checked at the end: 9 to 11, 0 to 2, or
        // 6, 8 and 10.
        int[] leaving = order switch
        {
            "in order" => [0, 1, 2, 3, 4, 5, 6, 7, 8],
            "reversed" => [11, 10, 9, 8, 7, 6, 5, 4, 3],
            _ => [1, 3, 5, 7, 9, 11, 0, 2, 4],
        };
        var gone = new HashSet<int>();
        foreach (int i in leaving)
        {
            GameObject.Destroy(obstacles[i].GameObject);
            _host.StepFrames(1);
            gone.Add(i);
            AssertCarved(navigation, gone, $"after block {i} left");
        }

        // One of those left stands for a while and comes back, as a fallen building's obstacle does.
        NavMeshObstacle back = obstacles[Enumerable.Range(0, COUNT).First(i => !gone.Contains(i))];
        back.Enabled = false;
        Assert.True(navigation.IsWalkable(back.Transform.Position));
        back.Enabled = true;
        AssertCarved(navigation, gone, "after one came back");

        // Building again must carve the obstacles still registered, with nothing here adding them
        // a second time.
        navigation.Build(area, 1f);
        AssertCarved(navigation, gone, "after the area was built again");
    }

    [Fact]
    public void Obstacles_made_again_in_the_same_order_take_the_cell_lists_the_last_ones_left()
    {
        NavigationSystem navigation = _host.World.GetSystem<NavigationSystem>();
        navigation.Build(Bounds.FromMinMax(Vector3.Zero, new Vector3(80f, 0f, 20f)), 1f);
        List<NavMeshObstacle> Make(float size)
        {
            var made = new List<NavMeshObstacle>();
            for (int i = 0; i < COUNT; i++)
            {
                var go = new GameObject($"block {i}");
                go.Transform.Position = Spot(i);
                NavMeshObstacle obstacle = go.AddComponent<NavMeshObstacle>();
                obstacle.Size = new Vector3(size, 4f, size);
                made.Add(obstacle);
            }
            return made;
        }
        // The first set is 4.6 units wide and the second 2, so a list handed on without being
        // emptied would show up as too many cells.
        List<NavMeshObstacle> first = Make(1f + 0.3f * COUNT);
        // The list references are taken while the obstacles still stand, to be compared by
        // identity later.
        List<List<int>> lists = first.ConvertAll(o => o.Carved);
        foreach (NavMeshObstacle obstacle in first)
        {
            GameObject.Destroy(obstacle.GameObject);
        }
        _host.StepFrames(1);
        AssertCarved(navigation, [.. Enumerable.Range(0, COUNT)], "once all left");

        List<NavMeshObstacle> second = Make(2f);

        for (int i = 0; i < COUNT; i++)
        {
            // Order matters as well as reuse: the obstacle made at position i must get the very
            // list that the earlier one at i held.
            Assert.Same(lists[i], second[i].Carved);
        }
        AssertCarved(navigation, [], "once all came again");
        // A square of 2 units centred on a cell corner covers two by two cells, hence 4.
        Assert.All(second, o => Assert.Equal(4, o.Carved.Count));
    }

    /// <summary>
    /// Centres run from x = 3 to x = 69, inside the 80 by 20 area, with 6 units between neighbours.
    /// </summary>
    private static Vector3 Spot(int i) => new(3f + 6f * i, 0f, 10f);

    private static void AssertCarved(NavigationSystem navigation, HashSet<int> gone, string when)
    {
        for (int i = 0; i < COUNT; i++)
        {
            // Checks both ways: a block that left must have freed its centre, and one that stayed
            // must still block it.
            Assert.True(navigation.IsWalkable(Spot(i)) == gone.Contains(i), $"block {i} {when}");
        }
    }
}
