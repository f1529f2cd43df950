using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Pooling;

namespace CityGiants.Bench;

/// <summary>
/// Spawning a pooled copy at a position and taking it back, with its spawn and despawn notices,
/// from a pool of 200 copies of which half are out; and a frame of an otherwise empty world while
/// 80 of those wait for a timed despawn that is not yet due (a round's effects and thrown minions).
/// Target: nothing allocated once warm.
/// </summary>
[MemoryDiagnoser]
public class PoolBenchmark
{
    private const int WAITING = 80;

    private HeadlessHost _host = null!;
    private Pool _pool = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1, rethrow: false);
        _pool = new Pool(new Template("effect", () =>
        {
            var go = new GameObject("effect");
            go.AddComponent<NoticeCounter>();
            return go;
        }), 200);
        _pool.Prepare(200);
        for (int i = 0; i < 100; i++)
        {
            GameObject copy = _pool.Spawn()!;
            if (i < WAITING)
            {
                _pool.Despawn(copy, 1e6f + i);
            }
        }
        SpawnAndDespawn();
        FrameWithDespawnsWaiting();
    }

    [Benchmark]
    public void FrameWithDespawnsWaiting() => _host.StepFrames(1);

    [Benchmark]
    public void SpawnAndDespawn()
    {
        GameObject copy = _pool.Spawn(new Vector3(1f, 0f, 2f))!;
        _pool.Despawn(copy);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    public sealed class NoticeCounter : Behaviour
    {
        public int Spawns;

        public void OnSpawn() => Spawns++;

        public void OnDespawn() => Spawns--;
    }
}
