/*
 * Steps emitters in a headless host and checks how many particles live, where they are, how they
 * look and when a system plays, emits or stops. Most scenarios build an emitter through
 * MakeEmitter, advance _host by a counted number of frames and read the particles back. Time comes
 * from the host's fixed frame delta, so elapsed time is the step count times that delta. The
 * late-reading comparison uses Run, which opens a host of its own for each pass so that both start
 * from the same state.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;
using CityGiants.Engine.Timing;

namespace CityGiants.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// One step is a sixteenth of a second, which a float holds exactly, so 16 steps add up to
    /// exactly 1 s and the tests can check the step on which something ends.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameDelta = 0.0625f };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adds the component to an inactive object and configures it before switching the object on,
    /// so that waking, and any play on awake, sees the finished settings. The emitter is already
    /// awake when it is returned.
    /// </summary>
    private static ParticleSystem MakeEmitter(Action<ParticleSystem> configure)
    {
        var go = new GameObject("effect");
        go.SetActive(false);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        configure(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void One_shot_burst_lives_its_lifetime_then_the_system_stops()
    {
        ParticleSystem ps = MakeEmitter(p =>
        {
            p.Duration = 0.5f;
            p.RateOverTime = 0f;
            p.StartLifetime = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 12));
        });

        _host.StepFrames(1);
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsPlaying);

        _host.StepFrames(14); // 0.9375 s
        Assert.Equal(12, ps.ParticleCount);
        // The 0.5 s cycle is over, so emission has ended, while the particles, with a lifetime of
        // 1 s, keep the system playing until they die.
        Assert.False(ps.IsEmitting);

        _host.StepFrames(1); // 1.0 s: every particle has lived its second
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        // Running out of particles does not take the system off the render world's list; its
        // object is still active.
        Assert.Contains(ps, RenderWorld.Current.ParticleSystems);
    }

    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 20)]
    public void Rate_emits_per_second_of_the_cycle_and_loops_when_asked(bool looping, int expected)
    {
        ParticleSystem ps = MakeEmitter(p =>
        {
            p.Duration = 1f;
            p.Looping = looping;
            p.RateOverTime = 10f;
            p.StartLifetime = 5f;
        });

        _host.StepFrames(32); // 2 s
        // At 10 per second a step is worth 0.625 of a particle, so 32 steps give 20 when looping
        // and the 1 s cycle gives 10 when not. One fewer is accepted for the fraction carried
        // between steps. The 5 s lifetime outlasts the run, so no death lowers the count.
        Assert.InRange(ps.ParticleCount, expected - 1, expected);
        Assert.Equal(looping, ps.IsEmitting);
    }

    [Theory]
    // size set before the emitter wakes, size set after, emitted into before it ever woke
    [InlineData("before waking", 7, 30, 7)]
    [InlineData("grown after waking", 40, 30, 30)]
    [InlineData("shrunk after waking", 5, 30, 5)]
    [InlineData("never woken", 9, 30, 9)]
    public void An_emitter_holds_at_most_its_size_whenever_the_size_was_set(string when, int size, int emitted, int held)
    {
        var go = new GameObject("effect");
        go.SetActive(false);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        // Without this, waking would start the emitter; the counts below must come from Emit
        // alone.
        ps.PlayOnAwake = false;
        ps.StartLifetime = 10f;
        if (when == "before waking" || when == "never woken")
        {
            ps.MaxParticles = size;
        }
        if (when != "never woken")
        {
            go.SetActive(true);
        }
        // Fills the emitter before the limit drops to 5, so the shrink meets particles that are
        // already alive.
        if (when == "shrunk after waking")
        {
            ps.Emit(emitted);
        }
        if (when is "grown after waking" or "shrunk after waking")
        {
            ps.MaxParticles = size;
        }

        // In the "never woken" case the object is still inactive here, so Emit has to work on an
        // emitter that has not been awake.
        ps.Emit(emitted);

        Assert.Equal(size, ps.MaxParticles);
        Assert.Equal(held, ps.ParticleCount);
        // The span is as long as the live count, not as the capacity, so a reader may walk it
        // without checking for dead slots.
        Assert.Equal(held, ps.Particles.Length);
    }

    [Fact]
    public void Looping_bursts_fire_once_per_cycle_and_a_full_array_drops_new_particles()
    {
        ParticleSystem ps = MakeEmitter(p =>
        {
            p.Duration = 0.5f;
            p.Looping = true;
            p.RateOverTime = 0f;
            p.StartLifetime = 10f;
            p.MaxParticles = 25;
            p.Bursts.Add(new ParticleBurst(0.1f, 10));
        });

        // The burst time of 0.1 s falls inside the second step, between 0.0625 and 0.125 s, so it
        // is passed over rather than hit exactly and must still fire once.
        _host.StepFrames(8); // 0.5 s: one cycle
        Assert.Equal(10, ps.ParticleCount);
        _host.StepFrames(8);
        Assert.Equal(20, ps.ParticleCount);
        _host.StepFrames(8);
        // The third cycle offers 10 more to an emitter holding 20 of 25, so 5 are taken and 5
        // dropped; the older particles are not replaced.
        Assert.Equal(25, ps.ParticleCount);
    }

    [Fact]
    public void Size_and_colour_follow_the_life_curves_and_gravity_pulls_down()
    {
        ParticleSystem ps = MakeEmitter(p =>
        {
            p.RateOverTime = 0f;
            p.StartLifetime = 1f;
            p.StartSpeed = 0f;
            p.StartSize = 2f;
            p.GravityModifier = 1f;
            p.SizeOverLifetime = ParticleCurve.Linear(1f, 0f);
            p.ColorOverLifetime = ColorGradient.Linear(Color.White, new Color(1f, 0f, 0f, 0f));
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });

        _host.StepFrames(8); // born at the start of the first frame, now 0.5 s old
        Particle p = ps.Particles[0];
        // Eight steps make 0.5 s of a 1 s life. The size is then 2 × 0.5 = 1, and green and alpha
        // are halfway from 1 to 0.
        Assert.Equal(0.5f, p.NormalizedAge, 3);
        Assert.Equal(1f, p.Size, 3);
        Assert.Equal(0.5f, p.Color.G, 3);
        Assert.Equal(0.5f, p.Color.A, 3);
        // Gravity alone acts on a particle born at rest, giving -9.81 × 0.5 = -4.905. A free fall
        // of that length covers about 1.23 units, hence the looser check of the height below.
        Assert.Equal(-9.81f * 0.5f, p.Velocity.Y, 2);
        Assert.True(p.WorldPosition.Y < -1f);
    }

    [Fact]
    public void Local_particles_move_with_the_scaled_emitter_and_world_particles_stay()
    {
        ParticleSystem local = MakeEmitter(Still);
        ParticleSystem world = MakeEmitter(p =>
        {
            Still(p);
            p.SimulationSpace = SimulationSpace.World;
        });
        // Scaled before the first step, so the burst particles are born from an emitter that is
        // already three times its size.
        local.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        world.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        _host.StepFrames(1);

        local.Transform.Position = new Vector3(5f, 0f, 0f);
        world.Transform.Position = new Vector3(5f, 0f, 0f);
        _host.StepFrames(1);

        // The local particle is carried along to the new position, while the world one stays at
        // the origin where it was born. Both have the size 3, so the emitter's scale counts in
        // either space.
        Assert.Equal(new Vector3(5f, 0f, 0f), local.Particles[0].WorldPosition);
        Assert.Equal(Vector3.Zero, world.Particles[0].WorldPosition);
        Assert.Equal(3f, local.Particles[0].Size, 4);
        Assert.Equal(3f, world.Particles[0].Size, 4);

        // A single motionless, long-lived particle, so a change of position can come only from the
        // emitter.
        static void Still(ParticleSystem p)
        {
            p.RateOverTime = 0f;
            p.StartSpeed = 0f;
            p.StartLifetime = 10f;
            p.Bursts.Add(new ParticleBurst(0f, 1));
        }
    }

    [Theory]
    [InlineData(SimulationSpace.Local)]
    [InlineData(SimulationSpace.World)]
    public void An_emitter_scaled_to_nothing_makes_particles_of_size_zero_and_never_a_broken_position(SimulationSpace space)
    {
        ParticleSystem ps = MakeEmitter(p =>
        {
            p.SimulationSpace = space;
            p.GravityModifier = 1f;
            p.ShapeRadius = 1f;
            p.RateOverTime = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 5));
        });
        // A transform scaled to zero has no inverse, so turning world gravity into local space
        // could yield NaN or infinity here; the finite checks below catch that.
        ps.Transform.LocalScale = Vector3.Zero;
        // The emitter has been playing since it woke, but no step has run, so restarting the cycle
        // still leaves one burst of 5 to fire.
        ps.Play();
        _host.StepFrames(3);

        Assert.Equal(5, ps.ParticleCount);
        foreach (Particle p in ps.Particles)
        {
            Assert.Equal(0f, p.Size);
            Assert.True(VectorMath.IsFinite(p.WorldPosition) && VectorMath.IsFinite(p.Velocity), $"{p.WorldPosition} {p.Velocity}");
        }
    }

    [Fact]
    public void Time_scale_zero_freezes_particles_and_deactivation_clears_them()
    {
        ParticleSystem ps = MakeEmitter(p =>
        {
            p.Looping = true;
            p.RateOverTime = 20f;
            p.StartLifetime = 0.2f;
        });
        _host.StepFrames(4);
        int alive = ps.ParticleCount;
        float age = ps.Particles[0].Age;
        Assert.True(alive > 0);

        Time.TimeScale = 0f;
        // Twenty steps would be 1.25 s at normal speed, far beyond the 0.2 s lifetime, so
        // surviving particles of unchanged age show that no time passed for them.
        _host.StepFrames(20);
        Assert.Equal(alive, ps.ParticleCount);
        Assert.Equal(age, ps.Particles[0].Age);
        Time.TimeScale = 1f;

        ps.GameObject.SetActive(false);
        // Checked without a step in between: switching the object off clears the particles and
        // removes the system from the list at once.
        Assert.Equal(0, ps.ParticleCount);
        Assert.DoesNotContain(ps, RenderWorld.Current.ParticleSystems);
    }

    [Fact]
    public void Play_restarts_the_cycle_for_the_system_and_its_children()
    {
        ParticleSystem parent = MakeEmitter(p =>
        {
            p.PlayOnAwake = false;
            p.RateOverTime = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 3));
        });
        var childObject = new GameObject("sparks");
        childObject.Transform.SetParent(parent.Transform, false);
        ParticleSystem child = childObject.AddComponent<ParticleSystem>();
        child.RateOverTime = 0f;
        child.Bursts.Add(new ParticleBurst(0f, 2));
        // The child joins an active object and may start by itself; stopping it here leaves the
        // parent's Play as the thing that starts it.
        child.Stop(clear: true);

        _host.StepFrames(1);
        Assert.Equal(0, parent.ParticleCount + child.ParticleCount);

        parent.Play();
        _host.StepFrames(1);
        Assert.Equal(3, parent.ParticleCount);
        Assert.Equal(2, child.ParticleCount);

        // Playing again rewinds the cycle, so the burst at time 0 fires once more, but it keeps
        // the living particles: 3 + 3 = 6.
        parent.Play();
        _host.StepFrames(1);
        Assert.Equal(6, parent.ParticleCount);

        parent.Stop(clear: true);
        Assert.Equal(0, parent.ParticleCount + child.ParticleCount);
    }

    [Fact]
    public void Play_and_stop_reach_every_emitter_below_including_deeper_and_switched_off_ones_added_later()
    {
        ParticleSystem root = MakeEmitter(p =>
        {
            p.PlayOnAwake = false;
            p.RateOverTime = 0f;
        });
        // Makes a looping emitter that emits nothing and is stopped at first, so its IsPlaying and
        // IsEmitting show which calls on the root reached it.
        ParticleSystem Child(Transform parent, string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            ParticleSystem ps = go.AddComponent<ParticleSystem>();
            ps.RateOverTime = 0f;
            ps.Looping = true;
            ps.Stop(clear: true);
            return ps;
        }
        ParticleSystem first = Child(root.Transform, "first");
        root.Play();
        Assert.True(first.IsPlaying);

        // Added after the root has already played once, so a list of children remembered from that
        // first Play would miss these two.
        ParticleSystem deeper = Child(first.Transform, "deeper");
        ParticleSystem hidden = Child(root.Transform, "hidden");
        // An inactive object is still reached, and its emitter reports that it is playing although
        // it is switched off.
        hidden.GameObject.SetActive(false);
        root.Stop(clear: true);
        root.Play();

        Assert.True(first.IsPlaying && deeper.IsPlaying && hidden.IsPlaying);
        // Stopping without clearing may leave particles alive, so the check that follows asks
        // about emission and not about playing.
        root.Stop();
        Assert.False(first.IsEmitting || deeper.IsEmitting || hidden.IsEmitting);
    }

    // What the host draws is worked out when it reads the particles; read once at the end or after
    // every step and every emit, a moving, growing emitter must show exactly the same particles.
    [Theory]
    [InlineData(SimulationSpace.Local, false, false)]
    [InlineData(SimulationSpace.Local, true, false)]
    [InlineData(SimulationSpace.Local, true, true)]
    [InlineData(SimulationSpace.World, true, false)]
    [InlineData(SimulationSpace.World, true, true)]
    [InlineData(SimulationSpace.Local, false, true)]
    public void Particles_read_late_look_exactly_as_if_read_after_every_step(SimulationSpace space, bool moving, bool emitting)
    {
        // The same arguments go to both passes, so reading the particles is the sole difference.
        // An exact match also needs both passes to draw the same values from the lifetime and size
        // ranges.
        Particle[] late = Run(readEveryStep: false, space, moving, emitting);
        Particle[] early = Run(readEveryStep: true, space, moving, emitting);

        Assert.NotEmpty(late);
        Assert.Equal(early, late);
    }

    [Fact]
    public void Emitting_between_steps_places_only_the_new_particles_at_the_emitter_as_it_stands_now()
    {
        ParticleSystem ps = MakeEmitter(p =>
        {
            p.Duration = 1f;
            p.RateOverTime = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 2));
            p.StartLifetime = 5f;
            p.StartSpeed = 0f;
            p.SimulationSpace = SimulationSpace.Local;
        });
        // Moved before the first step, so the two burst particles are placed at x = 1.
        ps.Transform.Position = new Vector3(1f, 0f, 0f);
        _host.StepFrames(1);

        // Nothing read since the step. Moved after its step: what was drawn stays where the step left it until the next step.
        ps.Transform.Position = new Vector3(7f, 0f, 0f);
        ps.Emit(1);

        ReadOnlySpan<Particle> particles = ps.Particles;
        Assert.Equal(3, particles.Length);
        // The array now mixes two poses: the first two particles show the pose of the last step,
        // and the one just emitted shows the current pose. Working all three out afresh on reading
        // would wrongly put them all at x = 7.
        Assert.Equal(new Vector3(1f, 0f, 0f), particles[0].WorldPosition);
        Assert.Equal(new Vector3(1f, 0f, 0f), particles[1].WorldPosition);
        Assert.Equal(new Vector3(7f, 0f, 0f), particles[2].WorldPosition);

        // The next step brings the older local particles to the emitter's current position as
        // well.
        _host.StepFrames(1);
        foreach (Particle p in ps.Particles)
        {
            Assert.Equal(new Vector3(7f, 0f, 0f), p.WorldPosition);
        }
    }

    /// <summary>
    /// Opens its own host, so the emitter made below belongs to that host's world and not to the
    /// one in _host. The result is the state after 16 steps, 1 s or two cycles, copied before the
    /// host is disposed.
    /// </summary>
    private static Particle[] Run(bool readEveryStep, SimulationSpace space, bool moving, bool emitting)
    {
        using var host = new HeadlessHost { FrameDelta = 0.0625f };
        ParticleSystem ps = MakeEmitter(p =>
        {
            p.Duration = 0.5f;
            p.Looping = true;
            p.RateOverTime = 20f;
            p.Bursts.Add(new ParticleBurst(0.25f, 4));
            p.StartLifetime = new MinMax(0.4f, 0.9f);
            p.StartSize = new MinMax(0.5f, 1f);
            p.GravityModifier = 0.3f;
            p.Drag = 0.5f;
            p.SimulationSpace = space;
            p.SizeOverLifetime = new ParticleCurve((0f, 0.5f), (0.4f, 1f), (1f, 0.2f));
            p.ColorOverLifetime = ColorGradient.Linear(Color.White, Color.White.WithAlpha(0f));
        });
        for (int frame = 0; frame < 16; frame++)
        {
            if (moving)
            {
                ps.Transform.Position += new Vector3(0.3f, 0.1f, -0.2f);
                ps.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.2f * frame, 0f, 0f);
                ps.Transform.LocalScale = new Vector3(1f + 0.1f * frame);
            }
            // True in frames 2, 7 and 12, after the emitter has moved but before the step, so new
            // particles meet older ones that were placed with an earlier pose.
            if (emitting && frame % 5 == 2)
            {
                ps.Emit(3);
                if (readEveryStep)
                {
                    // The value is thrown away; calling the getter is what matters, because
                    // reading makes the emitter work out what is drawn.
                    _ = ps.Particles;
                }
            }
            host.StepFrames(1);
            if (readEveryStep)
            {
                _ = ps.Particles;
            }
        }
        return ps.Particles.ToArray();
    }
}
