using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Pooling;
using CityGiants.Engine.Rendering;

namespace CityGiants.Game.City;

/// <summary>
/// Short particle effects — boom, punch, rock splinters and fire — at a position and size, from
/// pools whose copies are all made when the scene starts. When every copy of a kind is out, the
/// one handed out longest ago restarts at the new place.
/// </summary>
public sealed class BoomEffectPool : Behaviour
{
    private static BoomEffectPool? _instance;

    private Dictionary<GameObject, ParticleSystem> _particlesBoom = [];
    private Dictionary<GameObject, ParticleSystem> _particlesPunch = [];
    private Dictionary<GameObject, ParticleSystem> _particlesRockPunch = [];
    private Dictionary<GameObject, ParticleSystem> _particlesFire = [];

    // Scene data: the four effect pools.
    /// <summary>Copies of the boom effect.</summary>
    internal Pool? _poolBoomEffect;

    /// <summary>Copies of the punch effect.</summary>
    internal Pool? _poolPunchEffect;

    /// <summary>Copies of the rock-splinter effect.</summary>
    internal Pool? _rocksPunchEffect;

    /// <summary>Copies of the fire effect.</summary>
    internal Pool? _poolfireEffect;

    public static BoomEffectPool? Get() => _instance;

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        var emitters = new List<ParticleSystem>();
        int room = 0;
        int particles = 0;
        _particlesBoom = Prepare(_poolBoomEffect, emitters, ref room, ref particles);
        _particlesPunch = Prepare(_poolPunchEffect, emitters, ref room, ref particles);
        _particlesRockPunch = Prepare(_rocksPunchEffect, emitters, ref room, ref particles);
        _particlesFire = Prepare(_poolfireEffect, emitters, ref room, ref particles);
        // Every copy of every kind may play at once.
        RenderWorld registry = RenderWorld.Current;
        registry.ReserveParticleSystems(registry.ParticleSystems.Count + room, particles);
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    public void SpawnBoomParticle(Vector3 pos, float multiplier) => SpawnEffect(_poolBoomEffect, _particlesBoom, pos, 0.5f * multiplier, 4f);

    public void SpawnPunchParticle(Vector3 pos, float multiplier) => SpawnEffect(_poolPunchEffect, _particlesPunch, pos, 4f * multiplier, 2f);

    public void SpawnRockPunchParticle(Vector3 pos, float multiplier) => SpawnEffect(_rocksPunchEffect, _particlesRockPunch, pos, multiplier, 2f);

    public void SpawnFireParticle(Vector3 pos, float multiplier) => SpawnEffect(_poolfireEffect, _particlesFire, pos, multiplier, 10f);

    // Takes every copy out once and keeps it hidden; from then on the pool hands out copies that are
    // already out, so no effect ever makes an object.
    // Adds to room the emitters of the copies, children included, and to particles what they hold.
    private static Dictionary<GameObject, ParticleSystem> Prepare(Pool? pool, List<ParticleSystem> emitters, ref int room, ref int particles)
    {
        var map = new Dictionary<GameObject, ParticleSystem>(pool?.Capacity ?? 0);
        if (pool is null)
        {
            return map;
        }
        for (int i = 0; i < pool.Capacity; i++)
        {
            GameObject? copy = pool.Spawn();
            if (copy is null)
            {
                break;
            }
            ParticleSystem? emitter = copy.GetComponentInChildren<ParticleSystem>(true);
            emitters.Clear();
            copy.GetComponentsInChildren(emitters, includeInactive: true);
            room += emitters.Count;
            foreach (ParticleSystem e in emitters)
            {
                particles += e.MaxParticles;
            }
            copy.SetActive(false);
            if (emitter is not null)
            {
                map[copy] = emitter;
            }
        }
        return map;
    }

    private static void SpawnEffect(Pool? pool, Dictionary<GameObject, ParticleSystem> map, Vector3 pos, float scale, float lifetime)
    {
        GameObject? copy = pool?.Spawn(pos);
        if (copy is null)
        {
            return;
        }
        copy.Transform.LocalScale = Vector3.One * scale;
        copy.SetActive(true);
        if (map.TryGetValue(copy, out ParticleSystem? emitter))
        {
            emitter.Play();
        }
        pool!.Despawn(copy, lifetime);
    }
}
