/*
 * Tests pooled one-shot effects, clip selection by shot type, and the recycling of debris sets.
 * The effect tests build their pools through one helper, step the host once so the copies exist,
 * then spawn and look up the copies in use by searching the scene's particle systems. Time passes
 * only through the host's step calls, so each lifetime is checked by stepping to just before or
 * past its end. The debris test follows sets from preparation through destruction to their return
 * to the queue.
 */
using System.Numerics;
using CityGiants.Engine.Audio;
using CityGiants.Engine.Core;
using CityGiants.Engine.Physics;
using CityGiants.Engine.Pooling;
using CityGiants.Engine.Rendering;
using CityGiants.Game.City;

namespace CityGiants.Game.Tests.City;

public sealed class EffectsAndDebrisTests : CityTestScene
{
    /// <summary>
    /// Gives all four kinds the same capacity. The pools are assigned before the host is first
    /// stepped, and callers step once before they spawn anything.
    /// </summary>
    private static BoomEffectPool MakeEffects(int capacity)
    {
        BoomEffectPool effects = new GameObject("effects").AddComponent<BoomEffectPool>();
        effects._poolBoomEffect = new Pool(CityEffects.Boom(), capacity);
        effects._poolPunchEffect = new Pool(CityEffects.Punch(), capacity);
        effects._rocksPunchEffect = new Pool(CityEffects.RockPunch(), capacity);
        effects._poolfireEffect = new Pool(CityEffects.Fire(), capacity);
        return effects;
    }

    [Fact]
    public void Effects_appear_scaled_and_go_back_after_their_lifetime()
    {
        BoomEffectPool effects = MakeEffects(2);
        Host.StepFixed(1);
        Pool booms = effects._poolBoomEffect!;
        // Both copies exist after one step, yet neither is found as active: prepared copies wait
        // switched off.
        Assert.Equal(2, booms.CountAll);
        Assert.Empty(FindActive(booms));

        var p = new Vector3(3f, 1f, 2f);
        effects.SpawnBoomParticle(p, 12f);
        List<GameObject> live = FindActive(booms);
        GameObject copy = Assert.Single(live);
        Assert.Equal(p, copy.Transform.Position);
        // The multiplier is not the scale itself: a boom of 12 comes out at scale 6.
        Assert.Equal(new Vector3(6f), copy.Transform.LocalScale);
        Host.StepFrames(10);
        Assert.True(copy.GetComponent<ParticleSystem>()!.ParticleCount > 0);

        // A multiplier of zero still takes a copy out of the pool; it is merely scaled to nothing,
        // so it must be returned like any other.
        effects.SpawnPunchParticle(p, 0f);
        Assert.Equal(Vector3.Zero, Assert.Single(FindActive(effects._poolPunchEffect!)).Transform.LocalScale);

        // Long enough to outlast both kinds, as a boom lives 4 seconds and a punch 2.
        Host.StepSeconds(4.1f);
        Assert.Empty(FindActive(booms));
        Assert.Empty(FindActive(effects._poolPunchEffect!));
    }

    [Fact]
    public void The_effect_pool_tells_the_drawing_how_many_particles_all_its_copies_may_show_at_once()
    {
        BoomEffectPool effects = MakeEffects(3);
        Host.StepFixed(1);
        RenderWorld world = RenderWorld.Current;
        // Taken before any spawn, so that the later difference counts only what the spawned copies
        // add.
        int before = world.ParticleSystems.Sum(s => s.MaxParticles);

        // Every copy of every kind out at once: all their emitters are running.
        for (int i = 0; i < 3; i++)
        {
            effects.SpawnBoomParticle(Vector3.Zero, 1f);
            effects.SpawnPunchParticle(Vector3.Zero, 1f);
            effects.SpawnRockPunchParticle(Vector3.Zero, 1f);
            effects.SpawnFireParticle(Vector3.Zero, 1f);
        }
        // Half a second is well below the shortest lifetime of 2 seconds, so all twelve copies are
        // still out when the sum is taken.
        Host.StepSeconds(0.5f);
        int all = world.ParticleSystems.Sum(s => s.MaxParticles) - before;

        Assert.True(all > 0);
        // The reservation has to match the sum over all copies of all four kinds, not the sum for
        // one copy of each.
        Assert.Equal(all, world.ReservedParticles);
    }

