using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Physics;
using CityGiants.Engine.Rendering;
using CityGiants.Game.City;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Tests.City;

public sealed class CityServicesTests : CityTestScene
{
    /// <summary>
    /// The limit is exclusive: at exactly 50 the object stays on, and at 50.01 it goes off.
    /// </summary>
    [Theory]
    [InlineData(50f, false)]
    [InlineData(50.01f, true)]
    public void Background_objects_switch_off_beyond_fifty_units(float distance, bool culled)
    {
        PlayerController player = MakeGiant<PlayerController>(Vector3.Zero);
        var prop = new GameObject("prop");
        prop.Transform.Position = new Vector3(distance, 0f, 0f);
        ParticleSystem smoke = prop.AddComponent<ParticleSystem>();
        BackgroundLogicController culling = prop.AddComponent<BackgroundLogicController>();
        culling._components = [smoke];
        // Checks come every half second, which is 25 steps. After 24 steps even the distant object
        // must still be on.
        Host.StepFixed(24);
        Assert.False(culling.IsCulled);
        Host.StepFixed(1);
        Assert.Equal(culled, culling.IsCulled);
        Assert.Equal(!culled, smoke.Enabled);
        // Putting the player on the prop makes the distance zero, so the check at step 50 must
        // switch the smoke back on in the culled case and leave it on in the other.
        player.Transform.Position = new Vector3(distance, 0f, 0f);
        Host.StepFixed(25);
        Assert.False(culling.IsCulled);
        Assert.True(smoke.Enabled);
    }

    /// <summary>
    /// Cullers are stepped by the scene's ticker, not by steps of their own: each still counts its
    /// own half seconds from its own first step, stands still while switched off, and one made late
    /// or switched off for good neither blocks nor shifts the others.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 25)]
    [InlineData(10, 0, 35)]
    [InlineData(0, 10, 35)]
    [InlineData(7, 5, 37)]
    public void Each_culler_checks_on_its_own_clock_while_it_is_switched_on(int madeAfter, int offFor, int checkStep)
    {
        // The player stays at the origin while the cullers stand 60, 70 and 80 units away, so each
        // culler's first check must cull it, and the moment of culling reveals its clock.
        MakeGiant<PlayerController>(Vector3.Zero);
        BackgroundLogicController early = Culler(new Vector3(60f, 0f, 0f));
        BackgroundLogicController gone = Culler(new Vector3(70f, 0f, 0f));
        Host.StepFixed(madeAfter);
        BackgroundLogicController late = Culler(new Vector3(80f, 0f, 0f));
        // Destroyed while its neighbours remain, so the ticker has to carry on past a culler that
        // has gone.
        GameObject.Destroy(gone.GameObject);
        if (offFor > 0)
        {
            // Steps taken while the object is inactive must not count. In the last case 7 steps
            // pass before it is made, 5 while it is off and 25 while it runs, which gives step 37.
            late.GameObject.SetActive(false);
            Host.StepFixed(offFor);
            late.GameObject.SetActive(true);
        }

        // The late one checks first at step checkStep after the start (counting the steps before it).
        Host.StepFixed(checkStep - madeAfter - offFor - 1);
        Assert.False(late.IsCulled);
        Host.StepFixed(1);
        Assert.True(late.IsCulled);
        // Every case ends at step 25 or later, so the first culler has had its check by now.
        Assert.True(early.IsCulled, "the first culler checked at step 25");
    }

    /// <summary>
    /// The particle system is handed over before any step runs, so the first check already has
    /// something to switch.
    /// </summary>
    private static BackgroundLogicController Culler(Vector3 position)
    {
        var prop = new GameObject("prop");
        prop.Transform.Position = position;
        BackgroundLogicController culler = prop.AddComponent<BackgroundLogicController>();
        culler._components = [prop.AddComponent<ParticleSystem>()];
        return culler;
    }

    [Fact]
    public void Culling_looks_only_at_its_checks_and_touches_behaviours_only_on_a_change()
    {
        PlayerController player = MakeGiant<PlayerController>(Vector3.Zero);
        var prop = new GameObject("prop");
        prop.Transform.Position = new Vector3(40f, 0f, 0f);
        ParticleSystem smoke = prop.AddComponent<ParticleSystem>();
        BackgroundLogicController culling = prop.AddComponent<BackgroundLogicController>();
        culling._components = [smoke];

        // Out past 50 and back again between two checks: nothing happens.
        Host.StepFixed(20);
        // The distance becomes 70, past the limit, but only for steps 21 to 24, which fall between
        // checks.
        player.Transform.Position = new Vector3(-30f, 0f, 0f);
        Host.StepFixed(4);
        Assert.False(culling.IsCulled);
        Assert.True(smoke.Enabled);
        player.Transform.Position = Vector3.Zero;
        // This is step 25, the first check, and it sees the player back at 40 units.
        Host.StepFixed(1);
        Assert.False(culling.IsCulled);
        Assert.True(smoke.Enabled);

        // Switched off by someone else while the player stays near: left as it is.
        smoke.Enabled = false;
        // Two more checks pass with the object still in range. As its culled state does not
        // change, they must not turn the smoke on again.
        Host.StepFixed(50);
        Assert.False(smoke.Enabled);
    }

    /// <summary>
    /// The collider is expected on at level one only; level seven shows that the rule holds for
    /// later levels and not just at the change to two.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(7, false)]
    public void Trees_become_passable_from_player_level_two(int level, bool solid)
    {
        TreesManager trees = new GameObject("trees").AddComponent<TreesManager>();
        for (int i = 0; i < 3; i++)
        {
            trees._treeColliders.Add(new GameObject($"tree{i}").AddComponent<CapsuleCollider>());
        }
        // The manager must be reachable through its static accessor as soon as it has been added,
        // before any step.
        Assert.Same(trees, TreesManager.Get());
        trees.OnPlayerLevelUp(level);
        Assert.All(trees._treeColliders, c => Assert.Equal(solid, c.Enabled));
    }
}
