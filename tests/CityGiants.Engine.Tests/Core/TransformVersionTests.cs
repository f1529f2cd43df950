/*
 * Tests the version number and the listener calls that let others notice a changed Transform pose.
 * The main test plays random reads, moves, new parents and added listeners on a set of objects,
 * while Node and Changed keep a separate count of which poses must have changed; after nearly
 * every step each Node compares that count with what its Transform shows. The expected positions
 * come from the local values alone, so working them out does not refresh a stale pose and hide a
 * fault. The remaining tests pin single cases: listeners on stale children, the order of calls,
 * leaving a parent and joining one with a smaller version.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Tests.Core;

/// <summary>
/// What readers of <see cref="Transform.Version"/> rely on: after a read of the pose, any later change
/// of that pose (its own move, a move of an ancestor, a new parent) shows as a new version and reaches
/// its listeners, the version never goes back, and the pose read is the one the locals give. A move
/// of a parent skips its children that are stale and told to nobody, so mixes of moves, reads,
/// listeners and new parents are checked against a plain model of which poses changed.
/// </summary>
public sealed class TransformVersionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Rolls below the read share are reads; of the rest, six tenths are moves, two tenths new
    /// parents and two tenths listeners. With a share of 10 the borders are 64 and 82: a roll of 63
    /// moves, 81 changes the parent and 82 adds a listener.
    /// </summary>
    [Theory]
    // Seed, objects, share of reads in percent: few reads leave long stale chains, many leave few.
    [InlineData(1, 6, 10)]
    [InlineData(2, 12, 35)]
    [InlineData(3, 12, 70)]
    [InlineData(4, 20, 20)]
    [InlineData(5, 3, 50)]
    public void Every_change_after_a_read_shows_in_the_version_and_reaches_the_listeners(int seed, int objects, int readShare)
    {
        // A fixed seed repeats the same run, so the seed and step in a failure message are enough
        // to replay it.
        var random = new Random(seed);
        var nodes = new Node[objects];
        for (int i = 0; i < objects; i++)
        {
            nodes[i] = new Node(new GameObject("n" + i).Transform);
        }
        for (int step = 0; step < 1500; step++)
        {
            Node node = nodes[random.Next(objects)];
            int roll = random.Next(100);
            if (roll < readShare)
            {
                node.Read();
            }
            else if (roll < readShare + (100 - readShare) * 6 / 10)
            {
                Move(node.Transform, random);
                // The model counts a move even when the new value happens to equal the old one, so
                // a setter that skipped equal values would fail here.
                Changed(nodes, node.Transform);
            }
            else if (roll < readShare + (100 - readShare) * 8 / 10)
            {
                Transform? parent = random.Next(4) == 0 ? null : nodes[random.Next(objects)].Transform;
                // The test for being below includes the object itself, so neither itself nor one
                // of its descendants is chosen; such a parent would close a loop and be refused.
                // Nothing has changed then, so the checks are skipped too.
                if (parent is not null && IsBelow(parent, node.Transform))
                {
                    continue;
                }
                // Must be worked out before the call, which overwrites the old parent. Joining the
                // parent it already has is not counted as a change.
                bool changes = parent != node.Transform.Parent;
                node.Transform.SetParent(parent, worldPositionStays: random.Next(2) == 0);
                if (changes)
                {
                    Changed(nodes, node.Transform);
                }
            }
            else if (!node.Listened)
            {
                // Each object gets its listener at most once; a roll that lands here later does
                // nothing.
                node.Listen();
            }
            // All objects are checked, not just the one picked, because a change reaches
            // everything below it and must show at the step that caused it.
            for (int i = 0; i < objects; i++)
            {
                nodes[i].Check(seed, step);
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_listener_of_a_stale_child_hears_every_move_of_the_parent_beside_quiet_siblings(bool listenedBeforeJoining)
    {
        Transform root = new GameObject("root").Transform;
        Transform quiet = new GameObject("quiet").Transform;
        Transform heard = new GameObject("heard").Transform;
        quiet.SetParent(root);
        if (!listenedBeforeJoining)
        {
            heard.SetParent(root, worldPositionStays: false);
        }
        // The root is moved and read while its children stay unread: its moves have nothing to do below.
        root.Position = new Vector3(1f, 0f, 0f);
        Assert.Equal(new Vector3(1f, 0f, 0f), root.Position);
        var listener = new CountingListener();
        heard.AddPoseListener(listener);
        if (listenedBeforeJoining)
        {
            // Keeping the local pose leaves the object at local zero, so it ends at x 4 with the
            // root; keeping the world pose would leave it one unit behind.
            heard.SetParent(root, worldPositionStays: false);
        }
        // Counted from here because joining a parent may itself tell the listener.
        int told = listener.Told;

        for (int move = 2; move <= 4; move++)
        {
            root.Position = new Vector3(move, 0f, 0f);
            Assert.Equal(new Vector3(move, 0f, 0f), root.Position);
            // Exactly one call per move is required, neither a missed one nor a double.
            Assert.Equal(++told, listener.Told);
        }
        Assert.Equal(new Vector3(4f, 0f, 0f), heard.Position);
        Assert.Equal(new Vector3(4f, 0f, 0f), quiet.Position);
    }

    /// <summary>
    /// For the third row the listeners on, newest first, go 1; 2 1; 2 1; 3 2 1; 3 2; 3 2; 2; 1 2.
    /// Taking off 3 before it was ever added and 1 a second time leave the list alone, and 1 comes
    /// back at the front.
    /// </summary>
    [Theory]
    // Listeners added (+n) and taken off (-n) in turn; after each change a move tells exactly the
    // listeners on, each once, newest first. Taking off one that is not on changes nothing.
    [InlineData("+1 +2 +3 -2 -3 -1")]
    [InlineData("+1 -1 +1 +2 -1 -2")]
    [InlineData("+1 +2 -3 +3 -1 -1 -3 +1")]
    [InlineData("-1 +1 +2 +3 +4 -4 -1 +5")]
    public void A_move_tells_each_listener_on_once_newest_first(string changes)
    {
        Transform t = new GameObject("t").Transform;
        var heard = new List<int>();
        var listeners = new Dictionary<int, RecordingListener>();
        var on = new List<int>();
        foreach (string change in changes.Split(' '))
        {
            int n = int.Parse(change[1..], System.Globalization.CultureInfo.InvariantCulture);
            if (!listeners.TryGetValue(n, out RecordingListener? listener))
            {
                // One object stands for each number throughout, so a listener taken off is the one
                // that was added, and adding it again reuses an object that was on before.
                listener = listeners[n] = new RecordingListener(n, heard);
            }
            if (change[0] == '+')
            {
                t.AddPoseListener(listener);
                on.Insert(0, n);
            }
            else
            {
                t.RemovePoseListener(listener);
                on.Remove(n);
            }

            // Drops anything heard while adding or taking off, so only the move below is compared.
            heard.Clear();
            // The addition reads the position before setting it, so the pose is up to date each
            // time the move is made.
            t.Position += Vector3.UnitX;
            Assert.Equal(on, heard);
        }
    }

    [Fact]
    public void A_stale_child_keeps_its_version_when_it_leaves_its_moved_parent()
    {
        Transform root = new GameObject("root").Transform;
        Transform child = new GameObject("child").Transform;
        Transform leaf = new GameObject("leaf").Transform;
        child.SetParent(root);
        leaf.SetParent(child);
        // Reading the leaf brings the whole chain up to date, so the moves that follow make it
        // stale.
        Assert.Equal(Vector3.Zero, leaf.Position);
        for (int i = 1; i <= 5; i++)
        {
            root.Position = new Vector3(i, 0f, 0f);
            // The root is read, its children are not.
            Assert.Equal(new Vector3(i, 0f, 0f), root.Position);
        }
        int childSeen = child.Version;
        int leafSeen = leaf.Version;

        child.DetachFromParentForDestroy();

        // Leaving must not change the version, either back to an older number or on to a new one,
        // although the child missed five moves while unread.
        Assert.Equal(childSeen, child.Version);
        Assert.Equal(leafSeen, leaf.Version);
        root.Position = new Vector3(9f, 0f, 0f);
        // Once detached, the child no longer follows its former parent.
        Assert.Equal(childSeen, child.Version);
    }

    [Fact]
    public void A_stale_child_moved_under_a_parent_with_a_smaller_version_never_shows_an_old_version()
    {
        Transform busy = new GameObject("busy").Transform;
        Transform quiet = new GameObject("quiet").Transform;
        Transform child = new GameObject("child").Transform;
        child.SetParent(busy);
        // Holds every version seen so far. Add returns false for one already there, so each
        // assertion below demands a number never shown before, not just one that differs from the
        // last.
        var seen = new HashSet<int> { child.Version };
        for (int i = 1; i <= 20; i++)
        {
            busy.Position = new Vector3(i, 0f, 0f);
            Assert.Equal(new Vector3(i, 0f, 0f), busy.Position);
            Assert.True(seen.Add(child.Version), $"version {child.Version} came back after move {i}");
        }

        // The child goes from the busy parent to the quiet one, back, and to the quiet one again,
        // so its number must keep clear of old ones whether the new parent has moved much or
        // little.
        foreach (bool stays in new[] { false, true, false })
        {
            child.SetParent(child.Parent == busy ? quiet : busy, stays);
            Assert.True(seen.Add(child.Version), $"version {child.Version} came back on a new parent");
            child.Parent!.Position += new Vector3(0f, 0f, 1f);
            Assert.True(seen.Add(child.Version), $"version {child.Version} came back after a move of the parent");
        }
    }

    /// <summary>
    /// All values are finite, since a refused one would change nothing while the model counts a
    /// change. Scales are 1, 2 or 3 on all axes alike and never zero, so a turned parent does not
    /// skew its children and a world pose can be kept when the parent changes.
    /// </summary>
    private static void Move(Transform t, Random random)
    {
        var position = new Vector3(random.Next(-5, 6), random.Next(0, 3), random.Next(-5, 6));
        Quaternion rotation = VectorMath.Euler(0f, random.Next(-180, 180), 0f);
        switch (random.Next(5))
        {
            case 0:
                t.LocalPosition = position;
                break;
            case 1:
                t.Position = position;
                break;
            case 2:
                t.Rotation = rotation;
                break;
            case 3:
                t.LocalScale = new Vector3(1f + random.Next(3));
                break;
            default:
                t.SetPositionAndRotation(position, rotation);
                break;
        }
    }

    // The model: a change of an object's pose changes every pose below it.
    private static void Changed(Node[] nodes, Transform moved)
    {
        foreach (Node node in nodes)
        {
            if (IsBelow(node.Transform, moved))
            {
                node.Changes++;
            }
        }
    }

    /// <summary>
    /// Climbs from the object to its root and counts an object as below itself. The climb ends
    /// because loops of parents are not allowed.
    /// </summary>
    private static bool IsBelow(Transform t, Transform ancestor)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    // The world position the locals give, worked out without reading (and so refreshing) any pose.
    private static Vector3 Expected(Transform t)
    {
        // Without a parent the local position is the world one. Otherwise it is scaled, turned and
        // then shifted by the parent: local (0, 0, 1) under a parent at (1, 0, 0) with yaw 90 and
        // scale 2 gives (3, 0, 0).
        if (t.Parent is null)
        {
            return t.LocalPosition;
        }
        Transform p = t.Parent;
        Quaternion rotation = ExpectedRotation(p);
        return Expected(p) + Vector3.Transform(t.LocalPosition * ExpectedScale(p), rotation);
    }

    /// <summary>
    /// The parent's rotation stands on the left, so the local turn applies first. Normalizing at
    /// each level keeps rounding from building up along a chain.
    /// </summary>
    private static Quaternion ExpectedRotation(Transform t) =>
        t.Parent is null ? t.LocalRotation : Quaternion.Normalize(ExpectedRotation(t.Parent) * t.LocalRotation);

    private static Vector3 ExpectedScale(Transform t) => t.Parent is null ? t.LocalScale : ExpectedScale(t.Parent) * t.LocalScale;

    /// <summary>
    /// Pairs one Transform with what a reader would remember of it, and checks the two against each
    /// other.
    /// </summary>
    private sealed class Node(Transform transform)
    {
        private readonly CountingListener _listener = new();
        private int _lastVersion = transform.Version;
        private int _readVersion;
        /// <summary>
        /// Minus one marks an object that was not read yet; the change count starts at zero and
        /// only grows.
        /// </summary>
        private int _readChanges = -1;
        private int _readTold;

        // Whether the listener was there at the last read: only then must every later change reach it.
        private bool _heardSinceRead;

        public Transform Transform { get; } = transform;

        public bool Listened { get; private set; }

        public int Changes { get; set; }

        public void Listen()
        {
            Transform.AddPoseListener(_listener);
            Listened = true;
        }

        public void Read()
        {
            // Worked out first and from the locals only, so the pose is still stale when the
            // position is read below.
            Vector3 expected = Expected(Transform);
            int version = Transform.Version;
            Vector3 read = Transform.Position;
            // The margin is wider than elsewhere because rounding grows with the length of the
            // chain and its multiplied scales.
            Assert.True(Vector3.Distance(expected, read) < 1e-3f, $"{Transform.Name} read at {read}, its locals give {expected}");
            _readVersion = version;
            _readChanges = Changes;
            _readTold = _listener.Told;
            _heardSinceRead = Listened;
        }

        public void Check(int seed, int step)
        {
            int version = Transform.Version;
            // Taking the difference instead of comparing lets the number wrap past the largest int
            // in C#'s default unchecked arithmetic.
            Assert.True(version - _lastVersion >= 0, $"seed {seed} step {step}: {Transform.Name} went back from version {_lastVersion} to {version}");
            _lastVersion = version;
            // With no read yet, or no change since, nothing is promised, and a version that moves
            // on without need is accepted.
            if (_readChanges < 0 || Changes == _readChanges)
            {
                return;
            }
            Assert.True(version != _readVersion, $"seed {seed} step {step}: {Transform.Name} changed since its read but kept version {version}");
            if (_heardSinceRead)
            {
                // One call since the read is enough, however many changes there were, because a
                // pose that is already stale may go untold.
                Assert.True(_listener.Told > _readTold, $"seed {seed} step {step}: {Transform.Name} changed since its read but its listener was not told");
            }
        }
    }

    /// <summary>
    /// Several of these write to one shared list, which records the order of the calls as well as
    /// their number.
    /// </summary>
    private sealed class RecordingListener(int name, List<int> heard) : IPoseListener
    {
        public IPoseListener? NextPoseListener { get; set; }

        public void PoseChanged() => heard.Add(name);
    }

    private sealed class CountingListener : IPoseListener
    {
        public int Told { get; private set; }

        public IPoseListener? NextPoseListener { get; set; }

        public void PoseChanged() => Told++;
    }
}
