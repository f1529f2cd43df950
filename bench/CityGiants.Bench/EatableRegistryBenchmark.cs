using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Game.Core;
using CityGiants.Game.Giants;

namespace CityGiants.Bench;

/// <summary>
/// The eatable registry at city size: 400 people, 60 props and 16 giants. A catch looks one object
/// up; a pooled person leaves and comes back; a radius search that finds nothing walks every entry.
/// Target: lookups and the leave/return cycle allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EatableRegistryBenchmark
{
    private HeadlessHost _host = null!;
    private EatableManager _registry = null!;
    private readonly List<StandIn> _entities = [];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1, rethrow: false);
        _registry = new EatableManager();
        for (int i = 0; i < 476; i++)
        {
            // Index ranges decide the type: 0 to 399 are people, 400 to 459 props and 460 to 475
            // giants.
            IEatableEntity.EATABLE_TYPE type = i < 400 ? IEatableEntity.EATABLE_TYPE.PEOPLE
                : i < 460 ? IEatableEntity.EATABLE_TYPE.INTERACTABLE
                : IEatableEntity.EATABLE_TYPE.GIANT;
            var entity = new StandIn(type, new Vector3(i % 40 * 3f, 0f, i / 40 * 3f));
            _registry.OnSpawn(entity.Object, entity);
            _entities.Add(entity);
        }
    }

    [Benchmark]
    public IEatableEntity? CatchLookup()
    {
        // 476 is a multiple of 7, so from 0 the index repeats after 68 lookups, touching people,
        // props and giants.
        _next = (_next + 7) % _entities.Count;
        return _registry.GetEntity(_entities[_next].Object);
    }

    [Benchmark]
    public void LeaveAndReturn()
    {
        // Wrapping at 400 keeps the pick among the people; as 7 and 400 share no factor, all of
        // them get their turn.
        _next = (_next + 7) % 400;
        StandIn person = _entities[_next];
        _registry.OnDespawn(person.Object);
        _registry.OnSpawn(person.Object, person);
    }

    /// <summary>
    /// Entities stand at x from 0 to 117, so a radius of 10 around x = -500 reaches none.
    /// </summary>
    [Benchmark]
    public IEatableEntity.EATABLE_TYPE FindInRadiusMiss() => _registry.FindInRadius(new Vector3(-500f, 0f, 0f), 10f).Type;

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private sealed class StandIn(IEatableEntity.EATABLE_TYPE type, Vector3 position) : IEatableEntity
    {
        /// <summary>
        /// Created once per entity, so spawn, despawn and lookup pass the same object. The nested
        /// initializer sets the position on the object's existing transform.
        /// </summary>
        public GameObject Object { get; } = new("entity") { Transform = { Position = position } };

        public bool IsDestroyed => false;

        public GiantStats? GetGiantStats() => null;

        public bool CanEat() => true;

        public void SetEatCooldown(float cooldown)
        {
        }

        public void SetDespawnInFarRadius(float cooldown, float radius)
        {
        }

        public bool DoEat(GiantController controller, int lvlDamage, int feedPoints, Vector3 posOf) => false;

        public void OnSpawn()
        {
        }

        public void OnDespawn()
        {
        }

        public IEatableEntity.EATABLE_TYPE GetEatableType() => type;

        public Transform GetTransform() => Object.Transform;
    }
}
