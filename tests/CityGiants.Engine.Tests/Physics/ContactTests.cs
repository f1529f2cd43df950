/*
 * Plays small scenes of boxes, spheres and capsules in a headless world and checks what a fixed
 * step makes of bodies that overlap or run into things: where they end up, what is left of their
 * velocity, and which notices reach either side. Scenes come mainly from two builders, one for
 * boxes on layer 9 without a body and one for bodies that carry a recorder. A test then steps the
 * shared host, 0.02 of time per step, and reads back positions, the recorder's lists or the
 * separation of two shapes. Objects are made without naming a world, so the host has to exist
 * before them.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Physics;

namespace CityGiants.Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with a host
    /// of its own and Dispose ends it.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The box gets no Rigidbody, so it stands still while bodies are pushed out of it. Size is the
    /// full edge length: 4 wide at x = 5 spans 3 to 7. Layer 9 is the one the layer tests and the
    /// Crasher look for.
    /// </summary>
    private static BoxCollider Building(Vector3 at, Vector3 size, float yaw = 0f)
    {
        var go = new GameObject("building") { Layer = 9 };
        go.Transform.Position = at;
        go.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// Gravity is off so that a body keeps its height and only the velocity given by a test moves
    /// it; tests about falling turn it on again. The colliders keep their default size, which
    /// reaches 0.5 sideways from the centre, and the expected positions below rest on that. A shape
    /// name other than "sphere" or "box" gives a capsule.
    /// </summary>
    private static (Rigidbody Body, Collider Collider, ContactRecorder Recorder) Giant(Vector3 at, string shape = "capsule", bool kinematic = false)
    {
        var go = new GameObject("giant");
        go.Transform.Position = at;
        Rigidbody body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = kinematic;
        Collider collider = shape switch
        {
            "sphere" => go.AddComponent<SphereCollider>(),
            "box" => go.AddComponent<BoxCollider>(),
            _ => go.AddComponent<CapsuleCollider>(),
        };
        ContactRecorder recorder = go.AddComponent<ContactRecorder>();
        return (body, collider, recorder);
    }

    [Theory]
    [InlineData("capsule", 0f)]
    [InlineData("sphere", 0f)]
    [InlineData("box", 0f)]
    [InlineData("capsule", 30f)]
    [InlineData("box", 30f)]
    public void A_body_driven_into_a_building_ends_outside_it_with_its_velocity_into_the_wall_removed(string shape, float yaw)
    {
        BoxCollider wall = Building(new Vector3(5f, 0f, 0f), new Vector3(4f, 10f, 40f), yaw);
        var giant = Giant(Vector3.Zero, shape);
        // Unhindered, 20 steps at 15 would carry the body 15 * 0.02 * 20 = 6 units, past the
        // wall's centre at x = 5, so stopping short of it has to come from the contact.
        giant.Body.Velocity = new Vector3(15f, 0f, 2f);
        _host.StepFixed(20);

        Assert.False(Overlapping(giant.Collider, wall), $"still inside: {giant.Body.Position}");
        // Being clear of the wall is not enough, as a body that tunnelled through would be clear
        // too; it must still be on the side it came from.
        Assert.True(giant.Body.Position.X < 5f);
        // Nothing of the velocity drives it into the face any more; the slide along it stays.
        Vector3 into = wall.ClosestPoint(giant.Body.Position) - giant.Body.Position;
        // The direction to the closest point only exists while the body's centre is outside the
        // wall, which the overlap check above has settled. A dot product at or below zero means
        // the body no longer moves toward the face; 1e-3 leaves room for rounding.
        Assert.True(Vector3.Dot(giant.Body.Velocity, Vector3.Normalize(into)) <= 1e-3f);
        // With the wall unturned the slide is the 2 along z. This rules out a solver that passes
        // the check above by simply stopping the body.
        Assert.True(giant.Body.Velocity.Length() > 0.5f);
    }

    [Theory]
    [InlineData("capsule", 0f)]
    [InlineData("sphere", 0f)]
    [InlineData("box", 0f)]
    [InlineData("capsule", 37f)]
    [InlineData("sphere", 37f)]
    [InlineData("box", 37f)]
    public void A_body_put_deep_into_a_building_is_pushed_out_through_the_nearest_face_in_one_step(string shape, float yaw)
    {
        BoxCollider wall = Building(new Vector3(5f, 0f, 0f), new Vector3(4f, 10f, 8f), yaw);
        var giant = Giant(Vector3.Zero, shape);
        // 1.2 units in from the wall's −x face, along its own axis.
        Vector3 inward = Vector3.Transform(Vector3.UnitX, wall.Transform.Rotation);
        // The wall is 2 deep on either side of its centre, so 0.8 from the centre is 1.2 in from
        // the −x face. The z faces are about 4 away and the y faces 5, which leaves the −x face as
        // the nearest way out.
        giant.Body.Position = wall.Transform.Position - inward * 0.8f;
        _host.StepFixed(1);
        Assert.False(Overlapping(giant.Collider, wall), $"still inside at {giant.Body.Position}");
        float outward = Vector3.Dot(giant.Body.Position - wall.Transform.Position, -inward);
        // The half depth of 2 plus the reach of 0.5 gives 2.5 for a round shape. The box stays
        // unturned against a wall at 37 degrees, so it reaches 0.5 * (cos 37 + sin 37) = 0.7 along
        // the normal and ends near 2.7, hence the wider upper bound.
        Assert.InRange(outward, 2.4f, 2.75f);
    }

    [Fact]
    public void A_crowd_of_fast_bodies_among_turned_buildings_and_trees_never_ends_a_step_inside_one()
    {
        // The fixed seed gives the same city and bodies on each run, so a failing step can be
        // played again; adding or reordering draws changes the whole scene.
        var rng = new Random(5);
        var solids = new List<Collider>();
        // Blocks on a 10-unit grid, turned every which way, with streets of at least 1.5 between them.
        for (int i = 0; i < 16; i++)
        {
            var at = new Vector3(-15f + 10f * (i % 4), 0f, -15f + 10f * (i / 4));
            // Edges run from 3 to 6. The diagonal of a 6 by 6 block is about 8.5, so even when
            // turned, blocks 10 apart leave the 1.5 between them.
            solids.Add(Building(at, new Vector3(3f + rng.Next(4), 8f, 3f + rng.Next(4)), rng.Next(0, 90)));
        }
        for (int i = 0; i < 10; i++)
        {
            var tree = new GameObject("tree");
            tree.Transform.Position = new Vector3(-20f + 10f * (i % 5), 1f, i < 5 ? -20f : 20f);
            CapsuleCollider trunk = tree.AddComponent<CapsuleCollider>();
            trunk.Radius = 0.4f;
            solids.Add(trunk);
        }
        string[] shapes = ["capsule", "sphere", "box"];
        var bodies = new List<(Rigidbody Body, Collider Collider)>();
        for (int i = 0; i < 40; i++)
        {
            // Nothing keeps these spots clear of the blocks, so some bodies may start inside one
            // and have to be out by the end of the first step.
            var b = Giant(new Vector3(rng.Next(-30, 30), 0.5f, rng.Next(-30, 30)), shapes[i % 3]);
            b.Body.Velocity = new Vector3(rng.Next(-15, 15), 0f, rng.Next(-15, 15));
            bodies.Add((b.Body, b.Collider));
        }
        for (int step = 0; step < 100; step++)
        {
            // One step at a time, so that each pose in between is checked and not only the last
            // one.
            _host.StepFixed(1);
            foreach (var (body, collider) in bodies)
            {
                foreach (Collider solid in solids)
                {
                    float separation = ShapeTests.Separation(collider.Shape, solid.Shape, out _, out _);
                    // Separation is negative by the depth of the overlap, so up to 0.05 of it is
                    // let through here, far more than the 0.001 of Overlapping, as a body may be
                    // pressed by several solids at once.
                    Assert.True(separation > -0.05f, $"step {step}: {collider.Name} at {body.Position} is {-separation} inside {solid.Name} {solid.Transform.Position} {solid.Bounds.Size} shape {collider.GetType().Name}");
                }
            }
            // Send them back through the city now and then.
            if (step % 25 == 24)
            {
                foreach (var (body, _) in bodies)
                {
                    // Runs after steps 24, 49, 74 and 99. The small random part keeps a body from
                    // just retracing its way.
                    body.Velocity = -body.Velocity + new Vector3(rng.Next(-3, 3), 0f, rng.Next(-3, 3));
                }
            }
        }
    }

    [Fact]
    public void Dynamic_bodies_do_not_push_each_other_but_kinematic_ones_do()
    {
        var giant = Giant(Vector3.Zero);
        var person = Giant(new Vector3(0.5f, 0f, 0f), "sphere");
        _host.StepFixed(3);
        // The two overlap by half a unit, so any push at all would show; hence the exact
        // comparison.
        Assert.Equal(Vector3.Zero, giant.Body.Position);

        var pillar = Giant(new Vector3(-0.5f, 0f, 0f), "sphere", kinematic: true);
        _host.StepFixed(3);
        Assert.Equal(new Vector3(-0.5f, 0f, 0f), pillar.Body.Position);
        // The pillar at -0.5 and the giant need their centres 1 apart, so the giant is pushed from
        // 0 to about 0.5, while the pillar must not give way at all.
        Assert.True(giant.Body.Position.X > 0.4f);
        Assert.True(person.Body.Position.X > 0f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_switched_to_or_from_kinematic_pushes_dynamic_bodies_only_while_kinematic(bool toKinematic)
    {
        var giant = Giant(Vector3.Zero);
        var other = Giant(new Vector3(0.5f, 0f, 0f), "sphere", kinematic: !toKinematic);
        _host.StepFixed(1);

        other.Body.IsKinematic = toKinematic;
        // The step before the switch may already have pushed the giant, so both are put back to
        // the overlapping start and only what happens after the switch is measured.
        giant.Body.Position = Vector3.Zero;
        other.Body.Position = new Vector3(0.5f, 0f, 0f);
        _host.StepFixed(2);
        // With the other body kinematic at 0.5, the giant is pushed to about -0.5; with both
        // dynamic it stays at 0.
        Assert.Equal(toKinematic, giant.Body.Position.X < -0.4f);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), other.Body.Position);
    }

    [Fact]
    public void First_contact_is_reported_once_per_pair_to_both_sides_with_the_normal_toward_the_receiver()
    {
        BoxCollider wall = Building(new Vector3(5f, 0f, 0f), new Vector3(4f, 10f, 4f));
        ContactRecorder onWall = wall.GameObject.AddComponent<ContactRecorder>();
        var giant = Giant(Vector3.Zero);
        giant.Body.Velocity = new Vector3(10f, 0f, 0f);
        // The giant covers 0.2 per step and touches after 2.5 units, at about step 13, so the pair
        // stays in contact for many more steps that must add no notice.
        _host.StepFixed(30);

        var contact = Assert.Single(giant.Recorder.Contacts);
        Assert.Same(wall, contact.Other);
        Assert.True(contact.Normal.X < -0.99f);
        var back = Assert.Single(onWall.Contacts);
        Assert.Same(giant.Collider, back.Other);
        Assert.True(back.Normal.X > 0.99f);

        // Leaving and coming back makes a new first contact.
        giant.Body.Velocity = Vector3.Zero;
        giant.Body.Position = new Vector3(-5f, 0f, 0f);
        _host.StepFixed(1);
        giant.Body.Velocity = new Vector3(10f, 0f, 0f);
        // From -5 it is 7.5 units to the wall, about 38 steps at 0.2 each, so 60 are plenty.
        _host.StepFixed(60);
        Assert.Equal(2, giant.Recorder.Contacts.Count);
    }

    [Fact]
    public void A_flying_body_that_crashes_into_a_building_hears_of_it_once_and_can_bounce_itself_off()
    {
        BoxCollider wall = Building(new Vector3(10f, 0f, 0f), new Vector3(4f, 10f, 4f));
        var giant = Giant(Vector3.Zero);
        Crasher crasher = giant.Collider.GameObject.AddComponent<Crasher>();
        giant.Body.Velocity = new Vector3(15f, 0f, 0f);
        _host.StepFixed(50);

        Assert.Equal(1, crasher.Crashes);
        Assert.Same(wall.GameObject, crasher.Hit);
        Assert.Equal(Vector3.Zero, giant.Body.Velocity);
        // The near face is at 8, so the capsule touches with its centre at 7.5, and the Crasher
        // then takes it 2 back, to 5.5. With its velocity gone it never returns, which keeps the
        // count at one.
        Assert.Equal(7.5f - 2f, giant.Body.Position.X, 2);
    }

    // Like the giant's crash rule: stop, and step 2 units away from what was hit.
    private sealed class Crasher : Behaviour
    {
        public int Crashes { get; private set; }

        public GameObject? Hit { get; private set; }

        protected internal override void OnCollisionEnter(Collision collision)
        {
            if (collision.GameObject.Layer != 9)
            {
                return;
            }
            Crashes++;
            Hit = collision.GameObject;
            Rigidbody body = GetComponent<Rigidbody>()!;
            body.Velocity = Vector3.Zero;
            // The step back runs from centre to centre, not along the contact normal; here both
            // centres lie on the x axis, so the two agree.
            Vector3 away = Vector3.Normalize(Transform.Position - collision.Transform.Position);
            Transform.Position += 2f * away;
        }
    }

    [Fact]
    public void Static_colliders_and_ignored_layers_meet_nothing()
    {
        BoxCollider a = Building(Vector3.Zero, Vector3.One * 4f);
        // The two buildings overlap deeply, yet neither has a body, so no contact may be recorded.
        // This one also reaches z = 3 and so overlaps the giant, which only the ignored layers
        // keep apart.
        BoxCollider b = Building(Vector3.One, Vector3.One * 4f);
        ContactRecorder onA = a.GameObject.AddComponent<ContactRecorder>();
        var giant = Giant(new Vector3(0f, 0f, 3f));
        giant.Collider.GameObject.Layer = 3;
        // The name is qualified because a bare Physics would mean this test's own namespace.
        Engine.Physics.Physics.IgnoreLayerCollision(3, 9);
        _host.StepFixed(2);
        Assert.Empty(onA.Contacts);
        Assert.Empty(giant.Recorder.Contacts);
        Assert.Equal(new Vector3(0f, 0f, 3f), giant.Body.Position);
        Assert.NotNull(b);
    }

    [Theory]
    // Ignored, then met again: the body is pushed out and both touch.
    [InlineData(true, true, true)]
    // Ignored, and a layer of its own later: it meets the building again.
    [InlineData(true, false, true)]
    // Another pair ignored: this one still meets from the start.
    [InlineData(false, false, true)]
    public void A_layer_pair_that_stops_ignoring_each_other_blocks_and_notifies_again(bool ignoreFirst, bool meetAgain, bool touches)
    {
        BoxCollider wall = Building(Vector3.One, Vector3.One * 4f);
        ContactRecorder onWall = wall.GameObject.AddComponent<ContactRecorder>();
        var giant = Giant(new Vector3(0f, 0f, 3f));
        giant.Collider.GameObject.Layer = 3;
        PhysicsWorld physics = _host.World.GetSystem<PhysicsWorld>();
        // In the last case the pair 4 and 9 is ignored, which does not concern a giant on layer 3.
        physics.IgnoreLayerCollision(ignoreFirst ? 3 : 4, 9);
        _host.StepFixed(2);
        Assert.Equal(!ignoreFirst, onWall.Contacts.Count == 1);

        if (meetAgain)
        {
            physics.IgnoreLayerCollision(3, 9, ignore: false);
        }
        else
        {
            // The rule for layers 3 and 9 stays in force; it is the giant that leaves it by
            // changing layer, as the last assertion confirms.
            giant.Collider.GameObject.Layer = 5;
        }
        _host.StepFixed(2);

        Assert.Equal(touches, onWall.Contacts.Count == 1);
        // In the last case the pair had already met before the layer change, so the single entry
        // also shows that the change brings no second notice.
        Assert.Single(giant.Recorder.Contacts);
        Assert.False(Overlapping(giant.Collider, wall));
        Assert.Equal(ignoreFirst && !meetAgain, physics.GetIgnoreLayerCollision(3, 9));
    }

    [Fact]
    public void A_falling_body_comes_to_rest_on_a_wide_ground_and_touches_it_once()
    {
        // Far wider than the broad-phase cells: the ground is kept aside and met by everything.
        BoxCollider ground = Building(new Vector3(0f, -1f, 0f), new Vector3(500f, 2f, 500f));
        var crate = Giant(new Vector3(3f, 5f, 3f), "box");
        crate.Body.UseGravity = true;
        _host.StepFixed(200);
        Assert.Equal(0.5f, crate.Body.Position.Y, 2);
        // One step of gravity adds 9.81 * 0.02, about 0.2, so the bound lets a resting body carry
        // what a single step gives it but no speed built up over several.
        Assert.True(MathF.Abs(crate.Body.Velocity.Y) < 0.25f);
        var contact = Assert.Single(crate.Recorder.Contacts);
        Assert.Same(ground, contact.Other);
        Assert.True(contact.Normal.Y > 0.99f);
    }

    // A slab far wider than the cells, its near face on a cell edge (x = 8), and a unit box or
    // sphere held short of it by a gap: a solid pair touches within the contact offset (0.01), a
    // trigger only when overlapping, and a gap of a cell or more meets nothing.
    [Theory]
    [InlineData(false, -0.1f, true)]
    [InlineData(false, 0.005f, true)]
    [InlineData(false, 0.02f, false)]
    [InlineData(false, 3.99f, false)]
    [InlineData(false, 4.5f, false)]
    [InlineData(true, -0.1f, true)]
    [InlineData(true, 0.005f, false)]
    [InlineData(true, 4.5f, false)]
    public void A_body_short_of_a_wide_slab_meets_it_only_within_reach(bool trigger, float gap, bool meets)
    {
        BoxCollider slab = Building(new Vector3(508f, 0f, 0f), new Vector3(1000f, 10f, 1000f));
        // The reach of 0.5 puts the body's near side at 8 - gap. It is kinematic so that the
        // push-out can't change the gap between the two steps.
        var giant = Giant(new Vector3(7.5f - gap, 0f, 0f), trigger ? "sphere" : "box", kinematic: true);
        giant.Collider.IsTrigger = trigger;
        _host.StepFixed(2);
        int met = trigger ? giant.Recorder.Triggers.Count(c => c == slab) : giant.Recorder.Contacts.Count(c => c.Other == slab);
        Assert.Equal(meets ? 1 : 0, met);
    }

    [Fact]
    public void Gravity_and_forces_act_on_dynamic_bodies_only()
    {
        var falling = Giant(new Vector3(0f, 10f, 0f));
        falling.Body.UseGravity = true;
        var held = Giant(new Vector3(5f, 10f, 0f), kinematic: true);
        held.Body.UseGravity = true;
        held.Body.AddForce(new Vector3(100f, 0f, 0f), ForceMode.Impulse);
        falling.Body.Mass = 2f;
        falling.Body.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        _host.StepFixed(1);

        // An impulse of 4 on a mass of 2 gives a velocity of 2.
        Assert.Equal(2f, falling.Body.Velocity.X, 4);
        Assert.Equal(-9.81f * 0.02f, falling.Body.Velocity.Y, 4);
        Assert.Equal(new Vector3(5f, 10f, 0f), held.Body.Position);
    }

    [Fact]
    public void A_body_first_meeting_a_crowd_mid_round_allocates_nothing_in_the_step()
    {
        // Forty buildings in one spot, of a layer the giant passes through: all of them are gathered
        // as candidates, more than any step before met, and none makes a contact or a notice. The
        // giant has been there before they were put up, so only the crowd is new to the step. Walks
        // are not kept here: a kept walk is sized by the most its collider has met.
        _host.World.GetSystem<PhysicsWorld>().ReusesCellWalks = false;
        var crowd = new List<BoxCollider>();
        for (int i = 0; i < 40; i++)
        {
            BoxCollider b = Building(new Vector3(100f + (i % 8), 0f, i / 8), Vector3.One * 0.8f);
            b.GameObject.SetActive(false);
            crowd.Add(b);
        }
        var giant = Giant(new Vector3(103.5f, 0f, 2.5f));
        giant.Collider.GameObject.Layer = 3;
        Engine.Physics.Physics.IgnoreLayerCollision(3, 9);
        _host.StepFixed(3);
        giant.Body.Position = Vector3.Zero;
        _host.StepFixed(3);
        crowd.ForEach(b => b.GameObject.SetActive(true));
        // These steps take in the switched-on crowd while the giant is away, so that cost falls
        // outside the measured step.
        _host.StepFixed(3);

        giant.Body.Position = new Vector3(103.5f, 0f, 2.5f);
        // Read after the teleport, so that only the step itself is counted, and only what this
        // thread allocates.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.StepFixed(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(giant.Recorder.Contacts);
    }

    /// <summary>
    /// Shapes that merely touch, or overlap by up to 0.001, count as apart, since a pushed-out body
    /// rests right at the surface.
    /// </summary>
    private static bool Overlapping(Collider a, Collider b) => ShapeTests.Separation(a.Shape, b.Shape, out _, out _) < -1e-3f;
}
