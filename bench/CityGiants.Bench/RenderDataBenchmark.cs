/*
 * Builds a crowded scene once in Setup, then times three nested cuts of a frame over it. Each
 * benchmark calls Steer to issue the animation requests and then steps the world, so subtracting
 * one result from the next isolates the cost of posing, then of reading the render data. The frame
 * counter and the world carry on from call to call, so clips keep changing while measurements run.
 * Setup must have run first, because the benchmarks use the host, systems and figure arrays it
 * stores.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityGiants.Engine.Animation;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;
using CityGiants.Engine.Tests.Animation;
using CityGiants.Game.Core;

namespace CityGiants.Bench;

/// <summary>
/// The engine side of a drawn city frame: 400 walkers with baked players and 16 giants with state
/// machines (each a seven-part figure), 300 buildings, 12 looping effects. <c>HeadlessFrame</c> is a
/// frame step alone (clocks, fades, particles); <c>DrawnFrame</c> adds what a host does before its
/// draw calls: posing every figure and reading every instance's matrix and colour by batch;
/// <c>PosedFrame</c> stops after the posing.
/// </summary>
[MemoryDiagnoser]
public class RenderDataBenchmark
{
    private const int Walkers = 400;
    private const int Giants = 16;
    private const int Buildings = 300;
    private const int Effects = 12;

    private HeadlessHost _host = null!;
    private RenderWorld _render = null!;
    private AnimationSystem _animation = null!;
    private BakedAnimator[] _walkers = null!;
    private Animator[] _giants = null!;
    /// <summary>
    /// Counts calls to Steer and is the only clock for its schedule, so clip changes depend on
    /// frames run and not on elapsed time.
    /// </summary>
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        // Comes before the two Current reads, because the benchmarks step this host's world and
        // then read those systems.
        _host = new HeadlessHost(seed: 1, rethrow: false);
        _render = RenderWorld.Current;
        _animation = AnimationSystem.Current;
        var shirt = new Material("Shirt", Color.Grey);
        var skin = new Material("Skin Another", new Color(0.9f, 0.75f, 0.6f));
        var concrete = new Material("Concrete", Color.White);

        _walkers = new BakedAnimator[Walkers];
        for (int i = 0; i < Walkers; i++)
        {
            var go = new GameObject("Walker");
            // Integer division makes a 20 by 20 grid, 3 units apart: walker 45 stands at x = 15, z
            // = 6.
            go.Transform.Position = new Vector3(i % 20 * 3f, 0f, i / 20 * 3f);
            FigureBuilder.Build(go, Figures.Person, shirt, shirt, skin);
            _walkers[i] = go.AddComponent<BakedAnimator>();
            // Even walkers run and odd ones idle, the same split Steer asks for while _frame / 120
            // is even.
            _walkers[i].Play(i % 2 == 0 ? FigureClips.RUN : FigureClips.IDLE, i * 0.01f);
        }

        AnimatorDefinition definition = GiantDefinition();
        _giants = new Animator[Giants];
        for (int i = 0; i < Giants; i++)
        {
            var go = new GameObject("Giant");
            go.Transform.Position = new Vector3(i * 8f, 0f, -20f);
            go.Transform.LocalScale = new Vector3(3f, 3f, 3f);
            FigureBuilder.Build(go, Figures.Brute, shirt, shirt, skin);
            _giants[i] = go.AddComponent<Animator>();
            _giants[i].Definition = definition;
        }

        for (int i = 0; i < Buildings; i++)
        {
            MeshRenderer r = new GameObject("Building").AddComponent<MeshRenderer>();
            // One building in three is a prism, giving 100 prisms and 200 boxes that share one
            // material and differ in mesh.
            r.Mesh = i % 3 == 0 ? Meshes.OctagonalPrism : Meshes.Box;
            r.SharedMaterial = concrete;
            r.Transform.Position = new Vector3(i % 30 * 12f, 5f, i / 30 * 12f + 40f);
            r.Transform.LocalScale = new Vector3(8f, 10f, 8f);
        }

        for (int i = 0; i < Effects; i++)
        {
            ParticleSystem fire = new GameObject("Fire").AddComponent<ParticleSystem>();
            fire.Looping = true;
            fire.RateOverTime = 40f;
            fire.StartLifetime = new MinMax(0.5f, 1f);
            // At 40 particles a second living at most 1 second, about 40 are alive at once, so the
            // cap of 64 leaves the rate in charge.
            fire.MaxParticles = 64;
            fire.SizeOverLifetime = ParticleCurve.Linear(1f, 0.2f);
            fire.ColorOverLifetime = ColorGradient.Linear(Color.Yellow, new Color(1f, 0.2f, 0f, 0f));
            fire.Transform.Position = new Vector3(i * 10f, 0f, 30f);
        }
        // Gives the effects time to fill with particles before measuring. Steer is not called
        // here, so _frame is still 0 afterwards.
        _host.StepFrames(60);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void HeadlessFrame()
    {
        Steer();
        _host.World.Step(1f / 60f);
    }

    [Benchmark]
    public int PosedFrame()
    {
        Steer();
        _host.World.Step(1f / 60f);
        return _animation.ApplyVisible(null);
    }

    [Benchmark]
    public float DrawnFrame()
    {
        Steer();
        _host.World.Step(1f / 60f);
        // Posing comes before the batches are read, so that the matrices summed below belong to
        // this frame.
        _animation.ApplyVisible(null);
        float sum = 0f;
        IReadOnlyList<RenderBatch> batches = _render.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            ReadOnlySpan<RenderInstance> instances = batches[b].Instances;
            for (int i = 0; i < instances.Length; i++)
            {
                RenderInstance instance = instances[i];
                Renderer r = instance.Renderer;
                // See-through renderers are passed over, so reading their matrix and colour is not
                // part of the measured time.
                if (r.IsSeeThrough)
                {
                    continue;
                }
                // The sum has no meaning of its own; returning it keeps the reads from being
                // optimised away.
                sum += instance.WorldMatrix.M41 + r.GetColor(instance.SlotFor(0)).R;
            }
        }
        IReadOnlyList<ParticleSystem> systems = _render.ParticleSystems;
        for (int s = 0; s < systems.Count; s++)
        {
            foreach (ref readonly Particle p in systems[s].Particles)
            {
                sum += p.Size;
            }
        }
        return sum;
    }

    // What the game does every step: the mover asks for run or idle, giants punch now and then.
    private void Steer()
    {
        _frame++;
        for (int i = 0; i < _walkers.Length; i++)
        {
            // Walkers swap clips every 120 frames: walker 0 runs up to frame 119 and idles from
            // 120 to 239. The request is repeated each frame, even when the clip is unchanged.
            _walkers[i].CrossFade((i + _frame / 120) % 2 == 0 ? FigureClips.RUN : FigureClips.IDLE);
        }
        for (int i = 0; i < _giants.Length; i++)
        {
            _giants[i].SetBool(RunId, (_frame / 90 + i) % 2 == 0);
            // Punches are staggered by 7 frames per giant: giant 0 first punches at frame 150,
            // giant 1 at 143 and giant 15 at 45.
            if ((_frame + i * 7) % 150 == 0)
            {
                _giants[i].CrossFade(FigureClips.PUNCH_2, 0.1f);
            }
        }
    }

    /// <summary>
    /// Hashed once so that Steer passes a number each frame; the text must match the bool declared
    /// in GiantDefinition.
    /// </summary>
    private static readonly int RunId = Animator.StringToHash("Run");

    private static AnimatorDefinition GiantDefinition()
    {
        var def = new AnimatorDefinition("Giant").AddBool("Run").AddTrigger("Punch");
        AnimatorLayer body = def.AddLayer("Base Layer");
        body.AddState("Idle");
        body.AddState("Run");
        body.AddState("Punch_2");
        body.AddTransition("Idle", "Run", 0.2f).When("Run");
        body.AddTransition("Run", "Idle", 0.2f).When("Run", false);
        // No transition leads into Punch_2, since Steer cross-fades to it directly. This one
        // brings the giant back to Idle, from where a set Run bool takes it on to Run.
        body.AddTransition("Punch_2", "Idle", 0.2f).AfterExitTime();
        AnimatorLayer arms = def.AddLayer("Punching", 0f, BodyMask.UpperBody);
        arms.AddState("Empty", "");
        arms.AddState("Punch");
        arms.AddTransition("Empty", "Punch", 0f).When("Punch");
        return def;
    }
}
