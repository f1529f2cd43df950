/*
 * Tests how a giant finds things to eat: a trigger sphere reports entering bodies through
 * ObjectCatcher.OnFound, and the giant asks the matching registered entity through DoEat. Place
 * puts Bait objects in the scene, which record each question and give a fixed answer, so the tests
 * can check both what was asked and how the giant reacts. Physics runs only in Host.StepFixed, so
 * objects are placed first and stepped afterwards. Registered objects are noted in _registered,
 * which Dispose uses to clear the shared registry.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Physics;
using CityGiants.Game.Crowd;
using CityGiants.Game.Eatables;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Tests.Giants;

public sealed class CatchVolumeTests : GiantTestScene
{
    /// <summary>Something eatable that records who tried to eat it.</summary>
    private sealed class Bait(IEatableEntity.EATABLE_TYPE type, bool lets) : IEatableEntity
    {
        /// <summary>
        /// Holds the arguments of each DoEat call in order; an empty list means the giant never
        /// asked.
        /// </summary>
        public List<(GiantController Giant, int Level, int Feed, Vector3 At)> Tries { get; } = [];

        /// <summary>
        /// Set by Place once the game object exists, and needed before GetTransform is called.
        /// </summary>
        public Transform Pose { get; set; } = null!;

        public bool IsDestroyed => false;

        public GiantStats? GetGiantStats() => null;

        public bool CanEat() => true;

        public void SetEatCooldown(float cooldown)
        {
        }

        public void SetDespawnInFarRadius(float cooldown, float radius)
        {
        }

        public bool DoEat(GiantController controller, int lvlDamage, int feedPoints, Vector3 posOf)
        {
            Tries.Add((controller, lvlDamage, feedPoints, posOf));
            // The answer is fixed per bait: true plays something that gives way, false something
            // that stays put.
            return lets;
        }

        public void OnSpawn()
        {
        }

        public void OnDespawn()
        {
        }

        public IEatableEntity.EATABLE_TYPE GetEatableType() => type;

        public Transform GetTransform() => Pose;
    }

    private readonly List<GameObject> _registered = [];

    public override void Dispose()
    {
        // The registry lives for the process; take the baits out before the next test.
        foreach (GameObject go in _registered)
        {
            EatableManager.Get().OnDespawn(go);
        }
        base.Dispose();
    }

    /// <summary>
    /// Tag and registration can be left out separately, because a giant should ask only about
    /// objects that have both.
    /// </summary>
    private Bait Place(Vector3 at, IEatableEntity.EATABLE_TYPE type, bool lets, bool tagged = true, bool registered = true)
    {
        var go = new GameObject("bait") { Tag = tagged ? "Eatable" : "Untagged" };
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        var bait = new Bait(type, lets) { Pose = go.Transform };
        if (registered)
        {
            EatableManager.Get().OnSpawn(go, bait);
            _registered.Add(go);
        }
        return bait;
    }

    [Fact]
    public void The_catch_volume_reports_each_entering_body_once_to_every_subscriber_in_order()
    {
        var go = new GameObject("catcher");
        SphereCollider sphere = go.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 2f;
        // Without gravity the catcher stays where it is, so the body remains inside the sphere
        // during the steps.
        go.AddComponent<Rigidbody>().UseGravity = false;
        ObjectCatcher catcher = go.AddComponent<ObjectCatcher>();
        var heard = new List<string>();
        catcher.OnFound += c => heard.Add("first " + c.GameObject.Name);
        catcher.OnFound += c => heard.Add("second " + c.GameObject.Name);
        var body = new GameObject("body");
        // One unit from the centre, inside the radius of 2 from the first step.
        body.Transform.Position = new Vector3(1f, 0f, 0f);
        body.AddComponent<BoxCollider>();

        // Three steps with the body inside throughout must still give one report per subscriber; a
        // report on every step would lengthen the list.
        Host.StepFixed(3);

        Assert.Equal(["first body", "second body"], heard);
    }

    [Fact]
    public void A_giant_asks_what_enters_its_catch_volume_with_its_level_feed_and_position()
    {
        LandingGiant giant = Giant(Vector3.Zero, 2);
        // An unusual value, so that the feed passed to DoEat can be told apart from a default or
        // the level.
        giant.Stats.FeedPoints = 7;
        Bait prop = Place(new Vector3(0f, 0.5f, 1.5f), IEatableEntity.EATABLE_TYPE.INTERACTABLE, lets: true);
        Bait untagged = Place(new Vector3(1f, 0.5f, 1f), IEatableEntity.EATABLE_TYPE.INTERACTABLE, lets: true, tagged: false);
        // Tagged but unknown to the registry: it lies in reach, yet must add no boom to the count
        // below.
        Place(new Vector3(-1f, 0.5f, 1f), IEatableEntity.EATABLE_TYPE.INTERACTABLE, lets: true, registered: false);

        Host.StepFixed(2);

        (GiantController who, int level, int feed, Vector3 at) = Assert.Single(prop.Tries);
        Assert.Same(giant, who);
        Assert.Equal((2, 7, Vector3.Zero), (level, feed, at));
        Assert.Empty(untagged.Tries);
        Assert.Equal(1, Booms(2f)); // a prop knocked away: one boom at the eater's level
    }

    [Theory]
    [InlineData(IEatableEntity.EATABLE_TYPE.PEOPLE, true)] // people are taken without a punch
    [InlineData(IEatableEntity.EATABLE_TYPE.INTERACTABLE, false)] // a prop that stays puts no punch
    public void No_punch_without_a_knocked_prop_or_giant(IEatableEntity.EATABLE_TYPE type, bool lets)
    {
        Giant(Vector3.Zero, 2);
        Bait bait = Place(new Vector3(0f, 0.5f, 1.5f), type, lets);

        Host.StepFixed(2);

        // The bait must have been asked once, so the silence below comes from its kind or its
        // answer and not from a missed catch.
        Assert.Single(bait.Tries);
        Assert.Equal(0, Booms(2f));
    }

    [Fact]
    public void A_person_of_the_city_walking_into_the_catch_volume_is_eaten_without_blocking_the_giant()
    {
        LandingGiant giant = Giant(Vector3.Zero);
        // Starts 5 away, out of reach, so the first step proves that nothing is eaten at a
        // distance.
        GameObject person = Game.Scenes.WalkerFigures.Person.Create(new Vector3(0f, 0f, 5f));
        HumanController human = person.GetComponent<HumanController>()!;
        human.OnSpawn();
        // Registered outside Place, so it has to be noted by hand for Dispose to remove.
        _registered.Add(person);
        Host.StepFixed(1);
        Assert.Equal(0, giant.Stats.XP);

        person.Transform.Position = new Vector3(0f, 0f, 1f);
        Host.StepFixed(1);

        Assert.Equal(1, giant.Stats.XP);
        // The person's body must not push the giant, which stands exactly where it was.
        Assert.Equal(Vector3.Zero, giant.Transform.Position);
        Assert.Single(giant.giantTransformer!.Minions);
    }

    [Fact]
    public void A_flying_giant_asks_nothing()
    {
        LandingGiant giant = Giant(Vector3.Zero, 2);
        LandingGiant winner = Giant(new Vector3(-40f, 0f, 0f), 3);
        // Losing sends the giant flying, the state in which it must ignore what it touches.
        giant.Lose(winner.Transform.Position, winner);
        // Placed half a unit from the giant's current position, with a kind and an answer that
        // would allow eating, so only the flight can explain the empty list.
        Bait bait = Place(giant.Transform.Position + new Vector3(0.5f, 0.5f, 0f), IEatableEntity.EATABLE_TYPE.PEOPLE, lets: true);

        Host.StepFixed(2);

        Assert.Empty(bait.Tries);
    }
}
