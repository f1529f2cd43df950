/*
 * Builds the particle effects and sounds of the city in code. Boom, Punch, RockPunch and Fire each
 * return a new Template made of a name and a delegate; the delegate makes a root object through
 * Effect, sets up its emitter and, for all but the punch, hangs a second emitter below it through
 * AddChild. The effects share the colours at the top. Shots works differently: it builds its list
 * once and hands the same one back afterwards.
 */
using System.Numerics;
using CityGiants.Engine.Audio;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;

namespace CityGiants.Game.City;

/// <summary>
/// The looks of the four effects and the three sounds, made in code. Each effect is one object
/// whose root emitter plays its children with it; sizes are for a copy of scale 1 (the effect
/// pool scales the copy).
/// </summary>
public static class CityEffects
{
    private static readonly Color Flash = new(1f, 0.93f, 0.55f);
    private static readonly Color Flame = new(1f, 0.55f, 0.12f);
    /// <summary>
    /// Smoke and Dust start partly see-through, unlike the other three colours, which are given no
    /// alpha.
    /// </summary>
    private static readonly Color Smoke = new(0.42f, 0.4f, 0.38f, 0.85f);
    private static readonly Color Dust = new(0.74f, 0.68f, 0.6f, 0.9f);
    private static readonly Color Rock = new(0.55f, 0.5f, 0.46f);

