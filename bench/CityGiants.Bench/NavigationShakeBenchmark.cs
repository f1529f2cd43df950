using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Navigation;

namespace CityGiants.Bench;

/// <summary>
/// One fixed step of a 250 × 250 walkable grid (cell 1, carve margin 0.5) with 200 buildings, twenty
/// of which shake by up to 0.2 each step, as struck buildings do. Eighteen of them stand a quarter
/// cell off the cell centres, so their footprints keep their cells, as nearly all shakes in a round
/// do; two stand anywhere and now and then gain or lose a row.
/// </summary>
[MemoryDiagnoser]
public class NavigationShakeBenchmark
{
    private readonly List<Transform> _shaken = [];
    private readonly List<Vector3> _rest = [];
    private readonly Random _shake = new(3);
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1, rethrow: false);
        NavigationSystem navigation = _host.World.GetSystem<NavigationSystem>();
        navigation.CarveMargin = 0.5f;
        navigation.Build(Bounds.FromMinMax(Vector3.Zero, new Vector3(250f, 0f, 250f)), 1f);
        var rng = new Random(5);
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("building");
            bool anywhere = i >= 18;
            float x = 10f + (anywhere ? (float)rng.NextDouble() * 230f : rng.Next(230) + 0.25f);
            float z = 10f + (anywhere ? (float)rng.NextDouble() * 230f : rng.Next(230) + 0.25f);
            go.Transform.Position = new Vector3(x, 0f, z);
            NavMeshObstacle obstacle = go.AddComponent<NavMeshObstacle>();
            obstacle.Center = new Vector3(0f, 5f, 0f);
            obstacle.Size = new Vector3(2 * rng.Next(3, 10), 10f, 2 * rng.Next(3, 10));
            if (i < 20)
            {
                _shaken.Add(go.Transform);
                _rest.Add(go.Transform.Position);
            }
        }
        _host.StepFixed(1);
    }

    [Benchmark]
    public void NavigationStepWhileBuildingsShake()
    {
        for (int i = 0; i < _shaken.Count; i++)
        {
            var offset = new Vector3((float)_shake.NextDouble() - 0.5f, 0f, (float)_shake.NextDouble() - 0.5f);
            _shaken[i].Position = _rest[i] + offset * 0.4f;
        }
        _host.StepFixed(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
