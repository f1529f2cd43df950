/*
 * Checks which buildings turn see-through when they stand on the line from the camera to the
 * player. OcclusionScene sets up the camera, the player and the CameraDitherBuildings component;
 * the tests add buildings, advance fixed steps until a check is due, then read the renderers and
 * the Faded list. Checks run at intervals of 0.1 s, so a change in the scene shows only after
 * enough steps.
 */
using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Physics;
using CityGiants.Engine.Rendering;
using CityGiants.Game.City;
using CityGiants.Game.Feel;
using CityGiants.Game.Giants;
using CityGiants.Game.Tests.City;

namespace CityGiants.Game.Tests.Feel;

public sealed class CameraDitherBuildingsTests : CityTestScene
{
    private static bool IsFaded(Building b) => b.GetComponent<Renderer>()!.IsSeeThrough;

    /// <summary>
    /// The sight line runs along z from -20 to 20 at x = 0 and height 5, so a building's x decides
    /// whether it is in the way.
    /// </summary>
    private (CameraDitherBuildings Dither, PlayerController Player) OcclusionScene()
    {
        var cam = new GameObject("camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 5f, -20f);
        cam.AddComponent<Camera>();
        PlayerController player = MakeGiant<PlayerController>(new Vector3(0f, 5f, 20f));
        CameraDitherBuildings dither = new GameObject("dither").AddComponent<CameraDitherBuildings>();
        return (dither, player);
    }

    [Fact]
    public void A_building_in_the_way_fades_at_the_next_check_and_returns_when_the_line_is_clear()
    {
        (CameraDitherBuildings dither, PlayerController player) = OcclusionScene();
        Building between = MakeBuilding(new Vector3(0f, 0f, 0f));
        Building beyond = MakeBuilding(new Vector3(0f, 0f, 40f));
        Building aside = MakeBuilding(new Vector3(30f, 0f, 0f));
        // Single-precision steps of 0.02 add up to just under 0.1 after five, so the first check is the sixth step.
        Host.StepFixed(5);
        Assert.False(IsFaded(between), "no check before 0.1 s");
        Host.StepFixed(1);
        Assert.True(IsFaded(between));
        Assert.True(IsFaded(beyond), "beyond the player on the same line");
        Assert.False(IsFaded(aside));
        // Several more checks pass over the same two buildings; they must not be listed again.
        Host.StepFixed(50);
        Assert.Equal(2, dither.Faded.Count);

        // The line now slants: it crosses z = 0 at x = 15 and would reach z = 40 at x = 45, clear
        // of all three buildings.
        player.Transform.Position = new Vector3(30f, 5f, 20f);
        // Six steps are enough to reach the next check.
        Host.StepFixed(6);
        Assert.False(IsFaded(between));
        Assert.False(IsFaded(beyond));
        Assert.Empty(dither.Faded);
    }

    [Fact]
    public void Two_colliders_of_one_building_list_it_once_and_only_the_registered_one_counts()
    {
        (CameraDitherBuildings dither, _) = OcclusionScene();
        Building b = MakeBuilding(new Vector3(0f, 0f, -5f));
        var wing = new GameObject("wing") { Layer = 9 };
        wing.Transform.Position = new Vector3(0f, 0f, 5f);
        wing.AddComponent<BoxCollider>().Size = new Vector3(4f, 10f, 4f);
        // Ties the second collider to the same building, so a hit on either leads to b and Faded
        // must still hold it once.
        wing.AddComponent<BuildingColliderCulling>().building = b;
        Host.StepFixed(6);
        Assert.Same(b, Assert.Single(dither.Faded));
        Assert.Same(b, wing.GetComponent<BuildingColliderCulling>()!.Building);
    }
}