    [Theory]
    [InlineData("boom", 12f, 6f, 4f)]
    [InlineData("punch", 1f, 4f, 2f)]
    [InlineData("rocks", 1.5f, 1.5f, 2f)]
    [InlineData("fire", 2f, 2f, 10f)]
    public void Each_kind_has_its_own_scale_and_lifetime(string kind, float multiplier, float scale, float lifetime)
    {
        // Each row picks a pool together with the spawn call that must draw from it; a call that
        // used another kind's pool would leave the chosen one empty and fail. The last arm serves
        // "fire".
        BoomEffectPool effects = MakeEffects(2);
        Host.StepFixed(1);
        var p = new Vector3(-4f, 2f, 7f);
        (Pool pool, Action spawn) = kind switch
        {
            "boom" => (effects._poolBoomEffect!, (Action)(() => effects.SpawnBoomParticle(p, multiplier))),
            "punch" => (effects._poolPunchEffect!, () => effects.SpawnPunchParticle(p, multiplier)),
            "rocks" => (effects._rocksPunchEffect!, () => effects.SpawnRockPunchParticle(p, multiplier)),
            _ => (effects._poolfireEffect!, () => effects.SpawnFireParticle(p, multiplier)),
        };

        spawn();

        GameObject copy = Assert.Single(FindActive(pool));
        Assert.Equal(p, copy.Transform.Position);
        Assert.Equal(new Vector3(scale), copy.Transform.LocalScale);
        // Brackets the end of the lifetime: a boom with 4 seconds must still be out at 3.9 and
        // gone by 4.1.
        Host.StepSeconds(lifetime - 0.1f);
        Assert.Single(FindActive(pool));
        Host.StepSeconds(0.2f);
        Assert.Empty(FindActive(pool));
    }

    [Fact]
    public void More_effects_than_copies_reuse_the_oldest()
    {
        BoomEffectPool effects = MakeEffects(2);
        Host.StepFixed(1);
        effects.SpawnFireParticle(new Vector3(1f, 0f, 0f), 1f);
        effects.SpawnFireParticle(new Vector3(2f, 0f, 0f), 1f);
        effects.SpawnFireParticle(new Vector3(3f, 0f, 0f), 1f);
        Pool fires = effects._poolfireEffect!;
        // The third spawn made no new copy: the pool stays at its capacity of 2, and the copy
        // placed at x = 1 was moved to x = 3 while the one at x = 2 stayed out.
        Assert.Equal(2, fires.CountAll);
        List<GameObject> live = FindActive(fires);
        Assert.Equal(2, live.Count);
        Assert.Contains(live, go => go.Transform.Position.X == 3f);
        Assert.DoesNotContain(live, go => go.Transform.Position.X == 1f);
    }

    [Fact]
    public void The_first_clip_of_a_type_plays_and_a_missing_type_plays_nothing()
    {
        var go = new GameObject("audio");
        go.AddComponent<AudioSource>();
        AudioShotsManager shots = go.AddComponent<AudioShotsManager>();
        AudioClip first = AudioSynth.Pop("first");
        shots._shots.Add(new Shot(ShotType.HUMAN_PICKUP, first));
        shots._shots.Add(new Shot(ShotType.HUMAN_PICKUP, AudioSynth.Pop("second")));
        AudioSystem sounds = AudioSystem.Current;
        shots.Play(ShotType.HUMAN_PICKUP);
        shots.Play(ShotType.TITAN_ATTACK);
        // Two Play calls leave one request, so the type without a clip queued nothing; the
        // dequeued clip then shows that list order decides between two clips of one type.
        Assert.Equal(1, sounds.RequestedCount);
        Assert.True(sounds.TryDequeue(out AudioPlayRequest request));
        Assert.Same(first, request.Clip);
    }

