/*
 * Fills a scene with looping emitters, then measures stepping the world alone and stepping it plus
 * reading the particles back. Setup has to run first, as it creates the host and render world that
 * both benchmark methods use. Each call carries on from the particles the last one left, so the
 * emitters must already be in a steady state when measuring starts.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;

namespace CityGiants.Bench;

/// <summary>
/// A frame of a city's effects alone: 40 looping emitters of the kinds a round keeps alive (fire and
/// smoke in local space with a little lift, falling rock in world space, dragged dust), about 200
/// live particles in all, or <see cref="Rate"/> times as many. <c>Frame</c> steps them headless;
/// <c>DrawnFrame</c> also reads every particle as the window does.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmark
{
    private const int EFFECTS = 40;

    private HeadlessHost _host = null!;
    private RenderWorld _render = null!;

    /// <summary>
    /// Scales emission and particle caps together; BenchmarkDotNet assigns it before Setup, which
    /// reads it.
    /// </summary>
    [Params(1, 8)]
    public int Rate { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1, rethrow: false);
        _render = RenderWorld.Current;
        for (int i = 0; i < EFFECTS; i++)
        {
            var root = new GameObject("Effect");
            root.Transform.Position = new Vector3(i * 6f, 0f, 10f);
            root.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            ParticleSystem p = new GameObject("Emitter").AddComponent<ParticleSystem>();
            p.Transform.SetParent(root.Transform, false);
            p.Looping = true;
            // Kept above demand: the fastest kind emits 8 a second for at most 1.2 s, so about 10
            // live against 32, and both grow with Rate.
            p.MaxParticles = 32 * Rate;
            p.StartLifetime = new MinMax(0.6f, 1.2f);
            p.ShapeRadius = 0.5f;
            // Ten emitters of each kind: 240 births a second at Rate 1, so about 216 alive at the
            // middle lifetime of 0.9 s.
            switch (i % 4)
            {
                case 0:
                    p.RateOverTime = 8f * Rate;
                    p.GravityModifier = -0.1f;
                    p.SizeOverLifetime = ParticleCurve.Linear(1f, 0.2f);
                    p.ColorOverLifetime = ColorGradient.Linear(Color.Yellow, new Color(1f, 0.2f, 0f, 0f));
                    break;
                case 1:
                    p.RateOverTime = 6f * Rate;
                    p.GravityModifier = -0.05f;
                    p.Drag = 0.8f;
                    p.SizeOverLifetime = ParticleCurve.Linear(0.5f, 1.5f);
                    p.ColorOverLifetime = ColorGradient.Linear(Color.Grey, new Color(0.5f, 0.5f, 0.5f, 0f));
                    break;
                case 2:
                    p.SimulationSpace = SimulationSpace.World;
                    p.RateOverTime = 6f * Rate;
                    p.GravityModifier = 0.12f;
                    break;
                default:
                    p.RateOverTime = 4f * Rate;
                    p.Drag = 2f;
                    p.SizeOverLifetime = ParticleCurve.Linear(1f, 0f);
                    break;
            }
        }
        // At 1/60 s a frame this is 2 s, longer than the longest lifetime, so deaths have caught
        // up with births.
        _host.StepFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Frame()
    {
        _host.World.Step(1f / 60f);
        return _render.ParticleSystems.Count;
    }

    [Benchmark]
    public float DrawnFrame()
    {
        _host.World.Step(1f / 60f);
        float sum = 0f;
        IReadOnlyList<ParticleSystem> systems = _render.ParticleSystems;
        for (int s = 0; s < systems.Count; s++)
        {
            foreach (ref readonly Particle p in systems[s].Particles)
            {
                sum += p.Size + p.WorldPosition.Y;
            }
        }
        // Returned so that the reads can't be optimised away.
        return sum;
    }
}
