using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Physics;

namespace CityGiants.Bench;

/// <summary>
/// One fixed step (0.02 s) of the city-shaped scene of <see cref="PhysicsStreetsScene"/> — the
/// walkers' own moves, then the physics step — and the camera's occlusion ray cast made after it,
/// as the game makes it once a step: 1000 long, buildings' layer only, into a 10-hit buffer. The
/// memory figures are bytes per call once warm.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStreetsBenchmark
{
    private readonly RaycastHit[] _hits = new RaycastHit[10];
    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1, rethrow: false);
        PhysicsStreetsScene.Build(seed: 7);
        _physics = _host.World.GetSystem<PhysicsWorld>();
        _host.StepFixed(3000);
    }

    // Low along a street, into the buildings at its end.
    private static Vector3 RayOrigin => new(-70f, 3f, 18f);

    private static Vector3 RayDirection => Vector3.Normalize(new Vector3(1f, 0f, 0.05f));

    [Benchmark]
    public int FixedStepWithCameraRay()
    {
        _host.StepFixed(1);
        return _physics.RaycastNonAlloc(RayOrigin, RayDirection, _hits, 1000f, 1 << 9);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
