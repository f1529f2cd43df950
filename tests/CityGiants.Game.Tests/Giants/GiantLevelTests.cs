/*
 * Tests what a giant's level controls: speed, catch radius, label, body form, animation and reach
 * against buildings, along with its colours, name panel and registration. Giants come from the
 * shared scene helpers, which feed them up to the wanted level, and the results are read back from
 * their components after stepping the host. SpeedAt and RadiusAt hold the expected formulas, which
 * a level gain follows only below level 20. Tests that need the new form in place first step 1.3
 * s, so that the transformation is over.
 */
using System.Numerics;
using CityGiants.Engine.Animation;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Navigation;
using CityGiants.Engine.Rendering;
using CityGiants.Engine.Timing;
using CityGiants.Game.City;
using CityGiants.Game.Giants;
using CityGiants.Game.Round;
using CityGiants.Game.Tests.Core;

namespace CityGiants.Game.Tests.Giants;

public sealed class GiantLevelTests : GiantTestScene
{
    /// <summary>
    /// Gives 4.4 at level 1 and 6.6 at level 3.
    /// </summary>
    private static float SpeedAt(int level) => 1.1f * (level + 3);

    /// <summary>
    /// Holds from level 2, where it adds 0.44 to the base; a giant still at level 1 has the plain
    /// CATCH_RADIUS.
    /// </summary>
    private static float RadiusAt(int level) => GiantBuilder.CATCH_RADIUS + 1.1f * 0.2f * level;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Each_level_sets_speed_catch_radius_label_and_the_animation_the_mover_drives(int level)
    {
        LandingGiant giant = Giant(Vector3.Zero, level);
        CharacterRigidBodyMover mover = giant.GetComponent<CharacterRigidBodyMover>()!;

        Assert.Equal(SpeedAt(level), giant.Speed, 4);
        Assert.Equal(level == 1 ? GiantBuilder.CATCH_RADIUS : RadiusAt(level), giant.CatchSphere!.Radius, 4);
        Assert.Equal(level == 1 ? "Lv.1" : $"Lv.{level}", giant.lvlText!.Text);
        // The mover drives one of two animators: the shader one for the level-1 body, the giant's
        // Animator for higher levels. The other must be null, or two animations would be driven at
        // once.
        Assert.Equal(level == 1, mover.ShaderAnimator is not null);
        Assert.Equal(level == 1 ? null : giant.GetComponent<Animator>(), mover.KinetAnimator);
    }

    [Fact]
    public void A_rival_walked_by_its_agent_gets_its_speed_there()
    {
        // The agent template has no mover, so the level's speed has to reach the NavMeshAgent
        // instead.
        LandingGiant rival = Giant(Vector3.Zero, 3, AgentGiant);

        Assert.Null(rival.GetComponent<CharacterRigidBodyMover>());
        Assert.Equal(SpeedAt(3), rival.GetComponent<NavMeshAgent>()!.Speed, 4);
        Assert.Equal(SpeedAt(3), rival.Speed, 4);
    }

    [Fact]
    public void From_level_twenty_a_level_gain_changes_only_the_label_and_the_protection()
    {
        LandingGiant giant = Giant(Vector3.Zero, 19);
        int form = giant.giantTransformer!.FormIndex;
        // Moves the clock on from the gains up to level 19, so the InvincibleSince check below can
        // only pass if level 20 stamped a new time.
        PastProtection();

        LevelUp(giant, 20);

        Assert.Equal("Lv.20", giant.lvlText!.Text);
        Assert.Equal(SpeedAt(19), giant.Speed, 4);
        Assert.Equal(RadiusAt(19), giant.CatchSphere!.Radius, 4);
        Assert.Equal(form, giant.giantTransformer.FormIndex);
        Assert.Equal(Time.TimeSinceLevelLoad, giant.InvincibleSince);

        LevelUp(giant, 21);
        Assert.Equal("Lv.21", giant.lvlText.Text);
        Assert.Equal(SpeedAt(19), giant.Speed, 4);

        // A loss recomputes speed and radius from the new level even above 19. Dropping from 21 to
        // 20 thus raises speed from 1.1 * 22 = 24.2 to 1.1 * 23 = 25.3. Lose compares no levels,
        // so a level-2 winner will do.
        giant.Lose(new Vector3(0f, 0f, -10f), Giant(new Vector3(50f, 0f, 0f), 2));
        Assert.Equal(20, giant.Stats.Level);
        Assert.Equal(SpeedAt(20), giant.Speed, 4);
        Assert.Equal(RadiusAt(20), giant.CatchSphere.Radius, 4);
    }

