using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Navigation;

namespace CityGiants.Engine.Tests.Navigation;

// A moved obstacle keeps its cells without a check while it has only been shaken along the ground by
// less than its slack. Whatever it kept must be, cell for cell and in order, what working the
// footprint out again gives, and the grid must hold the same carve.
public sealed class ObstacleShakeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    // seed, cell size, carve margin, grid corner (large coordinates round more)
    [InlineData(1, 1f, 0f, 0f)]
    [InlineData(2, 1f, 0.5f, 0f)]
    [InlineData(3, 0.5f, 0.25f, 0f)]
    [InlineData(4, 2f, 0.5f, 0f)]
    [InlineData(5, 1f, 0.5f, 5000f)]
    [InlineData(6, 0.75f, 1f, -300f)]
    public void Cells_kept_through_a_shake_are_the_cells_worked_out_again(int seed, float cellSize, float margin, float corner)
    {
        var rng = new Random(seed);
        NavigationSystem navigation = _host.World.GetSystem<NavigationSystem>();
        navigation.CarveMargin = margin;
        var min = new Vector3(corner, 0f, corner);
        navigation.Build(Bounds.FromMinMax(min, min + new Vector3(40f, 0f, 40f)), cellSize);
        int kept = 0;
        for (int trial = 0; trial < 16; trial++)
        {
            var block = new GameObject("block");
            // On the cell grid, a quarter cell off it, or anywhere.
            float Place(float at) => rng.Next(3) switch
            {
                0 => corner + MathF.Round(at / cellSize) * cellSize,
                1 => corner + (MathF.Round(at / cellSize) + 0.25f) * cellSize,
                _ => corner + at,
            };
            block.Transform.Position = new Vector3(Place(Range(rng, 12f, 28f)), 0f, Place(Range(rng, 12f, 28f)));
            block.Transform.Rotation = rng.Next(3) switch { 0 => Quaternion.Identity, 1 => Yaw(90f), _ => Yaw(Range(rng, 0f, 360f)) };
            if (rng.Next(3) == 0)
            {
                block.Transform.LocalScale = new Vector3(Range(rng, 0.5f, 2f), 1f, Range(rng, 0.5f, 2f));
            }
            var go = new GameObject("building");
            go.Transform.SetParent(block.Transform, false);
            NavMeshObstacle obstacle = go.AddComponent<NavMeshObstacle>();
            obstacle.Center = new Vector3(0f, 2f, 0f);
            obstacle.Size = rng.Next(5) == 0 ? new Vector3(0.3f, 4f, 0.3f) : new Vector3(2 * rng.Next(1, 6), 4f, 2 * rng.Next(1, 6));
            Vector3 rest = block.Transform.Position;
            for (int shake = 0; shake < 25; shake++)
            {
                float reach = rng.Next(4) == 0 ? 0.6f * cellSize : 0.2f;
                block.Transform.Position = rest + new Vector3(Range(rng, -reach, reach), Range(rng, -reach, reach), Range(rng, -reach, reach));
                if (rng.Next(12) == 0)
                {
                    // Now and then a turn or a new scale, which always works the cells out again.
                    block.Transform.Rotation = rng.Next(2) == 0 ? Yaw(Range(rng, 0f, 360f)) : block.Transform.Rotation * Yaw(1e-3f);
                    block.Transform.LocalScale *= rng.Next(2) == 0 ? 1f : 1.01f;
                }
                bool promised = obstacle.MoveSlack > 0f;
                _host.StepFixed(1);
                kept += promised ? 1 : 0;
                List<int> after = [.. obstacle.Carved];
                int[] walkable = WalkableCells(navigation);

                // Any change of size works the cells out from scratch.
                obstacle.Size = obstacle.Size;
                Assert.Equal(after, obstacle.Carved);
                Assert.Equal(walkable, WalkableCells(navigation));
            }
            GameObject.Destroy(block);
            _host.StepFrames(1);
        }
        Assert.True(kept > 50, $"only {kept} shakes came with a promise to keep the cells");
    }

    [Theory]
    // cell size, margin, size, offset from the cell grid: slack as the nearest cell centre to an edge allows
    [InlineData(1f, 0f, 4f, 0.25f, 0.25f)]
    [InlineData(1f, 0.5f, 4f, 0.25f, 0.25f)]
    [InlineData(1f, 0f, 4f, 0.5f, 0f)]
    [InlineData(2f, 0f, 4f, 0.5f, 0.5f)]
    public void The_slack_is_the_distance_from_the_nearest_cell_centre_to_an_edge(float cellSize, float margin, float size, float offset, float slack)
    {
        NavigationSystem navigation = _host.World.GetSystem<NavigationSystem>();
        navigation.CarveMargin = margin;
        navigation.Build(Bounds.FromMinMax(Vector3.Zero, new Vector3(40f, 0f, 40f)), cellSize);
        var go = new GameObject("building");
        go.Transform.Position = new Vector3(20f + offset, 0f, 20f + offset);
        NavMeshObstacle obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.Size = new Vector3(size, 4f, size);

        Assert.InRange(obstacle.MoveSlack, MathF.Max(0f, slack - 0.01f), slack);
    }

    private static int[] WalkableCells(NavigationSystem navigation)
    {
        NavGrid grid = navigation.Grid!;
        var cells = new List<int>();
        for (int z = 0; z < grid.Depth; z++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                if (grid.IsWalkable(x, z))
                {
                    cells.Add(z * grid.Width + x);
                }
            }
        }
        return [.. cells];
    }

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    private static float Range(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);
}
