/*
 * Covers the everyday behaviour of Transform: following a parent, changing parent, converting
 * points and directions, turning toward a point, refusing non-finite values and placing template
 * copies. Most expected values are worked out by hand from yaw 90, which turns +z toward +x, and
 * compared within a small distance. Pair supplies the shared parent with an offset, a turn and a
 * scale, and leaves it to each test whether and how to join the child. A HeadlessHost lives for
 * the length of each test and also collects the errors that the refusal test counts.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The sines and cosines behind a rotation leave small rounding errors, so exact equality would
    /// fail on correct poses. The bound is on the distance between the points, not on each axis.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static (Transform Parent, Transform Child) Pair()
    {
        Transform parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        Transform child = new GameObject("child").Transform;
        // The child comes back without a parent, at the default pose.
        return (parent, child);
    }

    [Fact]
    public void A_child_moves_turns_and_scales_with_its_parent()
    {
        (Transform parent, Transform child) = Pair();
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns +z toward +x; the parent's scale doubles the offset.
        AssertClose(new Vector3(12, 0, 0), child.Position);
        AssertClose(new Vector3(1, 0, 0), child.Forward);
        AssertClose(new Vector3(2, 2, 2), child.LossyScale);
        // The way back undoes every step: (12, 0, 0) less the parent's 10 is (2, 0, 0), turned
        // back it is (0, 0, 2), and halved it is (0, 0, 1).
        AssertClose(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));

        int version = child.Version;
        parent.Position = new Vector3(0, 5, 0);
        Assert.True(child.Version > version);
        // Only the parent's position changed, so its turn and scale still give the offset (2, 0,
        // 0), now added to (0, 5, 0).
        AssertClose(new Vector3(2, 5, 0), child.Position);
    }

    [Fact]
    public void A_grandchild_read_between_moves_of_its_root_sees_a_new_version_and_pose_each_time()
    {
        Transform root = new GameObject("root").Transform;
        Transform middle = new GameObject("middle").Transform;
        Transform leaf = new GameObject("leaf").Transform;
        middle.SetParent(root);
        leaf.SetParent(middle);
        leaf.LocalPosition = new Vector3(0, 0, 1);

        // Two moves with no read in between, then reads of the leaf only, then a move of the middle.
        root.Position = new Vector3(1, 0, 0);
        root.Position = new Vector3(2, 0, 0);
        // Reading the version alone is not a read of the pose; the next line does that.
        int seen = leaf.Version;
        AssertClose(new Vector3(2, 0, 1), leaf.Position);
        root.Position = new Vector3(3, 0, 0);
        Assert.NotEqual(seen, leaf.Version);
        seen = leaf.Version;
        AssertClose(new Vector3(3, 0, 1), leaf.Position);
        middle.LocalPosition = new Vector3(0, 1, 0);
        Assert.NotEqual(seen, leaf.Version);
        AssertClose(new Vector3(3, 1, 1), leaf.Position);

        // A sibling left unread keeps following the root too.
        Transform other = new GameObject("other").Transform;
        // Joining with its local pose kept puts this object exactly on the middle one, whose own
        // offset gives the y of 1 expected below.
        other.SetParent(middle, worldPositionStays: false);
        root.Position = new Vector3(4, 0, 0);
        root.Position = new Vector3(5, 0, 0);
        AssertClose(new Vector3(5, 1, 0), other.Position);
        AssertClose(new Vector3(5, 1, 1), leaf.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_pose_as_asked()
    {
        (Transform parent, Transform child) = Pair();
        child.Position = new Vector3(3, 4, 5);
        child.Rotation = VectorMath.Euler(0, 30, 0);

        child.SetParent(parent, worldPositionStays: true);
        AssertClose(new Vector3(3, 4, 5), child.Position);
        Assert.True(VectorMath.Angle(VectorMath.Euler(0, 30, 0), child.Rotation) < 0.01f);
        // To keep a world scale of 1 under a parent scaled by 2, the child's local scale has to
        // become one half.
        AssertClose(new Vector3(1, 1, 1), child.LossyScale);

        // Hanging the parent under its own child would close a loop, which is refused; the links
        // must stay as they were, as the next steps use them.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));

        Vector3 local = child.LocalPosition;
        // Keeping the local pose makes the child jump: its local position under the parent is
        // (-2.5, 2, -3.5), and without a parent that becomes its world position.
        child.SetParent(null, worldPositionStays: false);
        AssertClose(local, child.Position);
    }

    [Fact]
    public void Points_and_directions_convert_both_ways()
    {
        (Transform parent, _) = Pair();
        var local = new Vector3(1, 2, 3);

        AssertClose(local, parent.InverseTransformPoint(parent.TransformPoint(local)));
        AssertClose(local, parent.InverseTransformDirection(parent.TransformDirection(local)));
        // A direction takes only the turn. Had the scale or the position counted, this would give
        // 2 or more along x.
        AssertClose(new Vector3(1, 0, 0), parent.TransformDirection(new Vector3(0, 0, 1)));
    }

    [Fact]
    public void LookAt_and_Forward_turn_toward_a_point_and_ignore_a_zero_direction()
    {
        Transform t = new GameObject("looker").Transform;
        t.LookAt(new Vector3(0, 0, -5));
        AssertClose(new Vector3(0, 0, -1), t.Forward);

        // The object stands at the origin, so this point gives no direction to face and the
        // earlier one must stay.
        t.LookAt(Vector3.Zero);
        AssertClose(new Vector3(0, 0, -1), t.Forward);

        // The length of 3 does not matter: the direction reads back with unit length.
        t.Forward = new Vector3(3, 0, 0);
        AssertClose(new Vector3(1, 0, 0), t.Forward);
        AssertClose(new Vector3(0, 90, 0), t.EulerAngles);
    }

    [Fact]
    public void Non_finite_poses_are_refused_and_logged()
    {
        Transform t = new GameObject("safe").Transform;
        t.Position = new Vector3(1, 2, 3);

        t.Position = new Vector3(float.NaN, 0, 0);
        t.LocalScale = new Vector3(float.PositiveInfinity);
        t.Rotation = new Quaternion(float.NaN, 0, 0, 1);

        // Exact equality fits here, since a refused value must leave the stored one untouched.
        Assert.Equal(new Vector3(1, 2, 3), t.Position);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(Quaternion.Identity, t.Rotation);
        Assert.Equal(3, _host.LogSink.Count(LogLevel.Error, "safe"));
    }

    [Fact]
    public void Template_copies_take_the_given_pose_and_parent()
    {
        Transform parent = new GameObject("holder").Transform;
        parent.Position = new Vector3(0, 10, 0);
        var template = new Template("crate", () =>
        {
            var go = new GameObject("crate");
            go.Transform.LocalScale = new Vector3(3);
            return go;
        });

        GameObject copy = template.Create(new Vector3(1, 2, 3), VectorMath.Euler(0, 90, 0), parent);

        Assert.Same(parent, copy.Transform.Parent);
        // The given pose is a world pose: with the parent at height 10 the copy still stands at
        // height 2, not 12. The scale of 3 comes from the template.
        AssertClose(new Vector3(1, 2, 3), copy.Transform.Position);
        AssertClose(new Vector3(1, 0, 0), copy.Transform.Forward);
        AssertClose(new Vector3(3, 3, 3), copy.Transform.LossyScale);
    }
}