    [Fact]
    public void Eating_fills_the_progress_bar_and_a_level_gain_empties_it()
    {
        LandingGiant giant = Giant(Vector3.Zero);

        giant.Eat();

        // Feed points start at 1, so one meal makes 2 of 21. Nineteen more reach 21, which gains
        // the level and sets the points back to 0.
        Assert.Equal(2f / 21f, giant.ProgressBar!.FillAmount, 5);
        for (int i = 0; i < 19; i++)
        {
            giant.Eat();
        }
        Assert.Equal(2, giant.Stats.Level);
        Assert.Equal(0f, giant.ProgressBar.FillAmount);
        Assert.Equal("Lv.2", giant.lvlText!.Text);
    }

    [Theory]
    [InlineData(2, 3f, true)]
    [InlineData(2, 4f, true)]
    [InlineData(2, 5f, false)] // a level-2 giant probes only distances 3 and 4
    [InlineData(3, 5f, true)]
    [InlineData(2, 2f, false)] // the probe starts at distance 3
    [InlineData(1, 3f, false)] // level 1 punches no building
    public void A_giant_punches_the_building_its_level_reaches_every_half_second(int level, float distance, bool punched)
    {
        LandingGiant giant = Giant(Vector3.Zero, level);
        Host.StepSeconds(1.3f); // the new form and its state machine are in place
        // A thin building whose box holds only the probe point at this distance, 2 units up.
        Building building = MakeBuilding(new Vector3(0f, 0f, distance), new Vector3(2f, 10f, 0.4f));
        // Long enough for one punch at the half-second beat but not for two, hence exactly one hit
        // point lost.
        Host.StepSeconds(0.6f);

        Assert.Equal(punched, giant.IsAttackingBuilding);
        Assert.Equal(punched ? Building.BUILDINGS_HEALTH - 1 : Building.BUILDINGS_HEALTH, building.Health);
        if (level >= 2)
        {
            Assert.Equal(punched, giant.GetComponent<Animator>()!.GetBool("Punch"));
        }
    }

    [Fact]
    public void The_punch_that_takes_a_building_s_last_hit_point_is_told_once_as_the_giant_s_felled_building()
    {
        LandingGiant giant = Giant(Vector3.Zero, 2);
        giant.GameObject.Name = "puncher";
        Host.StepSeconds(1.3f);
        using var heard = new HeardRoundEvents();
        Building building = MakeBuilding(new Vector3(0f, 0f, 3f), new Vector3(2f, 10f, 0.4f));

        // With one punch each half second, this leaves the building on its last hit point. The
        // extra 0.1 s lets the last of these punches land without reaching the next, so nothing
        // may have been reported yet.
        Host.StepSeconds(0.5f * (Building.BUILDINGS_HEALTH - 1) + 0.1f);
        Assert.Empty(heard.Lines);
        Host.StepSeconds(3f); // the last hit, then punches at nothing while the building is down

        Assert.True(building.IsCollapsed);
        Assert.Equal(["puncher felled a building"], heard.Lines);
    }

