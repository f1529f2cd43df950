using System.Numerics;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;
using CityGiants.Game.City;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Tests.City;

public sealed class BuildingTests : CityTestScene
{
    [Theory]
    [InlineData(new[] { 1, 1, 1, 1 }, new[] { true, true, true, false }, new[] { false, false, true, true })]
    [InlineData(new[] { 0 }, new[] { false }, new[] { false })]
    [InlineData(new[] { 4, 1 }, new[] { true, false }, new[] { true, true })]
    public void Hits_register_and_collapse_at_zero_health(int[] hits, bool[] registered, bool[] collapsedAfter)
    {
        Building b = MakeBuilding(new Vector3(10f, 0f, 10f));
        for (int i = 0; i < hits.Length; i++)
        {
            Assert.Equal(registered[i], b.TakeDamage(Vector3.Zero, hits[i]));
            Assert.Equal(collapsedAfter[i], b.IsCollapsed);
        }
    }

    [Fact]
    public void A_zero_hit_leaves_health_and_pose_alone()
    {
        Building b = MakeBuilding(new Vector3(10f, 0f, 10f));
        Assert.False(b.TakeDamage(Vector3.Zero, 0));
        Host.StepFrames(5);
        Assert.Equal(Building.BUILDINGS_HEALTH, b.Health);
        Assert.Equal(new Vector3(10f, 0f, 10f), b.Transform.Position);
    }

    [Fact]
    public void Point_lookup_takes_the_first_registered_standing_building()
    {
        Building first = MakeBuilding(new Vector3(0f, 0f, 0f), new Vector3(6f, 10f, 6f));
        Building second = MakeBuilding(new Vector3(1f, 0f, 1f), new Vector3(6f, 10f, 6f));
        var inBoth = new Vector3(1f, 2f, 1f);
        Assert.Same(first, Building.GetBuildingByPos(inBoth));
        first.TakeDamage(Vector3.Zero, 4);
        Assert.Same(second, Building.GetBuildingByPos(inBoth));
        Assert.Null(Building.GetBuildingByPos(new Vector3(50f, 2f, 50f)));
    }

    [Fact]
    public void Nearest_lookup_breaks_ties_by_registration_and_skips_the_fallen()
    {
        Assert.Null(Building.GetNearestBuilding(Vector3.Zero));
        Building east = MakeBuilding(new Vector3(10f, 0f, 0f));
        Building west = MakeBuilding(new Vector3(-10f, 0f, 0f));
        Assert.Same(east, Building.GetNearestBuilding(Vector3.Zero));
        east.TakeDamage(Vector3.Zero, 4);
        Assert.Same(west, Building.GetNearestBuilding(Vector3.Zero));
        west.TakeDamage(Vector3.Zero, 4);
        Assert.Null(Building.GetNearestBuilding(Vector3.Zero));
        Assert.Same(east, Building.GetBuildingByCollider(east._collider));
    }

    [Fact]
    public void Opacity_tints_every_slot_and_is_ignored_once_collapsed()
    {
        Building b = MakeBuilding(new Vector3(10f, 0f, 10f));
        b.SetOpacity(0.4f);
        Renderer r = b.GetComponent<Renderer>()!;
        var block = new MaterialPropertyBlock();
        for (int slot = 0; slot < 2; slot++)
        {
            block.Clear();
            r.GetPropertyBlock(block, slot);
            Color c = block.GetColor(ShaderProperty.AlbedoColor);
            Assert.Equal(0.46f, c.R, 4);
            Assert.Equal(1f, c.G, 4);
            Assert.Equal(1f, c.B, 4);
            Assert.Equal(0.4006f, c.A, 4);
        }
        Assert.True(r.IsSeeThrough);
        b.TakeDamage(Vector3.Zero, 4);
        Assert.False(r.IsSeeThrough);
        b.SetOpacity(0.4f);
        Assert.False(r.IsSeeThrough);
    }

    [Fact]
    public void Collapse_disables_collider_and_obstacle_and_rises_away()
    {
        Building b = MakeBuilding(new Vector3(10f, 0f, 0f));
        b.TakeDamage(new Vector3(0f, 0f, 0f), 4);
        Assert.False(b._collider!.Enabled);
        Assert.False(b.obstacle!.Enabled);
        Host.StepFixed(200);
        Vector3 p = b.Transform.Position;
        Assert.InRange(p.Y, 195f, 205f);
        Assert.True(p.X > 10f, "drifts away from the striker");
    }

    [Fact]
    public void Respawn_waits_for_a_ten_second_mark_with_the_player_more_than_forty_away()
    {
        PlayerController player = MakeGiant<PlayerController>(new Vector3(10f, 0f, 30f));
        Building b = MakeBuilding(new Vector3(10f, 0f, 0f));
        b.TakeDamage(Vector3.Zero, 4);
        Host.StepFixed(1500);
        Assert.True(b.IsCollapsed, "player within 40 for 30 s");
        player.Transform.Position = new Vector3(10f, 0f, 41f);
        Host.StepFixed(499);
        Assert.True(b.IsCollapsed, "waits for the next mark");
        Host.StepFixed(1);
        Assert.False(b.IsCollapsed);
        Assert.Equal(new Vector3(10f, 0f, 0f), b.Transform.Position);
        Assert.Equal(Building.BUILDINGS_HEALTH, b.Health);
        Assert.True(b._collider!.Enabled);
        Assert.True(b.obstacle!.Enabled);
    }
}
