/*
 * Makes two particle effects, a small pop and a larger gold and white burst, and fires them on
 * demand. BuildEffects has to run before Pop or Burst, because both fields stay null until then.
 * Emitter applies the shared settings, and a callback gives each system its own look.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;

namespace CityGiants.Game.Feel;

// The puffs and bursts: one emitter of each kind, moved to where it is wanted and made to emit
// there; the particles live in the world, so one emitter serves many places at once.
public sealed partial class ActionFeel
{
    private static readonly Color Gold = new(1f, 0.82f, 0.25f);

    private ParticleSystem _pop = null!;
    private ParticleSystem _burst = null!;

    private void BuildEffects()
    {
        // At 8 particles a pop, a cap of 96 leaves room for twelve pops alive together.
        _pop = Emitter("Meal Pop", 96, p =>
        {
            p.StartLifetime = new MinMax(0.25f, 0.45f);
            p.StartSpeed = new MinMax(3f, 6f);
            p.StartSize = new MinMax(0.45f, 0.8f);
            p.SpreadAngle = 180f;
            p.Drag = 3f;
            p.StartColor = Color.White;
            p.StartColorAlt = new Color(1f, 0.95f, 0.7f);
            p.SizeOverLifetime = ParticleCurve.Linear(1f, 0.1f);
            p.ColorOverLifetime = ColorGradient.Linear(Color.White, Color.White.WithAlpha(0f));
        });
        // At 60 particles a burst, a cap of 120 holds two overlapping bursts.
        _burst = Emitter("Level Burst", 120, p =>
        {
            p.StartLifetime = new MinMax(0.5f, 0.9f);
            p.StartSpeed = new MinMax(8f, 14f);
            p.StartSize = new MinMax(0.4f, 0.8f);
            p.SpreadAngle = 80f;
            p.Drag = 2.5f;
            p.GravityModifier = 0.4f;
            p.StartColor = Gold;
            p.StartColorAlt = Color.White;
            p.SizeOverLifetime = ParticleCurve.Linear(1f, 0.2f);
            // Stays opaque for the first 70% of a particle's life, then fades out.
            p.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.7f, Color.White), (1f, Color.White.WithAlpha(0f)));
        });
    }

    private ParticleSystem Emitter(string name, int most, Action<ParticleSystem> setUp)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        ParticleSystem p = go.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Looping = false;
        // With no rate, particles come only from explicit Emit calls.
        p.RateOverTime = 0f;
        p.SimulationSpace = SimulationSpace.World;
        p.MaxParticles = most;
        // Runs last, so the callback can override the defaults above.
        setUp(p);
        return p;
    }

    private void Pop(Vector3 at)
    {
        // Moved before emitting, because new particles start from the emitter's current position.
        _pop.Transform.Position = at + new Vector3(0f, 0.8f, 0f);
        _pop.Emit(8);
    }

    private void Burst(Vector3 at)
    {
        _burst.Transform.Position = at + new Vector3(0f, 0.5f, 0f);
        _burst.Emit(60);
    }
}
