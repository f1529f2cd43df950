/*
 * Changes colliders in a headless world (moves, new sizes, switches of state, layer or parent,
 * destruction) and checks that physics sees each one where and as it now is. Tests first step the
 * host so the index takes in the starting state, then make the change. A downward ray from `Below`
 * checks what queries see, often before any further step; a recorder on a kinematic body, usually
 * placed by `Sensor`, checks what the next step's pair pass meets. `Chain` builds the three-level
 * hierarchy used where the change comes through a parent. Step counts matter, since an extra or
 * missing step changes what the index already knows when the change arrives.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Physics;
using PhysicsApi = CityGiants.Engine.Physics.Physics;

namespace CityGiants.Engine.Tests.Physics;

// The index only looks again at colliders it was told about (their transforms, or one above them,
// moved; a shape setter ran; they were switched on). These pin that every kind of change is seen,
// both by a query made right away, between steps, and by the next step's pair pass.
public sealed class ChangedColliderTests : IDisposable
{
    private const int Sensors = 15;
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // A box two units across, ten units along +z from its parent, under a grandparent.
    private static (Transform[] Levels, BoxCollider Box) Chain()
    {
        // All three levels start unrotated at the origin except the leaf, so the box is centred at
        // (0, 0, 10) and spans z 9 to 11 and y -1 to 1. The levels are returned leaf first: 0 is
        // the box's own transform, 1 its parent and 2 its grandparent. No level has a body, so the
        // box is static.
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        mid.Transform.SetParent(root.Transform, worldPositionStays: false);
        var leaf = new GameObject("leaf");
        leaf.Transform.SetParent(mid.Transform, worldPositionStays: false);
        leaf.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        BoxCollider box = leaf.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        return ([leaf.Transform, mid.Transform, root.Transform], box);
    }

    // A small kinematic trigger body on its own layer that records what it enters.
    private static ContactRecorder Sensor(Vector3 at)
    {
        // The kinematic body is what lets the sphere start a pair with a static box; two bodiless
        // colliders would never meet. Being a trigger, it reports into `Triggers` rather than
        // `Contacts`.
        var go = new GameObject("sensor") { Layer = Sensors };
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        SphereCollider sphere = go.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.25f;
        return go.AddComponent<ContactRecorder>();
    }

    // What a ray straight down through the point hits first, if anything.
    private static Collider? Below(Vector3 point, int layerMask = LayerMask.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsApi.Raycast(new Vector3(point.X, 50f, point.Z), -Vector3.UnitY, out RaycastHit hit, 100f, layerMask, triggers) ? hit.Collider : null;

    /// <summary>
    /// Each row gives the level to change, the kind of change and the box centre expected after
    /// both halves. Level 0 is only moved: turning or scaling the leaf about its own centre would
    /// leave the box at (0, 0, 10), where the test expects nothing.
    /// </summary>
    public static TheoryData<int, string, Vector3> AncestorMoves => new()
    {
        { 0, "move", new Vector3(20f, 0f, 10f) },
        { 1, "move", new Vector3(20f, 0f, 10f) },
        { 2, "move", new Vector3(20f, 0f, 10f) },
        { 1, "turn", new Vector3(10f, 0f, 0f) },
        { 2, "turn", new Vector3(10f, 0f, 0f) },
        { 1, "scale", new Vector3(0f, 0f, 30f) },
        { 2, "scale", new Vector3(0f, 0f, 30f) },
    };

    // Each change is made in two halves with nothing read in between: a stale transform below a
    // moved one is not marked again, and must still be looked at again.
    [Theory]
    [MemberData(nameof(AncestorMoves))]
    public void A_collider_carried_by_itself_or_an_ancestor_is_found_at_its_new_place(int level, string how, Vector3 newCentre)
    {
        var (levels, box) = Chain();
        _host.StepFixed(1);
        // Proves the box was indexed at its old place, so that the later null there shows an entry
        // really left.
        Assert.Same(box, Below(new Vector3(0f, 0f, 10f)));
        Transform moved = levels[level];
        for (int half = 0; half < 2; half++)
        {
            switch (how)
            {
                case "move":
                    // Two halves of 10 add up to the 20 units in the expected centre.
                    moved.Position += new Vector3(10f, 0f, 0f);
                    break;
                case "turn":
                    // Two turns of 45 degrees about y make 90, which swings the box's offset from
                    // (0, 0, 10) to (10, 0, 0).
                    moved.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f) * moved.Rotation;
                    break;
                default:
                    // The scale is assigned, not multiplied, so the second half ends at 3 and the
                    // offset of 10 becomes 30.
                    moved.LocalScale = new Vector3(half == 0 ? 2f : 3f);
                    break;
            }
        }

        // Queried before any step, so the ray itself has to bring the index up to date. The sensor
        // is added only afterwards, which keeps it out of these two rays.
        Assert.Same(box, Below(newCentre));
        Assert.Null(Below(new Vector3(0f, 0f, 10f)));
        ContactRecorder sensor = Sensor(newCentre);
        _host.StepFixed(1);
        Assert.Equal([(Collider)box], sensor.Triggers);
    }

    [Fact]
    public void A_collider_moved_between_two_queries_of_one_step_is_found_by_each_where_it_then_is()
    {
        var (levels, box) = Chain();
        _host.StepFixed(1);
        Assert.Same(box, Below(new Vector3(0f, 0f, 10f)));

        // Each change is made at a different level and followed by a query, so an index refreshed
        // once per step would fail. The box centre goes from z 10 to 20 + 10 = 30 when the middle
        // level moves, then to 20 when the leaf's own offset is cleared.
        levels[2].Position = new Vector3(20f, 0f, 0f);
        Assert.Same(box, Below(new Vector3(20f, 0f, 10f)));
        levels[1].LocalPosition = new Vector3(0f, 0f, 20f);
        Assert.Same(box, Below(new Vector3(20f, 0f, 30f)));
        Assert.Null(Below(new Vector3(20f, 0f, 10f)));
        levels[0].LocalPosition = Vector3.Zero;
        Assert.Same(box, Below(new Vector3(20f, 0f, 20f)));

        ContactRecorder sensor = Sensor(new Vector3(20f, 0f, 20f));
        // Stands at the place the box held between two queries. The box now spans z 19 to 21, so
        // anything recorded here would come from a stale entry.
        ContactRecorder old = Sensor(new Vector3(20f, 0f, 30f));
        _host.StepFixed(1);
        Assert.Equal([(Collider)box], sensor.Triggers);
        Assert.Empty(old.Triggers);
    }

    /// <summary>
    /// These names select both the collider type, by prefix, and the change, by exact match. A name
    /// without its own case falls into the default branch and runs the inactive parent change, so a
    /// new entry needs a case as well.
    /// </summary>
    public static TheoryData<string> OwnChanges => new()
    {
        "box size", "box centre", "sphere radius", "sphere centre", "capsule height", "capsule radius", "capsule direction",
        "own scale", "moved while switched off", "moved while its object was inactive", "moved while its parent was inactive",
    };

    // A collider at the origin that the change makes reach the point four units along +x.
    [Theory]
    [MemberData(nameof(OwnChanges))]
    public void A_change_to_the_collider_itself_is_seen_at_once_and_by_the_next_step(string change)
    {
        var parent = new GameObject("parent");
        var go = new GameObject("thing");
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Collider collider = change switch
        {
            _ when change.StartsWith("sphere", StringComparison.Ordinal) => go.AddComponent<SphereCollider>(),
            _ when change.StartsWith("capsule", StringComparison.Ordinal) => go.AddComponent<CapsuleCollider>(),
            _ => go.AddComponent<BoxCollider>(),
        };
        // Fixed sizes keep the capsule well short of x = 4 whichever way it points, as the null
        // check before the change requires.
        if (collider is CapsuleCollider capsule)
        {
            capsule.Radius = 0.5f;
            capsule.Height = 2f;
        }
        var target = new Vector3(4f, 0f, 0f);
        _host.StepFixed(1);
        Assert.Same(collider, Below(Vector3.Zero));
        Assert.Null(Below(target));

        // Sizes are chosen to pass the target at x = 4 by a little: a length of 9 reaches 4.5 from
        // the centre, and a radius of 4.2 reaches 4.2.
        switch (change)
        {
            case "box size":
                ((BoxCollider)collider).Size = new Vector3(9f, 1f, 1f);
                break;
            case "box centre":
                ((BoxCollider)collider).Center = target;
                break;
            case "sphere radius":
                ((SphereCollider)collider).Radius = 4.2f;
                break;
            case "sphere centre":
                ((SphereCollider)collider).Center = target;
                break;
            case "capsule height":
                var tall = (CapsuleCollider)collider;
                // Laid along x and stepped first, so that the height is the only change left to be
                // noticed. At height 2 it still falls short of the target.
                tall.Direction = 0;
                _host.StepFixed(1);
                tall.Height = 9f;
                break;
            case "capsule radius":
                ((CapsuleCollider)collider).Radius = 4.2f;
                break;
            case "capsule direction":
                var turned = (CapsuleCollider)collider;
                turned.Height = 9f;
                // Already 9 long but upright along y, it reaches only its radius of 0.5 along x.
                // The step indexes it that way, leaving the direction as the sole change under
                // test.
                turned.Direction = 1;
                _host.StepFixed(1);
                turned.Direction = 0;
                break;
            case "own scale":
                go.Transform.LocalScale = new Vector3(9f, 1f, 1f);
                break;
            case "moved while switched off":
                ((Behaviour)collider).Enabled = false;
                // Stepping while it is off lets the index drop the collider, so the move happens
                // while it is out and switching it on must bring it back at the new place.
                _host.StepFixed(1);
                go.Transform.Position = target;
                ((Behaviour)collider).Enabled = true;
                break;
            case "moved while its object was inactive":
                go.SetActive(false);
                _host.StepFixed(1);
                go.Transform.Position = target;
                go.SetActive(true);
                break;
            default:
                parent.SetActive(false);
                _host.StepFixed(1);
                // The child sits at its parent's origin, so moving the parent to the target puts
                // the collider there too.
                parent.Transform.Position = target;
                parent.SetActive(true);
                break;
        }

        Assert.Same(collider, Below(target));
        ContactRecorder sensor = Sensor(target);
        _host.StepFixed(1);
        Assert.Equal([collider], sensor.Triggers);
    }

    /// <summary>
    /// The wall's face is at x = 1 and the ball reaches in to 1.2 - 0.5 = 0.7, so they overlap
    /// throughout. Whatever is recorded therefore follows from the trigger flag and the layers, not
    /// from distance.
    /// </summary>
    [Fact]
    public void A_collider_switched_to_a_trigger_or_to_another_layer_is_queried_and_met_as_it_now_is()
    {
        var go = new GameObject("wall") { Layer = 9 };
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(1.2f, 0f, 0f);
        ball.AddComponent<Rigidbody>().IsKinematic = true;
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ContactRecorder onBall = ball.AddComponent<ContactRecorder>();
        _host.StepFixed(1);
        Assert.Equal([(Collider)box], onBall.Contacts.Select(c => c.Other));
        Assert.Empty(onBall.Triggers);

        box.IsTrigger = true;
        Assert.Null(Below(Vector3.Zero, 1 << 9, QueryTriggerInteraction.Ignore));
        Assert.Same(box, Below(Vector3.Zero, 1 << 9, QueryTriggerInteraction.Collide));
        _host.StepFixed(1);
        Assert.Equal([(Collider)box], onBall.Triggers);

        // Back to solid on another layer: the old layer's mask misses it, and a layer the ball ignores sends nothing.
        box.IsTrigger = false;
        go.Layer = 14;
        Assert.Null(Below(Vector3.Zero, 1 << 9));
        Assert.Same(box, Below(Vector3.Zero, 1 << 14, QueryTriggerInteraction.Ignore));
        _host.World.GetSystem<PhysicsWorld>().IgnoreLayerCollision(14, 0);
        ball.Transform.Position = new Vector3(1.3f, 0f, 0f);
        // The ball at 1.3 still overlaps the wall by 0.2, so only the ignored layer pair keeps the
        // count at the one contact from the first step. Going back to layer 9 then adds the
        // second.
        _host.StepFixed(2);
        Assert.Single(onBall.Contacts);
        go.Layer = 9;
        _host.StepFixed(1);
        Assert.Equal(2, onBall.Contacts.Count);
    }

    [Fact]
    public void A_trigger_made_solid_touches_a_body_a_hair_away_within_the_contact_offset()
    {
        // Made a trigger before it takes part, so it starts out as one.
        var go = new GameObject("wall");
        go.SetActive(false);
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = true;
        go.SetActive(true);
        var ball = new GameObject("ball");
        // The ball's near side is at 1.505 - 0.5 = 1.005, a gap of 0.005 to the wall's face at x =
        // 1. A trigger needs real overlap and stays silent, while a solid pair counts as touching
        // across that gap.
        ball.Transform.Position = new Vector3(1.505f, 0f, 0f);
        ball.AddComponent<Rigidbody>().IsKinematic = true;
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ContactRecorder onBall = ball.AddComponent<ContactRecorder>();
        _host.StepFixed(1);
        Assert.Empty(onBall.Triggers);

        box.IsTrigger = false;
        _host.StepFixed(1);
        Assert.Equal([(Collider)box], onBall.Contacts.Select(c => c.Other));
    }

    [Fact]
    public void A_collider_re_parented_onto_a_body_moves_with_it_and_off_it_stays_and_meets_it()
    {
        var carrier = new GameObject("carrier");
        Rigidbody body = carrier.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        SphereCollider own = carrier.AddComponent<SphereCollider>();
        own.Radius = 0.5f;
        ContactRecorder onCarrier = carrier.AddComponent<ContactRecorder>();
        var (levels, box) = Chain();
        _host.StepFixed(1);

        // Onto the body, overlapping its sphere: part of the body, it moves with it and never touches it.
        levels[0].SetParent(carrier.Transform, worldPositionStays: false);
        // The box now spans z -0.5 to 1.5 around the carrier's sphere, so a contact would be
        // certain if the two were not parts of one body.
        levels[0].LocalPosition = new Vector3(0f, 0f, 0.5f);
        _host.StepFixed(1);
        Assert.Same(body, box.AttachedRigidbody);
        carrier.Transform.Position = new Vector3(30f, 0f, 0f);
        Assert.Same(box, Below(new Vector3(30f, 0f, 0.5f)));
        Assert.Null(Below(new Vector3(0f, 0f, 0.5f)));
        _host.StepFixed(1);
        Assert.Empty(onCarrier.Contacts);

        // Off the body where it is: static again, the body meets it, and it stays when the body moves on.
        levels[0].SetParent(levels[1]);
        _host.StepFixed(1);
        Assert.Null(box.AttachedRigidbody);
        Assert.Equal([(Collider)box], onCarrier.Contacts.Select(c => c.Other));
        carrier.Transform.Position = new Vector3(60f, 0f, 0f);
        _host.StepFixed(1);
        Assert.Same(box, Below(new Vector3(30f, 0f, 0.5f)));
        Assert.Same(own, Below(new Vector3(60f, 0f, 0f)));
    }

    // Only colliders moving with a body start pairs; one that stops doing so, or a newcomer in the
    // slot of one that did, is static and never meets the wall it overlaps.
    [Theory]
    [InlineData("body switched off")]
    [InlineData("body's collider switched off, its slot reused")]
    public void A_collider_no_longer_moving_with_a_body_never_meets_a_static_one(string how)
    {
        // The wall has a recorder but no body, so the one contact before the change comes from the
        // mover's side of the pair.
        var wall = new GameObject("wall");
        wall.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        ContactRecorder onWall = wall.AddComponent<ContactRecorder>();
        var mover = new GameObject("mover");
        mover.Transform.Position = new Vector3(1.2f, 0f, 0f);
        Rigidbody body = mover.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        SphereCollider sphere = mover.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        _host.StepFixed(1);
        Assert.Single(onWall.Contacts);

        if (how == "body switched off")
        {
            body.Enabled = false;
            // Stepping while it is far away ends the old overlap, so coming back would count as a
            // fresh contact if the sphere were still treated as moving with a body.
            mover.Transform.Position = new Vector3(10f, 0f, 0f);
            _host.StepFixed(1);
            mover.Transform.Position = new Vector3(1.2f, 0f, 0f);
        }
        else
        {
            sphere.Enabled = false;
            // The slot has to be freed before the newcomer is added, or it would not be reused.
            // The newcomer has no body and overlaps the wall by the same 0.3 as the mover did.
            _host.StepFixed(2);
            var newcomer = new GameObject("newcomer");
            newcomer.Transform.Position = new Vector3(1.2f, 0f, 0f);
            newcomer.AddComponent<SphereCollider>().Radius = 0.5f;
        }
        _host.StepFixed(2);
        Assert.Single(onWall.Contacts);
    }

    [Fact]
    public void Destroyed_and_switched_off_colliders_disappear_and_newcomers_in_their_slots_are_met_instead()
    {
        var (levels, box) = Chain();
        var (_, other) = Chain();
        // Both chains are built at the same place, so this one is moved aside to give each box its
        // own spot.
        other.Transform.Position = new Vector3(20f, 0f, 10f);
        _host.StepFixed(1);

        // One moved with its grandparent, which is then destroyed; the other moved and switched off at once.
        levels[2].Position = new Vector3(0f, 0f, 5f);
        GameObject.Destroy(levels[2].GameObject);
        other.Transform.Position = new Vector3(20f, 0f, 30f);
        other.Enabled = false;
        // The first frame ends with the destruction; the second's pair pass frees their slots.
        _host.StepFixed(2);
        Assert.True(box.IsDestroyed);
        // Covers the old and the new place of both boxes, so neither the earlier entry nor the
        // pending move may leave anything behind.
        foreach (Vector3 place in new[] { new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 15f), new Vector3(20f, 0f, 10f), new Vector3(20f, 0f, 30f) })
        {
            Assert.Null(Below(place));
        }

        // The newcomers stand where the lost boxes were: the first at (0, 0, 10), the second at 20
        // + 10 = 30 along z. The rays after the step still hit the boxes and not the sensors,
        // whose radius of 0.25 lies inside them, below the top at y = 1.
        var (_, first) = Chain();
        var (newLevels, second) = Chain();
        newLevels[2].Position = new Vector3(20f, 0f, 20f);
        ContactRecorder sensor = Sensor(new Vector3(0f, 0f, 10f));
        ContactRecorder farSensor = Sensor(new Vector3(20f, 0f, 30f));
        _host.StepFixed(1);
        Assert.Same(first, Below(new Vector3(0f, 0f, 10f)));
        Assert.Same(second, Below(new Vector3(20f, 0f, 30f)));
        Assert.Equal([(Collider)first], sensor.Triggers);
        Assert.Equal([(Collider)second], farSensor.Triggers);
    }
}