    /// <summary>
    /// Builds a set of three chunks at local x = 0, 1 and 2, all at height 1. The bodies start
    /// kinematic, so they hold their places until the set is used. CollectChunks is called last,
    /// once every chunk has its parent, position and body.
    /// </summary>
    private static Template DebrisTemplate(BuildingType type) => new($"debris-{type}", () =>
    {
        var root = new GameObject("debris");
        for (int i = 0; i < 3; i++)
        {
            var chunk = new GameObject($"chunk{i}");
            chunk.Transform.SetParent(root.Transform, false);
            chunk.Transform.LocalPosition = new Vector3(i, 1f, 0f);
            chunk.AddComponent<BoxCollider>();
            Rigidbody rb = chunk.AddComponent<Rigidbody>();
            rb.Mass = 2f;
            rb.IsKinematic = true;
        }
        DestructedBuilding set = root.AddComponent<DestructedBuilding>();
        set._buildingType = type;
        set.CollectChunks();
        return root;
    });

    [Fact]
    public void Debris_sets_are_prepared_made_on_demand_and_requeued_reassembled()
    {
        DestructedBuildingPool pool = new GameObject("debris-pool").AddComponent<DestructedBuildingPool>();
        // The count and the templates must be in place before the step below, in which the pool
        // prepares its sets.
        pool._initialCount = 2;
        foreach (BuildingType type in Enum.GetValues<BuildingType>())
        {
            pool._templates.Add((type, DebrisTemplate(type)));
        }
        Host.StepFixed(1);
        Assert.Equal(2, pool.QueuedCount(BuildingType.ROUND));

        // Two sets come from the queue and the third is made on demand, since only two were
        // prepared.
        DestructedBuilding[] sets = [pool.Get(BuildingType.ROUND)!, pool.Get(BuildingType.ROUND)!, pool.Get(BuildingType.ROUND)!];
        Assert.Equal(3, sets.Distinct().Count());
        Assert.Equal(0, pool.QueuedCount(BuildingType.ROUND));
        // The template gives each chunk a mass of 2, but the sets handed out carry 20.
        Assert.All(sets, s => Assert.All(s.Chunks, c => Assert.Equal(20f, c.rb.Mass)));

        var building = new GameObject("building");
        building.Transform.Position = new Vector3(10f, 0f, 0f);
        foreach (DestructedBuilding set in sets)
        {
            set.Destruct(building, 1f);
        }
        Assert.True(sets[0].GameObject.ActiveSelf);
        Host.StepFixed(10);
        // This chunk sits furthest out on the positive X side of its set, so a push away from the
        // centre shows as a positive X velocity.
        ChunkData far = sets[0].Chunks[2];
        Assert.True(far.rb.Velocity.X > 0f, "chunks are pushed away from the centre");
        Host.StepFixed(45);
        // After 55 fixed steps in all, the extra set has joined the queue too, which now holds 3
        // instead of the initial 2.
        Assert.Equal(3, pool.QueuedCount(BuildingType.ROUND));
        Assert.All(sets, s =>
        {
            Assert.False(s.GameObject.ActiveSelf);
            // A set must come back as it was built, with chunks at their recorded local places,
            // kinematic and at rest, or the next use would start from scattered or moving pieces.
            Assert.All(s.Chunks, c =>
            {
                Assert.Equal(c.pos, c.rb.Transform.LocalPosition);
                Assert.True(c.rb.IsKinematic);
                Assert.Equal(Vector3.Zero, c.rb.Velocity);
            });
        });
    }

    /// <summary>
    /// Works from particle systems up to their root objects, because a copy may hold several
    /// systems; the Contains check lists such a copy once. Copies waiting in the pool are not
    /// found.
    /// </summary>
    private static List<GameObject> FindActive(Pool pool)
    {
        var result = new List<GameObject>();
        foreach (ParticleSystem ps in GameObject.FindObjectsOfType<ParticleSystem>())
        {
            GameObject root = ps.Transform.Root.GameObject;
            if (pool.Owns(root) && !result.Contains(root))
            {
                result.Add(root);
            }
        }
        return result;
    }
}
