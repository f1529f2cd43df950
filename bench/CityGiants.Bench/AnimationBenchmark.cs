using BenchmarkDotNet.Attributes;
using CityGiants.Engine.Animation;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Game.Giants;

namespace CityGiants.Bench;

/// <summary>
/// The animation side of a frame: 16 giants' state machines (the giants' own definition, two
/// layers, some running, some standing, some punching now and then) and 300 crowd figures on
/// baked clips, stepped once; poses are not applied (nothing is drawn). Nothing allocated once warm.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmark
{
    private const int GIANTS = 16;
    private const int CROWD = 300;

    private readonly Animator[] _giants = new Animator[GIANTS];
    private HeadlessHost _host = null!;
    private AnimationSystem _animation = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1, rethrow: false);
        _animation = _host.World.GetSystem<AnimationSystem>();
        for (int i = 0; i < GIANTS; i++)
        {
            Animator a = new GameObject($"Giant {i}").AddComponent<Animator>();
            a.Definition = GiantAnimations.Forms;
            a.SetBool(GiantAnimations.RUN, i % 3 != 0);
            _giants[i] = a;
        }
        for (int i = 0; i < CROWD; i++)
        {
            BakedAnimator b = new GameObject($"Walker {i}").AddComponent<BakedAnimator>();
            b.Speed = 0.8f + 0.001f * i;
        }
        _host.StepFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Frame()
    {
        // A giant starts or stops running now and then, as the rivals do.
        int frame = _frame++;
        Animator turning = _giants[frame % GIANTS];
        if (frame % 7 == 0)
        {
            turning.SetBool(GiantAnimations.RUN, !turning.GetBool(GiantAnimations.RUN));
        }
        _host.World.Step(1f / 60f);
        return _animation.Count;
    }
}