    /// <summary>A boom: a bright flash burst and a cloud of smoke rolling up.</summary>
    public static Template Boom() => new("BoomEffect", () =>
    {
        GameObject root = Effect("BoomEffect");
        ParticleSystem flash = root.AddComponent<ParticleSystem>();
        flash.Duration = 0.6f;
        // With no steady rate, particles come only from the burst, so the flash is a single pop of
        // 18, under the cap of 24 set below.
        flash.RateOverTime = 0f;
        flash.Bursts.Add(new ParticleBurst(0f, 18));
        flash.StartLifetime = new MinMax(0.25f, 0.45f);
        flash.StartSpeed = new MinMax(3f, 7f);
        flash.StartSize = new MinMax(0.7f, 1.2f);
        flash.SpreadAngle = 180f;
        flash.ShapeRadius = 0.4f;
        flash.StartColor = Flash;
        flash.StartColorAlt = Flame;
        flash.SizeOverLifetime = ParticleCurve.Linear(1f, 1.8f);
        // The last key is Flame at alpha 0, so sparks fade out instead of vanishing when their
        // life ends.
        flash.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.5f, Flame), (1f, Flame.WithAlpha(0f)));
        flash.MaxParticles = 24;
        // Sparks already thrown keep their place in the world if the effect object is moved.
        flash.SimulationSpace = SimulationSpace.World;
        AddChild(root, "Smoke", smoke =>
        {
            smoke.Duration = 1.2f;
            smoke.RateOverTime = 0f;
            smoke.Bursts.Add(new ParticleBurst(0f, 14));
            // The second puff leaves while the whole first one is still alive, as the shortest
            // life is 1.4 s. Both together make 14 + 8 = 22 particles, which fit under the cap of
            // 32; a larger burst needs a higher cap.
            smoke.Bursts.Add(new ParticleBurst(0.15f, 8));
            // Smoke outlives its emitter's 1.2 s: a particle of the second burst can last until
            // 0.15 + 2.4 = 2.55 s, so a copy taken back earlier loses visible smoke.
            smoke.StartLifetime = new MinMax(1.4f, 2.4f);
            smoke.StartSpeed = new MinMax(1f, 3f);
            smoke.StartSize = new MinMax(0.8f, 1.3f);
            smoke.SpreadAngle = 70f;
            smoke.ShapeRadius = 0.8f;
            // Negative gravity makes the smoke drift upward, while drag slows its first push.
            smoke.GravityModifier = -0.05f;
            smoke.Drag = 0.8f;
            smoke.StartColor = Smoke;
            smoke.StartColorAlt = Dust;
            smoke.SizeOverLifetime = ParticleCurve.Linear(0.8f, 1.8f);
            smoke.ColorOverLifetime = new ColorGradient((0f, Color.White.WithAlpha(0.8f)), (0.6f, Color.White.WithAlpha(0.6f)), (1f, Color.White.WithAlpha(0f)));
            smoke.MaxParticles = 32;
        });
        return root;
    });

    /// <summary>A punch: a quick ring of white and yellow sparks.</summary>
    public static Template Punch() => new("PunchEffect", () =>
    {
        GameObject root = Effect("PunchEffect");
        ParticleSystem burst = root.AddComponent<ParticleSystem>();
        burst.Duration = 0.4f;
        burst.RateOverTime = 0f;
        burst.Bursts.Add(new ParticleBurst(0f, 16));
        burst.StartLifetime = new MinMax(0.2f, 0.4f);
        burst.StartSpeed = new MinMax(4f, 8f);
        burst.StartSize = new MinMax(0.15f, 0.35f);
        burst.SpreadAngle = 180f;
        burst.Drag = 2f;
        burst.StartColor = Color.White;
        burst.StartColorAlt = Flash;
        // Sparks shrink to a fifth of their starting size, so the largest goes from 0.35 to 0.07
        // while it fades.
        burst.SizeOverLifetime = ParticleCurve.Linear(1f, 0.2f);
        burst.ColorOverLifetime = ColorGradient.Linear(Color.White, Color.White.WithAlpha(0f));
        burst.MaxParticles = 20;
        burst.SimulationSpace = SimulationSpace.World;
        return root;
    });

    /// <summary>Rock splinters: chunks of stone thrown out that fall under gravity, with a puff of dust.</summary>
    public static Template RockPunch() => new("RockPunchEffect", () =>
    {
        GameObject root = Effect("RockPunchEffect");
        ParticleSystem rocks = root.AddComponent<ParticleSystem>();
        rocks.Duration = 1f;
        rocks.RateOverTime = 0f;
        rocks.Bursts.Add(new ParticleBurst(0f, 10));
        rocks.StartLifetime = new MinMax(0.8f, 1.4f);
        rocks.StartSpeed = new MinMax(0.3f, 0.8f);
        rocks.StartSize = new MinMax(0.05f, 0.14f);
        rocks.StartRotation = new MinMax(0f, 360f);
        // The range runs through zero, so chunks tumble in either direction and at different
        // speeds.
        rocks.AngularVelocity = new MinMax(-360f, 360f);
        rocks.SpreadAngle = 60f;
        // Positive gravity pulls the stones down, the opposite sign to the smoke and flames.
        rocks.GravityModifier = 0.12f;
        rocks.StartColor = Rock;
        rocks.StartColorAlt = Dust;
        // Stones are drawn as solid boxes, which lets their rotation show.
        rocks.Mesh = Meshes.Box;
        rocks.MaxParticles = 12;
        rocks.SimulationSpace = SimulationSpace.World;
        AddChild(root, "Dust", dust =>
        {
            dust.Duration = 1f;
            dust.RateOverTime = 0f;
            dust.Bursts.Add(new ParticleBurst(0f, 5));
            dust.StartLifetime = new MinMax(0.6f, 1f);
            dust.StartSpeed = new MinMax(0.05f, 0.2f);
            dust.StartSize = new MinMax(0.15f, 0.3f);
            dust.SpreadAngle = 180f;
            dust.StartColor = Dust;
            dust.SizeOverLifetime = ParticleCurve.Linear(0.6f, 1.6f);
            dust.ColorOverLifetime = ColorGradient.Linear(Color.White, Color.White.WithAlpha(0f));
            dust.MaxParticles = 8;
        });
        return root;
    });

    /// <summary>Fire: flickering flames licking upward with a thin smoke above.</summary>
    public static Template Fire() => new("FireEffect", () =>
    {
        GameObject root = Effect("FireEffect");
        ParticleSystem flames = root.AddComponent<ParticleSystem>();
        flames.Duration = 10f;
        // Looping starts the 10 s cycle again, so the fire burns until something outside this code
        // ends it.
        flames.Looping = true;
        // At 18 flames a second living at most 0.8 s, about 14 are alive at once, below the cap of
        // 24. Raising the rate or the lifetime means checking that cap again.
        flames.RateOverTime = 18f;
        flames.StartLifetime = new MinMax(0.4f, 0.8f);
        flames.StartSpeed = new MinMax(1f, 2.2f);
        flames.StartSize = new MinMax(0.5f, 0.9f);
        flames.SpreadAngle = 15f;
        flames.ShapeRadius = 0.5f;
        flames.GravityModifier = -0.1f;
        flames.StartColor = Flash;
        flames.StartColorAlt = Flame;
        // A flame swells from 0.6 to full size at 30% of its life, then tapers to 0.1; one that
        // lives 0.5 s peaks at 0.15 s.
        flames.SizeOverLifetime = new ParticleCurve((0f, 0.6f), (0.3f, 1f), (1f, 0.1f));
        flames.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.5f, new Color(1f, 0.45f, 0.1f)), (1f, new Color(0.6f, 0.1f, 0.05f, 0f)));
        flames.MaxParticles = 24;
        // AddChild returns the child so that it can be raised one unit after its setup, which
        // starts the smoke above the flames.
        AddChild(root, "Smoke", smoke =>
        {
            smoke.Duration = 10f;
            smoke.Looping = true;
            // Four puffs a second living up to 2.5 s give about 10 at once, within the cap of 12.
            smoke.RateOverTime = 4f;
            smoke.StartLifetime = new MinMax(1.5f, 2.5f);
            smoke.StartSpeed = new MinMax(1.2f, 2f);
            smoke.StartSize = new MinMax(0.6f, 1f);
            smoke.SpreadAngle = 12f;
            smoke.ShapeRadius = 0.4f;
            smoke.StartColor = Smoke.WithAlpha(0.6f);
            smoke.SizeOverLifetime = ParticleCurve.Linear(0.8f, 2.4f);
            smoke.ColorOverLifetime = ColorGradient.Linear(Color.White, Color.White.WithAlpha(0f));
            smoke.MaxParticles = 12;
        }).Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        return root;
    });

    /// <summary>
    /// Null until the first call of Shots, which fills it; later calls return this same list.
    /// </summary>
    private static Shot[]? _shots;

    /// <summary>
    /// The three sounds: a heavy thud, a crunching impact and a short pop. Made once per run: a clip
    /// never changes, and a host keeps a loaded copy of every clip it has played.
    /// </summary>
    public static IReadOnlyList<Shot> Shots() => _shots ??=
    [
        new Shot(ShotType.TITAN_ATTACK, AudioSynth.Thud("TitanAttack")),
        new Shot(ShotType.TITAN_ATTACK_BUILDING, AudioSynth.Crunch("TitanAttackBuilding")),
        new Shot(ShotType.HUMAN_PICKUP, AudioSynth.Pop("HumanPickup")),
    ];

    private static GameObject Effect(string name) => new(name);

    /// <summary>
    /// Runs setUp on a fresh emitter below the root and returns the child object, so the caller can
    /// still place it.
    /// </summary>
    private static GameObject AddChild(GameObject root, string name, Action<ParticleSystem> setUp)
    {
        var child = new GameObject(name);
        // False keeps the child's local placement, so it sits at the root's origin and follows the
        // root's position and scale.
        child.Transform.SetParent(root.Transform, false);
        setUp(child.AddComponent<ParticleSystem>());
        return child;
    }
}
