using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Navigation;

namespace CityGiants.Bench;

/// <summary>
/// One fixed step of fifteen agents walking and turning along paths across an open 250 × 250 grid,
/// each carrying a body of twelve child parts, as the rival giants do; an agent at the end of its
/// path is sent back across.
/// </summary>
[MemoryDiagnoser]
public class NavigationWalkBenchmark
{
    private readonly List<NavMeshAgent> _agents = [];
    private readonly Random _targets = new(9);
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1, rethrow: false);
        _host.World.GetSystem<NavigationSystem>().Build(Bounds.FromMinMax(Vector3.Zero, new Vector3(250f, 0f, 250f)), 1f);
        for (int i = 0; i < 15; i++)
        {
            var go = new GameObject("rival");
            go.Transform.Position = new Vector3(10f + i * 15f, 0f, 10f);
            for (int part = 0; part < 12; part++)
            {
                var piece = new GameObject("part");
                piece.Transform.SetParent(go.Transform, false);
                piece.Transform.LocalPosition = new Vector3(0f, part * 0.3f, 0f);
            }
            NavMeshAgent agent = go.AddComponent<NavMeshAgent>();
            agent.Speed = 8f;
            _agents.Add(agent);
        }
        _host.StepFixed(1);
    }

    [Benchmark]
    public void NavigationStepWithWalkingAgents()
    {
        for (int i = 0; i < _agents.Count; i++)
        {
            if (!_agents[i].HasPath)
            {
                _agents[i].SetDestination(new Vector3(5f + (float)_targets.NextDouble() * 240f, 0f, 5f + (float)_targets.NextDouble() * 240f));
            }
        }
        _host.StepFixed(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
