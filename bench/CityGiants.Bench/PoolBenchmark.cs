using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Pooling;

namespace CityGiants.Bench;

/// <summary>
/// Spawning a pooled copy at a position and taking it back, with its spawn and despawn notices,
/// from a pool of 200 copies of which half are out. Target: nothing allocated once warm.
/// </summary>
[MemoryDiagnoser]
public class PoolBenchmark
{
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
            _pool.Spawn();
        }
        SpawnAndDespawn();
    }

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
