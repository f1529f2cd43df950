/*
 * Punches props through DoEat and checks whether they give way, who is heard doing it, where they
 * fly, when they come back and how they leave the registry. Each test builds its own car with
 * MakeItem and its giants with MakeGiant, calls DoEat, then advances fixed steps of 0.02 s and
 * reads the item's transform, collider and IsPunched. The registry behind EatableManager.Get() is
 * shared, so the lookups go by each item's own GameObject.
 */
using System.Numerics;
using CityGiants.Engine.Audio;
using CityGiants.Engine.Core;
using CityGiants.Engine.Physics;
using CityGiants.Game.City;
using CityGiants.Game.Eatables;
using CityGiants.Game.Giants;
using CityGiants.Game.Tests.City;

namespace CityGiants.Game.Tests.Eatables;

public sealed class InteractableItemTests : CityTestScene
{
    /// <summary>
    /// The item is added last, when position and collider are already in place; the return test
    /// expects it back at exactly this position.
    /// </summary>
    private static InteractableItem MakeItem(Vector3 position)
    {
        var go = new GameObject("car") { Tag = "Eatable" };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        return go.AddComponent<InteractableItem>();
    }

    /// <summary>
    /// Registers the city's shots and hands back the system that collects play requests, so tests
    /// count requests instead of listening for sound.
    /// </summary>
    private static AudioSystem Sounds()
    {
        var go = new GameObject("audio");
        go.AddComponent<AudioSource>();
        go.AddComponent<AudioShotsManager>()._shots.AddRange(CityEffects.Shots());
        return AudioSystem.Current;
    }

    [Fact]
    public void A_level_one_giant_cannot_punch_a_prop()
    {
        InteractableItem item = MakeItem(new Vector3(5f, 0f, 0f));
        GiantController small = MakeGiant<GiantController>(Vector3.Zero, level: 1);
        Assert.False(item.DoEat(small, 1, 1, Vector3.Zero));
        // Ten steps give a wrongly accepted punch time to show up as movement.
        Host.StepFixed(10);
        Assert.Equal(new Vector3(5f, 0f, 0f), item.Transform.Position);
        Assert.True(item.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void Only_the_player_punching_plays_the_attack_sound()
    {
        AudioSystem sounds = Sounds();
        GiantController rival = MakeGiant<GiantController>(Vector3.Zero, level: 2);
        PlayerController player = MakeGiant<PlayerController>(new Vector3(0f, 0f, 50f), level: 2);
        // The rival's punch must succeed, otherwise the zero requests below would prove nothing.
        Assert.True(MakeItem(new Vector3(5f, 0f, 0f)).DoEat(rival, 2, 1, Vector3.Zero));
        Assert.Equal(0, sounds.RequestedCount);
        Assert.True(MakeItem(new Vector3(5f, 0f, 50f)).DoEat(player, 2, 1, Vector3.Zero));
        Assert.Equal(1, sounds.RequestedCount);
        Assert.True(sounds.TryDequeue(out AudioPlayRequest played));
        Assert.Equal("TitanAttack", played.Clip.Name);
    }

    [Fact]
    public void A_punched_prop_rises_away_and_returns_at_a_twenty_second_mark_with_the_player_away()
    {
        PlayerController player = MakeGiant<PlayerController>(new Vector3(0f, 0f, 10f), level: 2);
        InteractableItem item = MakeItem(new Vector3(5f, 0f, 0f));
        Assert.True(item.DoEat(player, 2, 1, Vector3.Zero));
        Assert.False(item.GetComponent<Collider>()!.Enabled);
        Host.StepFixed(200);
        Vector3 p = item.Transform.Position;
        // The prop climbs one unit a step, so 200 steps (4 s) put it near 200.
        Assert.InRange(p.Y, 199f, 201f);
        // Drifts away from the player (at 0, 0, 10) as fast as it rises: n = (5, 0, -10) / |…|.
        Assert.InRange(p.X, 5f + 200f * 0.447f - 1f, 5f + 200f * 0.447f + 1f);
        Assert.InRange(p.Z, -200f * 0.894f - 1f, -200f * 0.894f + 1f);
        // 200 + 800 steps of 0.02 s make 20 s, the first moment a return is possible. The player
        // is about 11 from the prop's home, so it stays away.
        Host.StepFixed(800);
        Assert.True(item.IsPunched, "player within 30 at the 20 s mark");
        // Now about 40 from the prop's home at (5, 0, 0), outside the 30 that held it back.
        player.Transform.Position = new Vector3(0f, 0f, 40f);
        // Leaving the radius does not bring the prop back by itself. It waits for the next mark at
        // 40 s, so step 999 still finds it punched and step 1000 returns it.
        Host.StepFixed(999);
        Assert.True(item.IsPunched);
        Host.StepFixed(1);
        Assert.False(item.IsPunched);
        Assert.Equal(new Vector3(5f, 0f, 0f), item.Transform.Position);
        Assert.True(item.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void Despawn_twice_unregisters_once_and_unsupported_members_throw()
    {
        InteractableItem item = MakeItem(Vector3.Zero);
        Assert.Same(item, EatableManager.Get().GetEntity(item.GameObject));
        var other = MakeItem(new Vector3(9f, 0f, 0f));
        item.OnDespawn();
        // The second call must change nothing, and the other item's entry must survive both.
        item.OnDespawn();
        Assert.Null(EatableManager.Get().GetEntity(item.GameObject));
        Assert.Same(other, EatableManager.Get().GetEntity(other.GameObject));
        // Despawning takes the item out of the registry but does not mark it destroyed.
        Assert.False(((IEatableEntity)item).IsDestroyed);
        Assert.Throws<NotImplementedException>(() => item.GetGiantStats());
        Assert.Throws<NotImplementedException>(() => item.SetEatCooldown(1f));
    }
}
