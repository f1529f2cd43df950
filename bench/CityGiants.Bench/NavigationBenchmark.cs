using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Navigation;

namespace CityGiants.Bench;

/// <summary>
/// A path across a 250 × 250 walkable grid (cell 1) carved by 520 buildings on a street grid,
/// from one corner of the city to the other, into a reused path; and the same path right after a
/// building in the middle of the city collapses or stands again.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmark
{
    private readonly NavMeshPath _path = new();
    private HeadlessHost _host = null!;
    private NavigationSystem _navigation = null!;
    private NavMeshObstacle _toggled = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1, rethrow: false);
        _navigation = _host.World.GetSystem<NavigationSystem>();
        _navigation.Build(Bounds.FromMinMax(Vector3.Zero, new Vector3(250f, 0f, 250f)), 1f);
        var rng = new Random(7);
        for (int bx = 0; bx < 15; bx++)
        {
            for (int bz = 0; bz < 15; bz++)
            {
                // Blocks with a random gap, so the way across winds through the streets.
                for (int k = 0; k < 4; k++)
                {
                    if (rng.Next(6) == 0)
                    {
                        continue;
                    }
                    var go = new GameObject("building");
                    go.Transform.Position = new Vector3(8f + bx * 16f + (k % 2) * 7f, 0f, 8f + bz * 16f + (k / 2) * 7f);
                    NavMeshObstacle obstacle = go.AddComponent<NavMeshObstacle>();
                    obstacle.Size = new Vector3(7f, 10f, 7f);
                    if (bx == 7 && bz == 7)
                    {
                        _toggled = obstacle;
                    }
                }
            }
        }
        if (!_navigation.CalculatePath(Start, End, _path) || _path.Status != NavMeshPathStatus.PathComplete)
        {
            throw new InvalidOperationException("The benchmark path is not complete.");
        }
    }

    private static Vector3 Start => new(1.5f, 0f, 1.5f);

    private static Vector3 End => new(248.5f, 0f, 246.5f);

    [Benchmark]
    public bool NavigationPathAcrossCity() => _navigation.CalculatePath(Start, End, _path);

    [Benchmark]
    public bool NavigationPathAfterBuildingFallsOrRises()
    {
        _toggled.Enabled = !_toggled.Enabled;
        return _navigation.CalculatePath(Start, End, _path);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
