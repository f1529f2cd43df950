using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Tweening;

namespace CityGiants.Bench;

/// <summary>
/// One engine frame (1/60 s: fixed steps as time allows, frame and late steps, systems) with
/// 1,000 behaviours that take every step and do nothing; with <see cref="Tweens"/> set, that many
/// long scale tweens run as well. The memory figure is bytes allocated per frame once warm.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost _host = null!;

    [Params(1000)]
    public int Behaviours { get; set; }

    [Params(0, 100)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1, rethrow: false);
        for (int i = 0; i < Behaviours; i++)
        {
            var go = new GameObject("idle");
            go.AddComponent<IdleBehaviour>();
            if (i < Tweens)
            {
                Tween.Scale(go.Transform, new Vector3(2f), 1e6f);
            }
        }
        // Warm up: starts run, lists settle, the first frames' one-time work is done.
        _host.StepFrames(120);
    }

    [Benchmark]
    public void Frame() => _host.World.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
