/*
 * Pins down the registry that maps game objects to eatable entities: the order of its entries,
 * reuse of freed places, search by radius, and double registration or removal. Most tests fill a
 * private registry through Add with StandIn entities, which have only a name, a kind and a
 * position. The last one uses the shared registry from EatableManager.Get(), because a real giant
 * registers itself there. The host supplies the log sink and the frame steps.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Hosting;
using CityGiants.Game.Giants;
using static CityGiants.Game.Giants.IEatableEntity;

namespace CityGiants.Game.Tests.Giants;

public sealed class EatableManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    // A fresh registry per test: the game's own one lives for the whole process.
    private readonly EatableManager _registry = new();

    public void Dispose() => _host.Dispose();

    /// <summary>An entity of a given kind standing at a given place.</summary>
    private sealed class StandIn(string name, EATABLE_TYPE type, Vector3 position) : IEatableEntity
    {
        /// <summary>
        /// The nested initializer sets the position on the transform the new object already has.
        /// </summary>
        public GameObject Object { get; } = new(name) { Transform = { Position = position } };

        public bool IsDestroyed => false;

        /// <summary>
        /// Throws, as do the two setters below, so a registry that began to call them would fail
        /// these tests.
        /// </summary>
        public GiantStats? GetGiantStats() => throw new NotImplementedException();

        public bool CanEat() => true;

        public void SetEatCooldown(float cooldown) => throw new NotImplementedException();

        public void SetDespawnInFarRadius(float cooldown, float radius) => throw new NotImplementedException();

        public bool DoEat(GiantController controller, int lvlDamage, int feedPoints, Vector3 posOf) => false;

        public void OnSpawn()
        {
        }

        public void OnDespawn()
        {
        }

        public EATABLE_TYPE GetEatableType() => type;

        public Transform GetTransform() => Object.Transform;

        /// <summary>
        /// Shows entities by name when a list comparison fails.
        /// </summary>
        public override string ToString() => Object.Name;
    }

    /// <summary>
    /// Registers under the entity's own object and returns the entity, so tests can compare by
    /// reference and remove it later.
    /// </summary>
    private StandIn Add(string name, EATABLE_TYPE type = EATABLE_TYPE.PEOPLE, Vector3 position = default)
    {
        var entity = new StandIn(name, type, position);
        _registry.OnSpawn(entity.Object, entity);
        return entity;
    }

    [Fact]
    public void Giants_come_back_as_a_fresh_list_in_registration_order()
    {
        StandIn g1 = Add("g1", EATABLE_TYPE.GIANT);
        Add("p1");
        StandIn g2 = Add("g2", EATABLE_TYPE.GIANT);
        Add("car", EATABLE_TYPE.INTERACTABLE);
        Add("p2");
        StandIn g3 = Add("g3", EATABLE_TYPE.GIANT);

        List<IEatableEntity> giants = _registry.GetGiants();
        // People and the car registered in between are left out, and the giants keep their
        // relative order.
        Assert.Equal<IEatableEntity>([g1, g2, g3], giants);

        _registry.OnDespawn(g2.Object);
        // The list handed out earlier still holds three after g2 has left: it is a snapshot, so
        // callers may remove entries while going through it.
        Assert.Equal(3, giants.Count);
    }

    [Fact]
    public void A_registration_after_a_removal_takes_the_freed_place()
    {
        StandIn a = Add("A", EATABLE_TYPE.GIANT);
        StandIn b = Add("B", EATABLE_TYPE.GIANT);
        StandIn c = Add("C", EATABLE_TYPE.GIANT);

        _registry.OnDespawn(b.Object);
        StandIn d = Add("D", EATABLE_TYPE.GIANT);
        // D stands where B was, between A and C, and not at the end.
        Assert.Equal<IEatableEntity>([a, d, c], _registry.GetGiants());

        // Freed places are reused last-freed first.
        _registry.OnDespawn(a.Object);
        _registry.OnDespawn(c.Object);
        // A freed the first place and C then the third. E takes the third, freed last, and F the
        // first, which gives F, D, E.
        StandIn e = Add("E", EATABLE_TYPE.GIANT);
        StandIn f = Add("F", EATABLE_TYPE.GIANT);
        Assert.Equal<IEatableEntity>([f, d, e], _registry.GetGiants());
    }

    [Fact]
    public void FindInRadius_takes_the_first_in_registry_order_within_the_inclusive_bound()
    {
        // With nothing registered the answer is a null transform and NONE, not an exception.
        Assert.Equal((null, EATABLE_TYPE.NONE), _registry.FindInRadius(Vector3.Zero, 10f));

        Add("far", EATABLE_TYPE.INTERACTABLE, new Vector3(0f, 0f, 20f));
        // Exactly 10 from the origin, since 6² + 8² = 10², which tests the inclusive bound.
        StandIn edge = Add("edge", EATABLE_TYPE.GIANT, new Vector3(6f, 0f, 8f));
        Add("near", EATABLE_TYPE.PEOPLE, new Vector3(3f, 0f, 4f));

        // The nearer person, only 5 away, was registered later, so edge wins: the search stops at
        // the first match and does not look for the closest.
        Assert.Equal((edge.Object.Transform, EATABLE_TYPE.GIANT), _registry.FindInRadius(Vector3.Zero, 10f));
        // A slightly smaller radius drops edge, and the search goes on to the person.
        Assert.Equal(EATABLE_TYPE.PEOPLE, _registry.FindInRadius(Vector3.Zero, 9.99f).Type);
        Assert.Equal((null, EATABLE_TYPE.NONE), _registry.FindInRadius(new Vector3(0f, 50f, 0f), 10f));
    }

    [Fact]
    public void A_despawned_object_is_no_longer_found_and_removing_twice_is_harmless()
    {
        StandIn a = Add("A");
        Assert.Same(a, _registry.GetEntity(a.Object));

        _registry.OnDespawn(a.Object);
        _registry.OnDespawn(a.Object);

        // Count is checked as well, because a second removal that counted down again would leave
        // it below zero.
        Assert.Null(_registry.GetEntity(a.Object));
        Assert.Equal(0, _registry.Count);
    }

    [Fact]
    public void A_second_registration_of_an_object_keeps_the_first_entry_and_logs_one_line()
    {
        StandIn first = Add("twice");
        var second = new StandIn("other", EATABLE_TYPE.GIANT, Vector3.Zero);

        // Same object, different entity: the new one is refused, and the warning names the object.
        _registry.OnSpawn(first.Object, second);

        Assert.Same(first, _registry.GetEntity(first.Object));
        Assert.Equal(1, _registry.Count);
        Assert.Equal(1, _host.LogSink.Count(LogLevel.Warning, "twice"));

        // Registering the pair already held is accepted silently: no second warning and no second
        // entry.
        _registry.OnSpawn(first.Object, first);
        Assert.Equal(1, _host.LogSink.Count(LogLevel.Warning, "twice"));
        Assert.Equal(1, _registry.Count);
    }

    [Fact]
    public void A_giant_registers_itself_at_creation_and_leaves_when_destroyed()
    {
        EatableManager registry = EatableManager.Get();
        Assert.Same(registry, EatableManager.Get());
        // Adding the component is enough; the test makes no OnSpawn call of its own.
        var giant = new GameObject("giant").AddComponent<GiantController>();
        Assert.Same(giant, registry.GetEntity(giant.GameObject));

        GameObject.Destroy(giant.GameObject);
        // The removal is checked one frame after Destroy, and the destroyed giant's object still
        // serves as the lookup key.
        _host.StepFrames(1);

        Assert.Null(registry.GetEntity(giant.GameObject));
    }
}
