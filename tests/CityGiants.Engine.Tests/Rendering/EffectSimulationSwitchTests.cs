using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;

namespace CityGiants.Engine.Tests.Rendering;

// A host that draws nothing turns the effects' simulation off. Off, an effect must be left exactly
// as it stood (so turning it on again carries on as if no frame had passed) and the game's own
// random numbers must not move; on, which is the default, effects step as they always did.
public sealed class EffectSimulationSwitchTests
{
    private const int FRAMES = 40;

    [Fact]
    public void Effects_are_simulated_unless_turned_off()
    {
        using var host = new HeadlessHost();
        Assert.True(host.World.GetSystem<RenderWorld>().SimulatesEffects);
    }

    [Theory]
    [InlineData(SimulationSpace.Local, false)]
    [InlineData(SimulationSpace.Local, true)]
    [InlineData(SimulationSpace.World, false)]
    [InlineData(SimulationSpace.World, true)]
    public void Switched_off_effects_stand_still_and_carry_on_unchanged_once_switched_back_on(SimulationSpace space, bool looping)
    {
        // Off for a while, then on for FRAMES frames ...
        using (var paused = new HeadlessHost(seed: 3) { FrameDelta = 1f / 60f })
        {
            RenderWorld render = paused.World.GetSystem<RenderWorld>();
            render.SimulatesEffects = false;
            ParticleSystem ps = MakeEmitter(space, looping);
            paused.StepFrames(FRAMES);

            Assert.True(ps.IsPlaying && ps.IsEmitting);
            Assert.Equal(0f, ps.Time);
            Assert.Equal(0, ps.ParticleCount);
            // Emitters still come and go while the simulation is off.
            Assert.Same(ps, Assert.Single(render.ParticleSystems));
            float gameDraw = Rng.Range(0f, 1f);
            Rng.Seed(3);
            Assert.Equal(Rng.Range(0f, 1f), gameDraw);

            render.SimulatesEffects = true;
            paused.StepFrames(FRAMES);
            Particle[] resumed = ps.Particles.ToArray();

            // ... looks exactly like FRAMES frames of an emitter that was never switched off.
            using var always = new HeadlessHost(seed: 3) { FrameDelta = 1f / 60f };
            ParticleSystem reference = MakeEmitter(space, looping);
            always.StepFrames(FRAMES);

            Assert.NotEmpty(resumed);
            Assert.Equal(reference.Time, ps.Time);
            Assert.Equal(reference.Particles.ToArray(), resumed);
        }
    }

    [Fact]
    public void Switched_off_effects_still_stop_and_clear_when_their_object_goes()
    {
        using var host = new HeadlessHost();
        RenderWorld render = host.World.GetSystem<RenderWorld>();
        ParticleSystem ps = MakeEmitter(SimulationSpace.World, looping: true);
        host.StepFrames(10);
        Assert.True(ps.ParticleCount > 0);

        render.SimulatesEffects = false;
        ps.GameObject.SetActive(false);
        host.StepFrames(1);

        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.Empty(render.ParticleSystems);
    }

    private static ParticleSystem MakeEmitter(SimulationSpace space, bool looping)
    {
        var go = new GameObject("effect");
        go.SetActive(false);
        go.Transform.Position = new Vector3(2f, 1f, -3f);
        go.Transform.LocalScale = new Vector3(1.5f);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.Duration = 0.4f;
        ps.Looping = looping;
        ps.RateOverTime = 30f;
        ps.Bursts.Add(new ParticleBurst(0.1f, 6));
        ps.StartLifetime = new MinMax(0.3f, 1.2f);
        ps.StartSize = new MinMax(0.5f, 2f);
        ps.StartColorAlt = new Color(0.9f, 0.2f, 0.1f, 1f);
        ps.GravityModifier = 0.5f;
        ps.Drag = 0.2f;
        ps.SimulationSpace = space;
        ps.SizeOverLifetime = new ParticleCurve((0f, 0.5f), (1f, 1f));
        go.SetActive(true);
        return ps;
    }
}
