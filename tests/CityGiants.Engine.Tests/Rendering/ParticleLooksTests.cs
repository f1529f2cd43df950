using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;

namespace CityGiants.Engine.Tests.Rendering;

// What the window draws of a busy scene of effects, bit for bit, frame by frame: emitters in both
// spaces, moving and scaled, with gravity, drag, life curves, bursts, a full array, emission between
// frames, a stop, a clear and a switch off and on. The print was taken from the emitters as they
// stepped and stored their particles before any of the storage was reworked, so a faster way to
// step or keep particles must leave every drawn particle exactly as it was.
public sealed class ParticleLooksTests
{
    [Fact]
    public void A_scene_of_effects_draws_the_same_particles_frame_by_frame()
    {
        using var host = new HeadlessHost(77) { FrameDelta = 1f / 60f };
        var rig = new GameObject("rig");
        ParticleSystem smoke = Emitter(rig, SimulationSpace.Local, ps =>
        {
            ps.RateOverTime = 40f;
            ps.StartLifetime = new MinMax(0.2f, 0.9f);
            ps.StartSize = new MinMax(0.5f, 1.5f);
            ps.ShapeRadius = 0.4f;
            ps.GravityModifier = -0.2f;
            ps.Drag = 0.5f;
            ps.SizeOverLifetime = ParticleCurve.Linear(1f, 2f);
            ps.ColorOverLifetime = ColorGradient.Linear(Color.White, new Color(1f, 1f, 1f, 0f));
            ps.StartColorAlt = Color.Grey;
        });
        ParticleSystem sparks = Emitter(rig, SimulationSpace.World, ps =>
        {
            ps.RateOverTime = 25f;
            ps.MaxParticles = 24;
            ps.StartSpeed = new MinMax(2f, 8f);
            ps.SpreadAngle = 70f;
            ps.GravityModifier = 1f;
            ps.AngularVelocity = new MinMax(-90f, 90f);
            ps.StartRotation = new MinMax(0f, 360f);
            ps.Bursts.Add(new ParticleBurst(0.25f, 30));
        });
        ParticleSystem puff = Emitter(new GameObject("puff"), SimulationSpace.Local, ps =>
        {
            ps.Looping = false;
            ps.Duration = 0.5f;
            ps.RateOverTime = 0f;
            ps.StartLifetime = new MinMax(0.3f, 0.6f);
            ps.Bursts.Add(new ParticleBurst(0f, 12));
            ps.Bursts.Add(new ParticleBurst(0.2f, 6));
        });

        ulong print = 14695981039346656037UL;
        int drawn = 0;
        for (int frame = 0; frame < 150; frame++)
        {
            rig.Transform.Position = new Vector3(MathF.Sin(frame * 0.05f) * 3f, 0f, frame * 0.02f);
            rig.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(frame * 0.03f, 0f, 0.1f);
            rig.Transform.LocalScale = new Vector3(1f + frame * 0.004f);
            switch (frame)
            {
                case 20:
                    smoke.Emit(5);
                    break;
                case 45:
                    sparks.Stop();
                    break;
                case 60:
                    sparks.Play();
                    puff.Play();
                    break;
                case 80:
                    smoke.Clear();
                    break;
                case 100:
                    puff.GameObject.SetActive(false);
                    break;
                case 110:
                    puff.GameObject.SetActive(true);
                    break;
            }
            host.StepFrames(1);
            foreach (ParticleSystem ps in new[] { smoke, sparks, puff })
            {
                foreach (Particle p in ps.Particles)
                {
                    print = Mix(print, p.Position, p.Velocity, p.WorldPosition);
                    print = Mix(print, p.Age, p.Lifetime, p.StartSize, p.Size, p.Rotation, p.AngularVelocity);
                    print = Mix(print, p.StartColor.R, p.StartColor.G, p.StartColor.B, p.StartColor.A);
                    print = Mix(print, p.Color.R, p.Color.G, p.Color.B, p.Color.A);
                    drawn++;
                }
            }
        }

        Assert.True(drawn > 3000, $"only {drawn} particles drawn");
        Assert.Equal(15395221480491737038UL, print);
    }

    // A frame passes idle systems by (not playing, nothing alive). Whatever wakes one — a play, an
    // emit between frames — must have it stepped again in the very next frame, also after another
    // system left and the last one moved into its row.
    [Theory]
    [InlineData("emit", false)]
    [InlineData("emit", true)]
    [InlineData("play", false)]
    [InlineData("play", true)]
    public void An_idle_system_woken_between_frames_is_stepped_in_the_next_frame(string wake, bool anotherLeaves)
    {
        using var host = new HeadlessHost(5) { FrameDelta = 0.0625f };
        var scene = new GameObject("scene");
        static void OneShot(ParticleSystem ps)
        {
            ps.Looping = false;
            ps.Duration = 0.125f;
            ps.RateOverTime = 0f;
            ps.StartLifetime = 10f;
            ps.StartSpeed = 0f;
        }
        ParticleSystem leaving = Emitter(scene, SimulationSpace.World, OneShot);
        ParticleSystem quiet = Emitter(scene, SimulationSpace.World, OneShot);
        ParticleSystem last = Emitter(scene, SimulationSpace.World, ps => ps.RateOverTime = 8f);
        host.StepFrames(3);
        Assert.False(quiet.IsPlaying);
        Assert.Equal(0, quiet.ParticleCount);

        if (anotherLeaves)
        {
            leaving.GameObject.SetActive(false); // idle too; the last, busy system takes its row
        }
        int lastBefore = last.ParticleCount;
        if (wake == "emit")
        {
            quiet.Emit(2);
        }
        else
        {
            quiet.Bursts.Add(new ParticleBurst(0f, 2));
            quiet.Play();
        }
        host.StepFrames(2);

        Assert.Equal(2, quiet.ParticleCount);
        foreach (Particle p in quiet.Particles)
        {
            Assert.Equal(0.125f, p.Age);
        }
        Assert.True(last.ParticleCount > lastBefore, "the system in the moved row stopped emitting");

        // Asleep again once its particles are gone and it stopped: a stop with clearing.
        quiet.Stop(clear: true);
        host.StepFrames(1);
        Assert.Equal(0, quiet.ParticleCount);
        quiet.Emit(1);
        host.StepFrames(1);
        Assert.Equal(0.0625f, quiet.Particles[0].Age);
    }

    private static ParticleSystem Emitter(GameObject parent, SimulationSpace space, Action<ParticleSystem> configure)
    {
        var go = new GameObject("effect");
        go.SetActive(false);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(0.5f, 1f, 0f);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.SimulationSpace = space;
        configure(ps);
        go.SetActive(true);
        return ps;
    }

    private static ulong Mix(ulong print, Vector3 a, Vector3 b, Vector3 c) => Mix(Mix(Mix(print, a.X, a.Y, a.Z), b.X, b.Y, b.Z), c.X, c.Y, c.Z);

    private static ulong Mix(ulong print, params ReadOnlySpan<float> values)
    {
        foreach (float v in values)
        {
            print = (print ^ (uint)BitConverter.SingleToInt32Bits(v)) * 1099511628211UL;
        }
        return print;
    }
}
