/*
 * Checks the built city against GameScenes.Layout, against a second load of itself, and in frames
 * where its trees sway. The first test wraps CityScene.Build in its own iterator to see the
 * progress values; the others load the registered GameScenes.CITY. Each test owns its host and
 * steps a few frames after loading where it reads what is drawn or posed. Those readings come
 * through the static RenderWorld.Current and AnimationSystem.Current, so they concern the world
 * that is current at that moment.
 */
using System.Collections;
using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Physics;
using CityGiants.Engine.Rendering;
using CityGiants.Game.Scenes;

namespace CityGiants.Game.Tests.Scenes;

public class CitySceneTests
{
    [Fact]
    public void City_objects_follow_the_layout_with_building_colliders_on_their_layers()
    {
        using var host = new HeadlessHost();
        var scene = new CityScene(GameScenes.Layout);
        var progress = new List<float>();
        // Hands each chunk on unchanged after noting its value, so the scene loads as it would
        // without the wrapper. The cast needs Build to yield boxed floats; a null or another type
        // would throw here.
        IEnumerator Recorded()
        {
            IEnumerator chunks = scene.Build();
            while (chunks.MoveNext())
            {
                progress.Add((float)chunks.Current!);
                yield return chunks.Current;
            }
        }
        host.World.Scenes.Register("recorded city", Recorded);
        host.LoadScene("recorded city");
        Assert.NotEmpty(progress);
        // Order gives a sorted sequence, so equality means progress never falls. Equal neighbours
        // pass: 0.2, 0.2, 0.5 is fine, while 0.5, 0.2 is not.
        Assert.Equal(progress.Order(), progress);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));

        Assert.Equal(GameScenes.Layout.Buildings.Count, scene.Buildings.Count);
        Assert.Equal(GameScenes.Layout.Trees.Count, scene.Trees.Count);
        Assert.Equal(GameScenes.Layout.Cars.Count, scene.Cars.Count);
        // Building i is compared with lot i, so the scene must keep its buildings in the layout's
        // order.
        for (int i = 0; i < scene.Buildings.Count; i++)
        {
            GameObject building = scene.Buildings[i];
            BuildingLot lot = GameScenes.Layout.Buildings[i];
            Assert.Equal(lot.Layer, building.Layer);
            BoxCollider? collider = building.GetComponent<BoxCollider>();
            Assert.NotNull(collider);
            // The collider stands on the ground and covers the body's height.
            Assert.InRange(collider.Bounds.Min.Y, lot.Center.Y - 0.01f, lot.Center.Y + 0.01f);
            // For a lot at height 0 with a body 12 high, the top must lie between 11.99 and 12.01.
            Assert.InRange(collider.Bounds.Max.Y, lot.Center.Y + lot.Height - 0.01f, lot.Center.Y + lot.Height + 0.01f);
            Assert.NotNull(building.GetComponent<MeshRenderer>());
        }
    }

    // Whatever keeps meshes by identity (render batches, the window's GPU copies) would keep one
    // more set of every mesh a load made anew.
    [Fact]
    public void A_city_loaded_again_draws_only_meshes_its_first_load_drew()
    {
        using var host = new HeadlessHost();
        GameScenes.Register();
        host.LoadScene(GameScenes.CITY);
        host.StepFrames(2);
        HashSet<Mesh> first = DrawnMeshes();

        // Going through the loading scene unloads the first city, so the second is built afresh
        // and not found still standing.
        host.LoadScene(GameScenes.LOADING_SCENE);
        host.LoadScene(GameScenes.CITY);
        host.StepFrames(2);

        // The difference is taken one way only: a mesh new to the second load fails, one that is
        // no longer drawn does not. Names are picked out to make the failure readable.
        Assert.Empty(DrawnMeshes().Except(first).Select(m => m.Name));
    }

    private static HashSet<Mesh> DrawnMeshes()
    {
        // Compared by reference, so a rebuilt mesh counts as a new one even when its contents are
        // the same.
        var meshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (RenderBatch batch in RenderWorld.Current.Batches)
        {
            // A batch can be present with nothing in it, and then its mesh is not drawn.
            if (batch.Count > 0)
            {
                meshes.Add(batch.Mesh);
            }
        }
        return meshes;
    }

    // Poses are applied only in frames that are drawn; what a giant bumps into must not move with them,
    // or a round in the window plays differently from the same round headless.
    [Fact]
    public void Swaying_trees_in_drawn_frames_leave_their_trunk_colliders_standing()
    {
        using var host = new HeadlessHost();
        GameScenes.Register();
        host.LoadScene(GameScenes.CITY);
        host.StepFrames(3);
        // As in a round: the city waits with time frozen until it starts.
        Engine.Timing.Time.TimeScale = 1f;
        CapsuleCollider[] trunks = [.. GameObject.FindObjectsOfType<CapsuleCollider>().Where(c => c.GameObject.Name.StartsWith("Tree ", StringComparison.Ordinal))];
        Assert.NotEmpty(trunks);
        Engine.Maths.Bounds[] before = [.. trunks.Select(t => t.Bounds)];
        int posed = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            host.StepFrames(1);
            // Stepping headless frames draws nothing, so the poses are applied by hand, as a drawn
            // frame would do. The returned counts are summed over the 40 frames.
            posed += Engine.Animation.AnimationSystem.Current.ApplyVisible(null);
        }
        // Without this the comparison below would pass even if no tree had moved.
        Assert.True(posed > 0, "nothing swayed");
        for (int i = 0; i < trunks.Length; i++)
        {
            Assert.Equal(before[i], trunks[i].Bounds);
        }
    }

    [Fact]
    public void Loaded_city_shows_the_start_crossing_under_a_sky_coloured_camera()
    {
        using var host = new HeadlessHost();
        GameScenes.Register();
        host.LoadScene(GameScenes.CITY);
        host.StepFrames(5);
        Camera? camera = Camera.Main;
        Assert.NotNull(camera);
        Assert.Equal(GameScenes.Layout.SkyColor, camera.BackgroundColor);
        Vector3 crossing = camera.WorldToScreenPoint(GameScenes.Layout.PlayerStart);
        // Z is the depth in front of the camera. It is checked before X and Y because a point
        // behind the camera can still project to coordinates within the screen.
        Assert.True(crossing.Z > 0f, "the start crossing is behind the camera");
        Assert.InRange(crossing.X, 0f, Screen.Width);
        Assert.InRange(crossing.Y, 0f, Screen.Height);
        // The camera looks down on it from above.
        Assert.True(camera.Transform.Position.Y > 5f);
        Assert.True(RenderWorld.Current.InstanceCount > 1000, $"only {RenderWorld.Current.InstanceCount} drawn pieces in the city");
    }
}
