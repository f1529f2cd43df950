/*
 * Checks how the render world groups renderers into batches by mesh, what it counts for them and
 * when it lets a batch go, along with the matrices and bounds renderers report. Tests make objects
 * through Make, change or destroy them, and read the batches of RenderWorld.Current through
 * CountIn and MadeOf. A batch's Count covers copies being drawn, while Made also includes hidden
 * ones. Switching off or changing a mesh shows at once, but the tests step a frame after Destroy
 * before they look again.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;
using CityGiants.Engine.Scenes;

namespace CityGiants.Engine.Tests.Rendering;

public sealed class RenderWorldTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static RenderWorld World => RenderWorld.Current;

    /// <summary>
    /// The object is active from the start, so the renderer is drawn as soon as it has its mesh;
    /// callers that want a hidden copy switch it off afterwards.
    /// </summary>
    private static MeshRenderer Make(string name, Mesh mesh)
    {
        MeshRenderer r = new GameObject(name).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        return r;
    }

    /// <summary>
    /// A mesh that has not been drawn may have no batch at all, which counts as zero here.
    /// </summary>
    private static int CountIn(Mesh mesh) => World.GetBatch(mesh)?.Count ?? 0;

    [Fact]
    public void A_batch_whose_mesh_two_whole_scenes_neither_made_nor_drew_is_dropped_with_notice()
    {
        // Scene "a" draws a mesh of its own each load, a shared box, and keeps a pooled copy of
        // another mesh made but never shown; scene "b" (a loading card) draws none of them.
        Mesh? own = null;
        // Made outside the scene builder, so each load of "a" makes copies of this same mesh,
        // unlike the "Quay" mesh, which is new each time.
        var pooled = new Mesh("Debris", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [Vector2.Zero, Vector2.Zero, Vector2.Zero], [0, 1, 2]);
        _host.World.Scenes.Register("a", () =>
        {
            own = new Mesh("Quay", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
                [Vector2.Zero, Vector2.Zero, Vector2.Zero], [0, 1, 2]);
            Make("ground", own);
            Make("box", Meshes.Box);
            Make("copy", pooled).GameObject.SetActive(false);
        });
        _host.World.Scenes.Register("b", () => Make("card", Meshes.Quad));
        var dropped = new List<string>();
        World.BatchDropped += m => dropped.Add(m.Name);

        _host.LoadScene("a");
        // The second load of "a" overwrites own, so the first mesh is held here to be asked about
        // later.
        Mesh firstOwn = own!;
        // The pooled mesh shown once, as a copy taken out in a round would be.
        MeshRenderer shown = Make("shown", pooled);
        _host.LoadScene("b");
        _host.LoadScene("a");
        // Only "b" has gone by whole without the first "Quay"; the second "a" has been loaded but
        // not yet left, so the batch must still be there.
        Assert.Empty(dropped);
        Assert.NotNull(World.GetBatch(firstOwn));

        _host.LoadScene("b");
        // Leaving the second "a" completes the second scene without that mesh. The box was drawn
        // there, the pooled mesh had a hidden copy made there, and the newer "Quay" belonged to
        // it, so those three batches stay.
        Assert.Equal(["Quay"], dropped);
        Assert.Null(World.GetBatch(firstOwn));
        Assert.NotNull(World.GetBatch(own!));
        Assert.NotNull(World.GetBatch(Meshes.Box));
        Assert.NotNull(World.GetBatch(pooled));
        Assert.DoesNotContain(World.Batches, b => b.Mesh == firstOwn);
        GC.KeepAlive(shown);
    }

    [Fact]
    public void Renderers_are_grouped_by_mesh_and_listed_only_while_drawn()
    {
        MeshRenderer a = Make("a", Meshes.Box);
        MeshRenderer b = Make("b", Meshes.Box);
        MeshRenderer c = Make("c", Meshes.Cone);
        Assert.Equal(2, CountIn(Meshes.Box));
        Assert.Equal(1, CountIn(Meshes.Cone));

        // Switching off the object and disabling the component are separate ways to leave the
        // batch, and both must take effect without a step.
        a.GameObject.SetActive(false);
        b.Enabled = false;
        Assert.Equal(0, CountIn(Meshes.Box));
        Assert.False(a.IsRegistered);

        a.GameObject.SetActive(true);
        // Changing the mesh of a drawn renderer moves it to the other batch. The box count is a
        // and c; b is still disabled.
        c.Mesh = Meshes.Box;
        Assert.Equal(2, CountIn(Meshes.Box));
        Assert.Equal(0, CountIn(Meshes.Cone));

        GameObject.Destroy(c.GameObject);
        _host.StepFrames(1);
        Assert.Equal(1, CountIn(Meshes.Box));
        // With c destroyed and b disabled, a is the single instance left, so it must sit in the
        // first slot.
        Assert.Same(a, World.GetBatch(Meshes.Box)!.Instances[0].Renderer);
        Assert.Equal(1, World.InstanceCount);
    }

    private static Mesh Triangle(string name) => new(
        name,
        [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ],
        [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
        [Vector2.Zero, Vector2.UnitX, Vector2.UnitY],
        [0, 2, 1]);

    // Batches are found by mesh id: many meshes made late (ids past the first table), a mesh never
    // drawn, and another world drawing the same mesh must each find their own batch or none.
    [Fact]
    public void Each_mesh_has_its_own_batch_in_each_world_however_many_meshes_there_are()
    {
        var meshes = new List<Mesh>();
        for (int i = 0; i < 150; i++)
        {
            meshes.Add(Triangle($"t{i}"));
        }
        Mesh neverDrawn = Triangle("never");
        for (int i = 0; i < meshes.Count; i++)
        {
            // Gives mesh i one, two or three renderers, so a lookup that lands on a neighbouring
            // batch shows up as a wrong count.
            for (int k = 0; k <= i % 3; k++)
            {
                Make($"r{i}.{k}", meshes[i]);
            }
        }
        RenderWorld first = World;
        // Making a second host makes its world the current one. The last mesh has 3 renderers in
        // the first world and 1 here, and the first mesh has no batch here.
        using (var other = new HeadlessHost())
        {
            Make("elsewhere", meshes[^1]);
            Assert.Equal(1, RenderWorld.Current.GetBatch(meshes[^1])!.Count);
            Assert.Null(RenderWorld.Current.GetBatch(meshes[0]));
        }
        // Makes the first host's world current again, because World and Make go through
        // RenderWorld.Current.
        _host.World.MakeCurrent();

        Assert.Same(first, World);
        for (int i = 0; i < meshes.Count; i++)
        {
            RenderBatch batch = World.GetBatch(meshes[i])!;
            Assert.Same(meshes[i], batch.Mesh);
            Assert.Equal(i % 3 + 1, batch.Count);
        }
        Assert.Null(World.GetBatch(neverDrawn));
        // Asking for the mesh that was never drawn must not have created a batch, so the total
        // stays at 150.
        Assert.Equal(meshes.Count, World.Batches.Count);
    }

    private static int MadeOf(Mesh mesh) => World.GetBatch(mesh)?.Made ?? 0;

    // A host sizes its drawing lists for every copy that exists, shown or hidden in a pool; a copy
    // destroyed before it was ever shown must leave the count as surely as one that was.
    [Fact]
    public void Made_counts_every_copy_of_a_mesh_shown_or_hidden_until_it_is_destroyed()
    {
        MeshRenderer shown = Make("shown", Meshes.Cone);
        var hidden = new GameObject("pooled");
        // Inactive before the component is added, so this renderer never wakes and yet has to be
        // counted in Made.
        hidden.SetActive(false);
        hidden.AddComponent<MeshRenderer>().Mesh = Meshes.Cone;
        MeshRenderer changed = Make("changed", Meshes.Cone);
        Assert.Equal(3, MadeOf(Meshes.Cone));
        Assert.Equal(2, CountIn(Meshes.Cone));

        // The count follows the renderer to its new mesh: cone falls from 3 to 2 and cylinder
        // becomes 1.
        changed.Mesh = Meshes.Cylinder;
        Assert.Equal((2, 1), (MadeOf(Meshes.Cone), MadeOf(Meshes.Cylinder)));

        GameObject.Destroy(hidden);
        _host.StepFrames(1);
        Assert.Equal(1, MadeOf(Meshes.Cone));
        GameObject.Destroy(shown.GameObject);
        // Destroys the component alone, not its object, which must lower the count in the same
        // way.
        GameObject.Destroy(changed);
        _host.StepFrames(1);
        Assert.Equal((0, 0), (MadeOf(Meshes.Cone), MadeOf(Meshes.Cylinder)));
    }

    // The city is built in the background while the old scene still runs: copies it makes hidden
    // then count when the old scene goes, and loading it again and again counts each copy once.
    [Fact]
    public void Copies_made_hidden_by_a_scene_built_in_the_background_count_once_however_often_it_loads()
    {
        // Shared by all three loads, so copies left over from an earlier city would push the count
        // past 5, to 10 after the second load.
        var debris = new Mesh("Debris", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [Vector2.Zero, Vector2.Zero, Vector2.Zero], [0, 1, 2]);
        _host.World.Scenes.Register("city", () =>
        {
            Make("street", Meshes.Box);
            for (int i = 0; i < 5; i++)
            {
                Make("copy", debris).GameObject.SetActive(false);
            }
        });
        _host.World.Scenes.Register("card", () => Make("card", Meshes.Quad));

        for (int load = 0; load < 3; load++)
        {
            _host.LoadScene("card");
            SceneLoadOperation op = _host.World.Scenes.LoadSceneAsync("city");
            // The limit of 20 steps turns a load that never finishes into a failed assertion
            // instead of an endless loop.
            for (int i = 0; i < 20 && !op.IsDone; i++)
            {
                _host.StepFrames(1);
            }
            Assert.True(op.IsDone);
            Assert.Equal(5, MadeOf(debris));
            Assert.Equal(0, CountIn(debris));
            Assert.Equal(1, MadeOf(Meshes.Box));
        }
    }

    [Fact]
    public void Particles_count_toward_their_mesh_at_their_capacity_once_the_system_has_run()
    {
        var go = new GameObject("rocks");
        go.SetActive(false);
        ParticleSystem rocks = go.AddComponent<ParticleSystem>();
        rocks.Mesh = Meshes.Sphere;
        rocks.MaxParticles = 12;
        // Having a mesh and a size is not enough; an emitter that has never been active adds
        // nothing to the batch.
        Assert.Equal(0, World.GetBatch(Meshes.Sphere)?.Particles ?? 0);

        go.SetActive(true);
        // Switched off again before the check: the capacity stays counted after the first
        // activation, even with nothing shown.
        go.SetActive(false);
        Assert.Equal(12, World.GetBatch(Meshes.Sphere)!.Particles);

        // Changed while the system is off; the check comes after it is switched on again, when 20
        // must replace 12 rather than be added to it.
        rocks.MaxParticles = 20;
        go.SetActive(true);
        Assert.Equal(20, World.GetBatch(Meshes.Sphere)!.Particles);
        rocks.Mesh = Meshes.Capsule;
        Assert.Equal((0, 20), (World.GetBatch(Meshes.Sphere)!.Particles, World.GetBatch(Meshes.Capsule)!.Particles));

        GameObject.Destroy(go);
        _host.StepFrames(1);
        Assert.Equal(0, World.GetBatch(Meshes.Capsule)!.Particles);
    }

    [Fact]
    public void Renderer_on_an_object_inactive_from_the_start_is_not_drawn()
    {
        var go = new GameObject("hidden");
        go.SetActive(false);
        go.AddComponent<MeshRenderer>().Mesh = Meshes.Sphere;
        Assert.Equal(0, CountIn(Meshes.Sphere));
        go.SetActive(true);
        Assert.Equal(1, CountIn(Meshes.Sphere));
    }

    [Fact]
    public void World_matrix_and_bounds_follow_the_pose_including_a_moving_parent()
    {
        var parent = new GameObject("block");
        MeshRenderer r = Make("tower", Meshes.Box);
        r.Transform.SetParent(parent.Transform, false);
        r.Transform.LocalScale = new Vector3(2f, 4f, 2f);
        r.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        // Taken before the parent moves, so the last assertion can show that a change above the
        // renderer also changes its matrix version.
        int before = r.Instances[0].MatrixVersion;

        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.Rotation = VectorMath.Euler(0f, 45f, 0f);

        Bounds b = r.Bounds;
        Assert.True(Vector3.Distance(new Vector3(10f, 2f, 0f), b.Center) < 1e-4f, $"centre {b.Center}");
        // The box, scaled to 2 × 4 × 2, has half sizes 1, 2 and 1. Turned by 45 degrees about the
        // vertical, it reaches cos 45° + sin 45° = √2 along X, while its height is unchanged.
        Assert.Equal(MathF.Sqrt(2f), b.Extents.X, 4);
        Assert.Equal(2f, b.Extents.Y, 4);
        // The top centre of the box is 0.5 × 4 = 2 above its middle, which stands at height 2, so
        // it lands at height 4 above the parent's position.
        Assert.Equal(new Vector3(10f, 4f, 0f), Vector3.Transform(new Vector3(0f, 0.5f, 0f), r.WorldMatrix), new ApproxVector());
        Assert.NotEqual(before, r.Instances[0].MatrixVersion);
    }

    [Fact]
    public void Skinned_renderer_draws_each_part_at_its_bone_with_one_set_of_colours()
    {
        var root = new GameObject("person");
        var arm = new GameObject("RightArm");
        arm.Transform.SetParent(root.Transform, false);
        arm.Transform.LocalPosition = new Vector3(0.5f, 1.5f, 0f);
        SkinnedMeshRenderer body = root.AddComponent<SkinnedMeshRenderer>();
        body.SharedMaterials = [new Material("Shirt", Color.White), new Material("Skin Another", Color.Yellow)];
        body.AddPart(Meshes.Box, null, Matrix4x4.Identity);
        // The part hangs half a unit below its bone: 1.5 - 0.5 = 1 is the height expected below.
        RenderInstance armPart = body.AddPart(Meshes.Capsule, arm.Transform, Matrix4x4.CreateTranslation(0f, -0.5f, 0f), slot: 1);

        var block = new MaterialPropertyBlock();
        block.SetColor("_BaseColor", Color.Grey);
        body.SetPropertyBlock(block);

        Assert.Equal(1, CountIn(Meshes.Capsule));
        // The block is set on the whole renderer, so the arm's slot gives grey instead of the
        // yellow of its own material.
        Assert.Equal(Color.Grey, body.GetColor(armPart.SlotFor(0)));
        Assert.Equal(new Vector3(0.5f, 1f, 0f), Vector3.Transform(Vector3.Zero, armPart.WorldMatrix), new ApproxVector());

        arm.Transform.LocalRotation = VectorMath.Euler(-90f, 0f, 0f); // arm raised forward
        // The bone stays in place and the offset turns with it, from half a unit down to half a
        // unit forward along Z.
        Assert.Equal(new Vector3(0.5f, 1.5f, 0.5f), Vector3.Transform(Vector3.Zero, armPart.WorldMatrix), new ApproxVector());

        body.ClearParts();
        Assert.Equal(0, CountIn(Meshes.Capsule));
    }

    /// <summary>
    /// Compares vectors by distance, because turned positions carry rounding errors that an exact
    /// comparison would reject.
    /// </summary>
    private sealed class ApproxVector : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and nearly equal ones would hash
        /// differently by value, so a constant keeps that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
