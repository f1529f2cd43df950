using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;

namespace CityGiants.Engine.Tests.Rendering;

// When a dead particle's slot is filled by another, the moved one must keep all of itself:
// followed by its (random, so telling) lifetime, every particle keeps the colour and
// size it was born with, and ages by exactly the frame time, however many die around it.
public sealed class ParticleIdentityTests
{
    [Theory]
    [InlineData(SimulationSpace.Local, 1)]
    [InlineData(SimulationSpace.World, 2)]
    [InlineData(SimulationSpace.Local, 3)]
    public void Every_particle_keeps_its_birth_looks_while_others_die_around_it(SimulationSpace space, int seed)
    {
        using var host = new HeadlessHost(seed) { FrameDelta = 1f / 30f };
        var go = new GameObject("effect");
        go.SetActive(false);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.RateOverTime = 60f;
        ps.MaxParticles = 40;
        ps.StartLifetime = new MinMax(0.1f, 1f);
        ps.StartSize = new MinMax(0.5f, 3f);
        ps.StartColorAlt = new Color(0.1f, 0.9f, 0.3f, 1f);
        ps.SimulationSpace = space;
        ps.Bursts.Add(new ParticleBurst(0.5f, 15));
        go.SetActive(true);
        go.Transform.LocalScale = new Vector3(1.5f);

        var born = new Dictionary<int, (Color Colour, float Size, float Age)>();
        int deaths = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            host.StepFrames(1);
            var alive = new HashSet<int>();
            foreach (Particle p in ps.Particles)
            {
                int id = BitConverter.SingleToInt32Bits(p.Lifetime);
                Assert.True(alive.Add(id), "two live particles share a lifetime; pick another seed");
                if (born.TryGetValue(id, out var seen))
                {
                    Assert.Equal(seen.Colour, p.StartColor);
                    Assert.Equal(seen.Size, p.StartSize);
                    Assert.Equal(seen.Age + 1f / 30f, p.Age, 1e-5f);
                }
                born[id] = (p.StartColor, p.StartSize, p.Age);
            }
            foreach (int id in born.Keys.Where(k => !alive.Contains(k)).ToList())
            {
                born.Remove(id);
                deaths++;
            }
        }
        Assert.True(deaths > 50, $"only {deaths} particles died");
    }
}
