/*
 * Checks rays and sphere overlaps against colliders put into an otherwise empty world. Place
 * creates a collider without a body, and the tests then query through the static physics API, in
 * most cases without stepping the host first. Expected distances follow from the default shapes,
 * which reach 0.5 from their centre along the axes tested, or from sizes set in the test.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Physics;
using PhysicsApi = CityGiants.Engine.Physics.Physics;

namespace CityGiants.Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Larger than any result expected here. Entries past the returned count may be left over from
    /// an earlier query, so only the first n are read.
    /// </summary>
    private readonly RaycastHit[] _hits = new RaycastHit[10];

    public void Dispose() => _host.Dispose();

    private static T Place<T>(Vector3 at, int layer = 9) where T : Collider, new()
    {
        var go = new GameObject(typeof(T).Name) { Layer = layer };
        go.Transform.Position = at;
        return go.AddComponent<T>();
    }

    [Fact]
    public void Hits_come_nearest_first_through_the_whole_length_and_only_on_the_masked_layers()
    {
        // A row of buildings along +z, every other one on another layer, the last one far beyond the first.
        var onNine = new List<Collider>();
        for (int i = 0; i < 6; i++)
        {
            // Centres run from z = 20 to 170; those at 20, 80 and 140 are on layer 9 and the
            // others on 14.
            BoxCollider box = Place<BoxCollider>(new Vector3(0f, 0f, 20f + i * 30f), layer: i % 2 == 0 ? 9 : 14);
            box.Size = new Vector3(6f, 6f, 6f);
            if (i % 2 == 0)
            {
                onNine.Add(box);
            }
        }
        BoxCollider far = Place<BoxCollider>(new Vector3(0f, 0f, 900f));
        onNine.Add(far);
        // Its surface is 1169.5 from the ray's start, beyond the length of 1000, so it must not be
        // reported. The box at 900 is hit at 969.5.
        Place<SphereCollider>(new Vector3(0f, 0f, 1100f));

        int n = PhysicsApi.RaycastNonAlloc(new Vector3(0f, 0f, -70f), Vector3.UnitZ, _hits, 1000f, 1 << 9);

        Assert.Equal(onNine.Count, n);
        for (int i = 0; i < n; i++)
        {
            Assert.Same(onNine[i], _hits[i].Collider);
        }
        // The first box is 6 deep, so its near face is at z = 17, which is 87 from the start at
        // −70.
        Assert.Equal(87f, _hits[0].Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, 17f), _hits[0].Point);
        Assert.Equal(-Vector3.UnitZ, _hits[0].Normal);
    }

    [Fact]
    public void A_full_buffer_keeps_the_nearest_hits()
    {
        // Placed from the farthest to the nearest, so that keeping the first three found in order
        // of creation would give the wrong ones.
        for (int i = 11; i >= 0; i--)
        {
            Place<SphereCollider>(new Vector3(0f, 0f, 5f + i * 3f));
        }
        var three = new RaycastHit[3];
        int n = PhysicsApi.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, three, 1000f, PhysicsApi.AllLayers);
        Assert.Equal(3, n);
        // Centres at 5, 8 and 11, each less the radius of 0.5.
        Assert.Equal([4.5f, 7.5f, 10.5f], three.Select(h => h.Distance).ToArray());
    }

    /// <summary>
    /// A negative expected distance stands for a miss: the surface is at 9.5, so a ray of length
    /// 9.4 falls just short.
    /// </summary>
    [Theory]
    [InlineData("sphere", 10f, 9.5f)]
    [InlineData("capsule", 10f, 9.5f)]
    [InlineData("box", 10f, 9.5f)]
    [InlineData("sphere", 9.4f, -1f)]
    public void Each_shape_is_hit_at_its_surface_within_the_length(string shape, float maxDistance, float expected)
    {
        var at = new Vector3(10f, 0f, 0f);
        Collider c = shape switch
        {
            "sphere" => Place<SphereCollider>(at),
            "capsule" => Place<CapsuleCollider>(at),
            _ => Place<BoxCollider>(at),
        };
        bool hit = PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit h, maxDistance);
        Assert.Equal(expected >= 0f, hit);
        if (hit)
        {
            Assert.Same(c, h.Collider);
            Assert.Equal(expected, h.Distance, 3);
            Assert.Equal(-Vector3.UnitX, h.Normal);
        }
    }

    [Fact]
    public void Rays_skip_what_they_start_in_disabled_colliders_and_triggers_when_asked()
    {
        SphereCollider around = Place<SphereCollider>(Vector3.Zero);
        // Holds the ray's start inside it, so it is left out of both queries below.
        around.Radius = 3f;
        SphereCollider trigger = Place<SphereCollider>(new Vector3(0f, 0f, 10f));
        trigger.IsTrigger = true;
        SphereCollider off = Place<SphereCollider>(new Vector3(0f, 0f, 20f));
        off.Enabled = false;
        BoxCollider wall = Place<BoxCollider>(new Vector3(0f, 0f, 30f));

        int n = PhysicsApi.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, _hits, 100f, PhysicsApi.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(1, n);
        Assert.Same(wall, _hits[0].Collider);

        n = PhysicsApi.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, _hits, 100f, PhysicsApi.AllLayers, QueryTriggerInteraction.Collide);
        // The trigger now comes first and the wall second; the disabled sphere between them is
        // still skipped.
        Assert.Equal(2, n);
        Assert.Same(trigger, _hits[0].Collider);
    }

    [Fact]
    public void Colliders_moved_since_the_last_step_are_found_where_they_are_now()
    {
        BoxCollider box = Place<BoxCollider>(new Vector3(0f, 0f, 10f));
        _host.StepFixed(1);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));

        // No step runs after the move, so the queries themselves have to notice the new position.
        box.Transform.Position = new Vector3(50f, 0f, 10f);
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));
        Assert.True(PhysicsApi.Raycast(new Vector3(50f, 0f, 0f), Vector3.UnitZ, out RaycastHit hit, 100f));
        Assert.Same(box, hit.Collider);
        Assert.Equal(9.5f, hit.Distance, 3);
    }

    [Fact]
    public void Overlap_queries_report_what_touches_the_sphere_on_the_masked_layers_up_to_the_buffer()
    {
        Collider near = Place<SphereCollider>(new Vector3(1.5f, 0f, 0f));
        // Its near face is 1.9 from the centre, just inside the radius of 2, though its own centre
        // lies outside. The sphere at x = 5 starts at 4.5 and stays out.
        Collider box = Place<BoxCollider>(new Vector3(0f, 0f, 2.4f), layer: 14);
        Place<SphereCollider>(new Vector3(5f, 0f, 0f));
        var results = new Collider[4];

        int n = PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 2f, results);
        Assert.Equal(2, n);
        Assert.Contains(near, results);
        Assert.Contains(box, results);
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 2f, results, 1 << 14));
        Assert.Same(box, results[0]);
        // The count is of results written, so a buffer of one gives 1 although two colliders touch
        // the sphere.
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 2f, new Collider[1]));
        Assert.True(PhysicsApi.CheckSphere(new Vector3(5f, 0f, 0.4f), 0.1f));
        // The query reaches down to z = 0.9 and the collider's surface is at 0.5, so they do not
        // touch.
        Assert.False(PhysicsApi.CheckSphere(new Vector3(5f, 0f, 1f), 0.1f));
    }

    [Fact]
    public void A_rotated_box_is_hit_on_its_turned_face()
    {
        BoxCollider box = Place<BoxCollider>(new Vector3(0f, 0f, 10f));
        box.Size = new Vector3(2f, 2f, 2f);
        box.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 100f));
        // The face lies 1 from the centre along its own normal, so along the ray it is 1 / cos
        // 30°, about 1.155, in front of it, giving a distance of about 8.845. Unturned it would be
        // 9.
        Assert.Equal(10f - 1f / MathF.Cos(MathF.PI / 6f), hit.Distance, 3);
        // The near face's normal turns with the box, from (0, 0, −1) to (−sin 30°, 0, −cos 30°).
        Assert.Equal(-0.5f, hit.Normal.X, 3);
        Assert.Equal(-MathF.Cos(MathF.PI / 6f), hit.Normal.Z, 3);
    }
}