    [Fact]
    public void The_body_takes_the_giant_colour_slot_by_slot_except_materials_named_another()
    {
        var go = new GameObject("giant");
        // The giant stays inactive until its whole hierarchy exists, so the controller finds every
        // renderer when it starts. The form below remains inactive even then, which checks that
        // hidden bodies are coloured too.
        go.SetActive(false);
        GiantController giant = go.AddComponent<GiantController>();
        var inactive = new GameObject("form");
        inactive.Transform.SetParent(go.Transform, false);
        SkinnedMeshRenderer skinned = inactive.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMaterials = [new Material("Skin", Color.White), new Material("Another Eye", Color.Black)];
        inactive.SetActive(false);
        var baked = new GameObject("Body baked");
        baked.Transform.SetParent(go.Transform, false);
        MeshRenderer bakedRenderer = baked.AddComponent<MeshRenderer>();
        var shared = new Material("Skin", Color.White);
        bakedRenderer.SharedMaterial = shared;
        var prop = new GameObject("hat");
        prop.Transform.SetParent(go.Transform, false);
        MeshRenderer plain = prop.AddComponent<MeshRenderer>();
        plain.SharedMaterials = [new Material("Another Gold", Color.Yellow), new Material("Felt", Color.White)];
        go.SetActive(true);
        Host.StepFixed(1);
        Color c = giant.Stats.Color;

        // One block serves for all the reads: each GetPropertyBlock replaces its contents, so
        // IsEmpty speaks only for the slot just read.
        var block = new MaterialPropertyBlock();
        skinned.GetPropertyBlock(block, 0);
        Assert.Equal(c, block.GetColor("_BaseColor"));
        skinned.GetPropertyBlock(block, 1);
        Assert.True(block.IsEmpty);
        plain.GetPropertyBlock(block, 0);
        Assert.True(block.IsEmpty);
        plain.GetPropertyBlock(block, 1);
        Assert.Equal(c, block.GetColor("_BaseColor"));
        // The baked body takes the colour on its own material instance instead of a property
        // block. The shared material must stay white, since writing to it would tint whatever else
        // uses it.
        Assert.Equal(c, bakedRenderer.GetMaterial(0).Color);
        Assert.Equal(Color.White, shared.Color);
    }

    [Fact]
    public void The_name_panel_turns_with_the_game_camera_and_the_bars_take_the_giant_colour()
    {
        var manager = new GameObject("round");
        // Inactive while the rig is assigned, so the manager already has its camera when it wakes.
        manager.SetActive(false);
        GameManager round = manager.AddComponent<GameManager>();
        VirtualCamera rig = new GameObject("rig").AddComponent<VirtualCamera>();
        round.gameCamrigVCamera = rig;
        manager.SetActive(true);
        // Set after the manager wakes, so the following steps run at normal speed whatever waking
        // did to the time scale.
        Time.TimeScale = 1f;
        // A rotation far from the identity, so an unturned panel can't pass the angle check.
        rig.Transform.Rotation = VectorMath.Euler(35f, 20f, 0f);

        LandingGiant giant = Giant(Vector3.Zero);
        Host.StepFrames(1);

        RotationConstraint panel = giant.upperCanvasC!;
        Assert.Equal(1, panel.SourceCount);
        Assert.Same(rig.Transform, panel.GetSource(0).SourceTransform);
        Assert.True(VectorMath.Angle(rig.Transform.Rotation, panel.Transform.Rotation) < 0.5f);
        Assert.Equal(giant.Stats.Name, giant.nameText!.Text);
        Assert.Equal(giant.Stats.Color, giant.ProgressBar!.Color);
        Assert.Equal(giant.Stats.Color, giant.circularImage!.Color);
    }

    [Fact]
    public void A_giant_unregisters_when_destroyed_and_refuses_far_despawning()
    {
        LandingGiant giant = Giant(Vector3.Zero);
        Assert.Same(giant, EatableManager.Get().GetEntity(giant.GameObject));
        Assert.Throws<NotImplementedException>(() => giant.SetDespawnInFarRadius(1f, 10f));

        GameObject.Destroy(giant.GameObject);
        // Destroy takes effect during the frame, so the registry can only be checked after this
        // step.
        Host.StepFrames(1);

        Assert.Null(EatableManager.Get().GetEntity(giant.GameObject));
    }
}
