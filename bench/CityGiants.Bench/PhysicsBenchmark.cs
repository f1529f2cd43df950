using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Physics;

namespace CityGiants.Bench;

/// <summary>
/// One physics step (0.02 s) of the city-sized scene of <see cref="PhysicsCityScene"/>, and a ray
/// cast like the camera's occlusion check: from 70 units behind the camera, 1000 long, buildings'
/// layer only, into a 10-hit buffer that it fills. The memory figures are bytes per call once warm.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    private readonly RaycastHit[] _hits = new RaycastHit[10];
    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1, rethrow: false);
        PhysicsCityScene.Build(seed: 7);
        _physics = _host.World.GetSystem<PhysicsWorld>();
        // Warm up to the steady state: first contacts, pair sets, and hash buckets grown where the
        // wandering bodies crowd (a bucket keeps the room it once needed).
        _host.StepFixed(3000);
        int n = _physics.RaycastNonAlloc(RayOrigin, RayDirection, _hits, 1000f, 1 << 9);
        if (n != _hits.Length)
        {
            throw new InvalidOperationException($"The benchmark ray hits {n} buildings, not {_hits.Length}.");
        }
    }

    // Low along a row of buildings, through many more than ten of them.
    private static Vector3 RayOrigin => new(-70f, 3f, 13.5f);

    private static Vector3 RayDirection => Vector3.Normalize(new Vector3(1f, 0f, 0.002f));

    [Benchmark]
    public void PhysicsStep() => _physics.Simulate(0.02f);

    [Benchmark]
    public int PhysicsRaycastTenHits() => _physics.RaycastNonAlloc(RayOrigin, RayDirection, _hits, 1000f, 1 << 9);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
