/*
 * Runs one emitter through the same 60 frames twice, once with its worked-out pose kept between
 * uses and once without, and demands equal particle arrays frame by frame. The theory method
 * compares what two calls of Run return. Run builds a host and a small hierarchy of its own, then
 * moves, emits, steps and copies the particles in that order. The schedule seed, the frame delta
 * and the settings are the same in both runs, so a difference can come from the kept pose.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;

namespace CityGiants.Engine.Tests.Rendering;

// An emitter keeps its pose (and the inverse it pulls local particles with) until its transform's
// version moves, and its emission cone until the direction or the spread changes. Run against the
// same emitter working them out afresh at every use, every move of it or of anything above it, and
// every change of its cone, must give the very same particles.
public sealed class ParticlePoseTests
{
    [Theory]
    [InlineData("still", SimulationSpace.Local, 1)]
    [InlineData("parent-now-and-then", SimulationSpace.Local, 2)]
    [InlineData("parent-now-and-then", SimulationSpace.World, 3)]
    [InlineData("grandparent-turns", SimulationSpace.Local, 4)]
    [InlineData("grandparent-turns", SimulationSpace.World, 5)]
    [InlineData("parent-grows", SimulationSpace.Local, 6)]
    [InlineData("moves-to-another-parent", SimulationSpace.Local, 7)]
    [InlineData("moves-itself", SimulationSpace.World, 8)]
    [InlineData("cone-changes", SimulationSpace.Local, 9)]
    [InlineData("cone-changes", SimulationSpace.World, 10)]
    public void What_is_kept_gives_the_particles_of_what_is_worked_out_afresh(string motion, SimulationSpace space, int seed)
    {
        List<Particle[]> kept = Run(motion, space, seed, fresh: false);
        List<Particle[]> fresh = Run(motion, space, seed, fresh: true);

        // Two runs that never emitted would also be equal, so at least one frame must hold
        // particles for the comparison to mean something.
        Assert.Contains(kept, frame => frame.Length > 0);
        Assert.Equal(fresh.Count, kept.Count);
        for (int i = 0; i < kept.Count; i++)
        {
            Assert.Equal(fresh[i], kept[i]);
        }
    }

    /// <summary>
    /// The motion name picks a case in the switch below; "still" matches none, so nothing moves in
    /// that run.
    /// </summary>
    private static List<Particle[]> Run(string motion, SimulationSpace space, int seed, bool fresh)
    {
        using var host = new HeadlessHost { FrameDelta = 1f / 30f };
        var schedule = new Random(seed);
        var grandparent = new GameObject("grandparent");
        var parent = new GameObject("parent");
        var other = new GameObject("other");
        parent.Transform.SetParent(grandparent.Transform, false);
        parent.Transform.LocalPosition = new Vector3(2f, 1f, 0f);
        other.Transform.Position = new Vector3(-5f, 3f, 4f);
        other.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0.3f, 0f);
        other.Transform.LocalScale = new Vector3(0.5f, 2f, 1f);
        var go = new GameObject("effect");
        // Kept inactive until the settings below are in place, so the emitter first wakes with
        // them rather than with its defaults.
        go.SetActive(false);
        go.Transform.SetParent(parent.Transform, false);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.KeepsWorkedOutPose = !fresh;
        ps.Looping = true;
        ps.RateOverTime = 25f;
        ps.StartLifetime = new MinMax(0.3f, 0.8f);
        ps.ShapeRadius = 0.5f;
        ps.GravityModifier = 0.4f;
        ps.Drag = 0.3f;
        ps.SimulationSpace = space;
        ps.SizeOverLifetime = ParticleCurve.Linear(1f, 0.3f);
        go.SetActive(true);

        var frames = new List<Particle[]>();
        for (int frame = 0; frame < 60; frame++)
        {
            // Drawn in every frame, whether or not the motion uses it, so the schedule depends on
            // the seed alone.
            bool now = schedule.Next(4) == 0;
            switch (motion)
            {
                case "parent-now-and-then" when now:
                    parent.Transform.LocalPosition += new Vector3(0.4f, 0f, -0.3f);
                    break;
                case "grandparent-turns" when frame % 3 == 0:
                    grandparent.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.1f * frame, 0.05f * frame, 0f);
                    break;
                case "parent-grows" when now:
                    parent.Transform.LocalScale *= 1.1f;
                    break;
                // The emitter keeps its local pose but takes on a turned, unevenly scaled parent
                // at frame 20. That parent then moves at frame 40, which shows whether the emitter
                // follows the new chain above it.
                case "moves-to-another-parent" when frame == 20:
                    go.Transform.SetParent(other.Transform, false);
                    break;
                case "moves-to-another-parent" when frame == 40:
                    other.Transform.Position += new Vector3(1f, 0f, 0f);
                    break;
                case "cone-changes" when frame % 6 == 0:
                    // The direction changes every 6 frames and includes zero, nearly straight up
                    // and a vector that is not unit length. At frame 12, 12 / 6 % 4 is 2, giving
                    // the nearly upright one with a spread of 120; at frame 6 the direction and
                    // the spread are both zero.
                    ps.Direction = (frame / 6 % 4) switch
                    {
                        0 => new Vector3(1f, 1f, 0f),
                        1 => Vector3.Zero,
                        2 => new Vector3(0f, 0.995f, 0.01f),
                        _ => new Vector3(0f, -2f, 1f),
                    };
                    ps.SpreadAngle = frame / 6 % 3 == 1 ? 0f : 10f * frame;
                    break;
                case "moves-itself" when now:
                    go.Transform.LocalPosition += new Vector3(0f, 0.2f, 0.1f);
                    break;
            }
            // Frames 5, 16, 27, 38 and 49 emit by hand after the move but before the step, so the
            // pose is also needed outside a step.
            if (frame % 11 == 5)
            {
                ps.Emit(2);
            }
            host.StepFrames(1);
            // Particles is a span, so the frame is copied before later steps change what it shows.
            frames.Add(ps.Particles.ToArray());
        }
        return frames;
    }
}
