/*
 * Checks that SetPositionAndRotation on a Transform gives the same result as setting Position and
 * then Rotation. The first test sends twin objects through the two routes, with and without a
 * parent, and compares stored bits, world poses and logged errors. The other two move a parent and
 * watch Version numbers and a CountingListener, with children read or left unread between moves.
 * The host field is set up before a test body makes its first GameObject and is disposed after
 * each case, because xUnit builds a new instance of the class per case.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Tests.Core;

/// <summary>
/// Setting position and rotation at once takes a shorter path at the scene root; it must store the
/// very bits, refuse the same values and tell listeners and children just as the two setters do.
/// </summary>
public sealed class TransformPoseTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The two tiny quaternions stand on either side of the shortest length accepted: (3e-7, -2e-7)
    /// is about 3.6e-7 long and (8e-7, -6e-7) is 1e-6 long. Moving that limit in the engine past
    /// either of them changes which branch these rows exercise.
    /// </summary>
    public static TheoryData<Vector3, Quaternion> Poses => new()
    {
        { new Vector3(3f, 0f, -7.25f), VectorMath.Euler(0f, 37f, 0f) },
        // Far from unit length, too short to count (refused), just long enough, a hair off unit length.
        { new Vector3(-120.5f, 2f, 1e5f), new Quaternion(0.3f, -2f, 0.7f, 5f) },
        { new Vector3(0.1f, 0.2f, 0.3f), new Quaternion(0f, 3e-7f, 0f, -2e-7f) },
        { new Vector3(0.1f, 0.2f, 0.3f), new Quaternion(0f, 8e-7f, 0f, -6e-7f) },
        { new Vector3(1f, 1f, 1f), new Quaternion(0f, 0.70710677f, 0f, 0.70710683f) },
        // Refused rotations: zero, NaN, infinite; refused positions with a good rotation; both refused.
        { new Vector3(5f, 0f, 5f), default },
        { new Vector3(5f, 0f, 5f), new Quaternion(float.NaN, 0f, 0f, 1f) },
        { new Vector3(5f, 0f, 5f), new Quaternion(0f, float.PositiveInfinity, 0f, 1f) },
        { new Vector3(float.NaN, 0f, 5f), VectorMath.Euler(10f, 20f, 30f) },
        { new Vector3(0f, float.NegativeInfinity, 0f), new Quaternion(0f, 1f, 0f, 1f) },
        { new Vector3(float.NaN, 0f, 0f), new Quaternion(float.NaN, 0f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Both_at_once_store_the_bits_and_refuse_what_the_two_setters_do(Vector3 position, Quaternion rotation)
    {
        // Without a parent the local and the world pose are the same; with one, each world value
        // must first be turned into a local one, so both paths are compared.
        foreach (bool parented in new[] { false, true })
        {
            // The two names differ because the error counts below are looked up by name.
            Transform once = Object("once", parented);
            Transform twice = Object("twice", parented);

            once.SetPositionAndRotation(position, rotation);
            twice.Position = position;
            twice.Rotation = rotation;

            AssertSame(twice.LocalPosition, once.LocalPosition);
            AssertSame(twice.LocalRotation, once.LocalRotation);
            AssertSame(twice.Position, once.Position);
            AssertSame(twice.Rotation, once.Rotation);
            // Counts are compared rather than fixed, since a row may have no refused value, one or
            // two.
            Assert.Equal(_host.LogSink.Count(LogLevel.Error, "twice"), _host.LogSink.Count(LogLevel.Error, "once"));
            // Both passes reuse the same names, so errors left from the first would be counted
            // again in the second.
            _host.LogSink.Clear();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Both_at_once_tell_listeners_and_children_like_a_move(bool refusedPosition)
    {
        Transform root = new GameObject("root").Transform;
        Transform child = new GameObject("child").Transform;
        child.SetParent(root);
        child.LocalPosition = new Vector3(0f, 0f, 1f);
        var listener = new CountingListener();
        root.AddPoseListener(listener);
        int rootSeen = root.Version;
        int childSeen = child.Version;
        // This read brings the child's pose up to date, so the next move of the root has something
        // to make stale.
        Assert.Equal(new Vector3(0f, 0f, 1f), child.Position);

        Vector3 position = refusedPosition ? new Vector3(float.NaN) : new Vector3(4f, 0f, 0f);
        root.SetPositionAndRotation(position, VectorMath.Euler(0f, 90f, 0f));

        Assert.True(listener.Told >= 1);
        Assert.NotEqual(rootSeen, root.Version);
        Assert.NotEqual(childSeen, child.Version);
        // A refused position leaves the root at zero while the rotation is still taken. Yaw 90
        // turns the child's local (0, 0, 1) into (1, 0, 0), so the child ends at (1, 0, 0) or (5,
        // 0, 0).
        Vector3 expected = (refusedPosition ? Vector3.Zero : new Vector3(4f, 0f, 0f)) + new Vector3(1f, 0f, 0f);
        Assert.True(Vector3.Distance(expected, child.Position) < 1e-5f, $"child at {child.Position}");

        // Unread since, the child still follows the next moves, also two in a row with no read between.
        listener.Told = 0;
        root.SetPositionAndRotation(new Vector3(-2f, 0f, 0f), Quaternion.Identity);
        Assert.Equal(1, listener.Told);
        Assert.Equal(new Vector3(-2f, 0f, 1f), child.Position);
        childSeen = child.Version;
        root.SetPositionAndRotation(new Vector3(7f, 0f, 0f), Quaternion.Identity);
        root.SetPositionAndRotation(new Vector3(8f, 0f, 0f), VectorMath.Euler(0f, 180f, 0f));
        // The count was reset before three accepted calls, and each call tells the listener
        // exactly once although it sets two values. Yaw 180 then puts the child at z -1.
        Assert.Equal(3, listener.Told);
        Assert.NotEqual(childSeen, child.Version);
        Assert.True(Vector3.Distance(new Vector3(8f, 0f, -1f), child.Position) < 1e-5f, $"child at {child.Position}");
    }

    [Fact]
    public void Each_move_of_a_parent_reaches_its_unread_children_and_their_listeners()
    {
        Transform root = new GameObject("root").Transform;
        Transform heard = new GameObject("heard").Transform;
        Transform quiet = new GameObject("quiet").Transform;
        Transform below = new GameObject("below").Transform;
        heard.SetParent(root);
        quiet.SetParent(root);
        below.SetParent(quiet);
        var listener = new CountingListener();
        heard.AddPoseListener(listener);

        for (int move = 1; move <= 3; move++)
        {
            int heardSeen = heard.Version;
            int quietSeen = quiet.Version;
            // The root is read between moves, its children never are.
            root.SetPositionAndRotation(new Vector3(move, 0f, 0f), Quaternion.Identity);
            Assert.Equal(new Vector3(move, 0f, 0f), root.Position);
            // The listener was added after its object joined the root, so only moves are counted
            // and the total equals the move number.
            Assert.Equal(move, listener.Told);
            Assert.NotEqual(heardSeen, heard.Version);
            Assert.NotEqual(quietSeen, quiet.Version);
        }
        // Two levels down and unread until now, this object must pick up all three moves in one
        // read through its stale parent.
        Assert.Equal(new Vector3(3f, 0f, 0f), below.Position);
    }

    /// <summary>
    /// Builds a start pose that is neither zero nor identity, so a refused value shows as the old
    /// pose being kept. Twins go through the same steps with the same numbers, which lets their
    /// results be compared bit for bit.
    /// </summary>
    private static Transform Object(string name, bool parented)
    {
        Transform t = new GameObject(name).Transform;
        t.Position = new Vector3(1f, 2f, 3f);
        t.Rotation = VectorMath.Euler(0f, -60f, 0f);
        if (parented)
        {
            Transform parent = new GameObject(name + " parent").Transform;
            parent.Position = new Vector3(-4f, 1f, 9f);
            parent.Rotation = VectorMath.Euler(5f, 120f, 0f);
            t.SetParent(parent);
        }
        return t;
    }

    /// <summary>
    /// Comparing bits is stricter than comparing floats: 0 and -0 count as different, and a
    /// last-digit rounding difference fails.
    /// </summary>
    private static void AssertSame(Vector3 expected, Vector3 actual) =>
        Assert.Equal(new[] { Bits(expected.X), Bits(expected.Y), Bits(expected.Z) }, new[] { Bits(actual.X), Bits(actual.Y), Bits(actual.Z) });

    private static void AssertSame(Quaternion expected, Quaternion actual) =>
        Assert.Equal(new[] { Bits(expected.X), Bits(expected.Y), Bits(expected.Z), Bits(expected.W) }, new[] { Bits(actual.X), Bits(actual.Y), Bits(actual.Z), Bits(actual.W) });

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private sealed class CountingListener : IPoseListener
    {
        /// <summary>
        /// Settable, unlike a plain counter, so a test can start counting afresh halfway.
        /// </summary>
        public int Told { get; set; }

        public IPoseListener? NextPoseListener { get; set; }

        public void PoseChanged() => Told++;
    }
}
