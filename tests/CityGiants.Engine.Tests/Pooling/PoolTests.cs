/*
 * Drives a pool of game objects through a headless host and checks which copy each spawn hands
 * out, which notices its components hear, and when delayed despawns land. MakePool supplies a
 * template whose factory numbers the copies in the order they are made, and the components on them
 * write what they hear into the shared _events list. Tests compare that list, the pool's counts
 * and object identity with what is expected. xUnit builds a new instance for each test, so the
 * host, the list and the numbering start afresh. Engine time moves only when a test steps the
 * host.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Pooling;
using CityGiants.Engine.Timing;

namespace CityGiants.Engine.Tests.Pooling;

public sealed class PoolTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = [];

    public void Dispose() => _host.Dispose();

    private sealed class Effect : Behaviour
    {
        /// <summary>
        /// The factory sets this only after AddComponent has returned, so Awake must not run while
        /// the copy is being built, or it would hit null.
        /// </summary>
        public List<string> Events = null!;
        public string Id = "";

        /// <summary>Called on every despawn notice, after the event is noted.</summary>
        public Action? Back;

        protected override void Awake() => Events.Add($"{Id}:Awake");

        /// <summary>
        /// Nothing here calls this method: the pool finds it by name, and being private must not
        /// hide it. Renaming it would silence the notice.
        /// </summary>
        private void OnSpawn() => Events.Add($"{Id}:OnSpawn");

        public void OnDespawn()
        {
            Events.Add($"{Id}:OnDespawn");
            // Runs inside the pool's own despawn work, which lets a test ask for another despawn
            // from within a notice.
            Back?.Invoke();
        }
    }

    // A part deeper in the copy's hierarchy also hears the notices.
    private sealed class Part : Component
    {
        public List<string> Events = null!;

        /// <summary>
        /// There is no OnDespawn here, so the expected lists show this part on spawns only.
        /// </summary>
        public void OnSpawn() => Events.Add("part:OnSpawn");
    }

    /// <summary>
    /// Number of copies made so far in this test. It gives the nth copy the name "effect{n}" and
    /// the event prefix "e{n}", so a test can tell a reused copy from a new one.
    /// </summary>
    private int _made;

    private Pool MakePool(int capacity)
    {
        var template = new Template("effect", () =>
        {
            int n = _made++;
            var go = new GameObject($"effect{n}");
            Effect e = go.AddComponent<Effect>();
            e.Events = _events;
            e.Id = $"e{n}";
            var child = new GameObject("part");
            child.Transform.SetParent(go.Transform, false);
            child.AddComponent<Part>().Events = _events;
            return go;
        });
        return new Pool(template, capacity);
    }

    [Fact]
    public void Spawn_wakes_a_new_copy_then_notifies_its_whole_hierarchy_and_places_it()
    {
        Pool pool = MakePool(2);
        GameObject? a = pool.Spawn(new Vector3(1, 2, 3));

        Assert.NotNull(a);
        Assert.True(a.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        // Awake comes before the first notice, and the root hears the notice before its child.
        Assert.Equal(["e0:Awake", "e0:OnSpawn", "part:OnSpawn"], _events);
        // CountAll counts the copies made, not the capacity: one of a possible two.
        Assert.Equal((1, 1, 0), (pool.CountAll, pool.CountOut, pool.CountFree));
    }

    // Notice methods that return a value still count; a component type without them hears nothing.
    private sealed class Counter : Component
    {
        public List<string> Events = null!;

        public int OnSpawn()
        {
            Events.Add("counter:OnSpawn");
            return Events.Count;
        }

        private void OnDespawn() => Events.Add("counter:OnDespawn");
    }

    private sealed class Silent : Component
    {
    }

    [Fact]
    public void Each_component_keeps_its_notice_calls_and_ones_added_between_uses_hear_the_next_notice()
    {
        Pool pool = MakePool(1);
        GameObject copy = pool.Spawn()!;
        pool.Despawn(copy);
        // Both components join after the copy has been through one full use, so a list of
        // listeners fixed at the first spawn would miss Counter.
        copy.AddComponent<Silent>();
        copy.AddComponent<Counter>().Events = _events;
        _events.Clear();

        for (int round = 0; round < 2; round++)
        {
            Assert.Same(copy, pool.Spawn());
            pool.Despawn(copy);
        }

        // Counter sits on the root after Effect, so it is heard before the child's part. The
        // second round must repeat the first exactly, with nothing doubled or lost.
        string[] oneUse = ["e0:OnSpawn", "counter:OnSpawn", "part:OnSpawn", "e0:OnDespawn", "counter:OnDespawn"];
        Assert.Equal([.. oneUse, .. oneUse], _events);
    }

    [Fact]
    public void When_all_copies_are_out_the_oldest_is_recycled_with_both_notices()
    {
        Pool pool = MakePool(2);
        GameObject a = pool.Spawn(Vector3.Zero)!;
        GameObject b = pool.Spawn(Vector3.Zero)!;
        _events.Clear();

        GameObject? c = pool.Spawn(new Vector3(5, 0, 0));

        Assert.Same(a, c);
        // Awake is absent because the recycled copy was already woken by its first spawn.
        Assert.Equal(["e0:OnDespawn", "e0:OnSpawn", "part:OnSpawn"], _events);
        Assert.Equal(new Vector3(5, 0, 0), a.Transform.Position);
        Assert.Equal(2, pool.CountAll);
        // b is now the oldest out.
        Assert.Same(b, pool.Spawn());
    }

    [Fact]
    public void Without_recycling_a_full_pool_hands_out_nothing_until_a_copy_comes_back()
    {
        Pool pool = MakePool(1);
        // Recycling is on unless switched off, as the tests that leave it alone show.
        pool.RecycleWhenFull = false;
        GameObject a = pool.Spawn()!;

        Assert.Null(pool.Spawn());
        Assert.True(pool.Despawn(a));
        Assert.False(a.ActiveSelf);
        Assert.Same(a, pool.Spawn());
    }

    [Fact]
    public void Despawn_after_a_delay_counts_scaled_seconds()
    {
        Pool pool = MakePool(2);
        GameObject a = pool.Spawn()!;
        pool.Despawn(a, 0.5f);

        // Four frames of 0.1 reach 0.4, short of 0.5. The ten frames at time scale 0 add nothing,
        // and one more normal frame reaches 0.5.
        _host.FrameDelta = 0.1f;
        _host.StepFrames(4);
        Assert.True(pool.IsOut(a));
        Time.TimeScale = 0f;
        _host.StepFrames(10);
        Assert.True(pool.IsOut(a));
        Time.TimeScale = 1f;
        _host.StepFrames(1);
        Assert.False(pool.IsOut(a));
        Assert.False(a.ActiveSelf);
        Assert.Contains("e0:OnDespawn", _events);
    }

    [Fact]
    public void The_world_keeps_its_despawn_timer_from_its_first_pool_not_from_the_first_delayed_despawn()
    {
        Assert.False(_host.World.HasSystem<PoolSystem>());
        // Building the pool is enough; nothing is spawned or despawned.
        MakePool(2);
        Assert.True(_host.World.HasSystem<PoolSystem>());
    }

    [Fact]
    public void A_delayed_despawn_does_not_take_back_a_copy_that_was_recycled_meanwhile()
    {
        Pool pool = MakePool(1);
        GameObject a = pool.Spawn()!;
        pool.Despawn(a, 0.2f);
        _host.FrameDelta = 0.1f;
        _host.StepFrames(1);
        // With a capacity of one, this spawn recycles the copy at clock 0.1, which must cancel the
        // despawn due at 0.2.
        Assert.Same(a, pool.Spawn());
        pool.Despawn(a, 1f);

        // The clock reaches 0.4 here, past the old due time of 0.2 but short of the new one, 0.1 +
        // 1 = 1.1. Eight more frames bring it to 1.2.
        _host.StepFrames(3);
        Assert.True(pool.IsOut(a));
        _host.StepFrames(8);
        Assert.False(pool.IsOut(a));
    }

    [Fact]
    public void Prepared_copies_stay_asleep_until_spawned()
    {
        Pool pool = MakePool(3);
        // Asking for five stops at the capacity of three.
        pool.Prepare(5);

        Assert.Equal(3, pool.CountFree);
        Assert.Empty(_events);
        pool.Spawn();
        Assert.Equal(["e0:Awake", "e0:OnSpawn", "part:OnSpawn"], _events);
    }

    [Fact]
    public void Notices_can_be_switched_off()
    {
        Pool pool = MakePool(1);
        pool.SendNotices = false;
        GameObject a = pool.Spawn()!;
        pool.Despawn(a);

        // Awake comes from the copy waking up, not from the pool's notices, so the switch leaves
        // it alone.
        Assert.Equal(["e0:Awake"], _events);
    }

    [Fact]
    public void Despawning_a_stranger_or_a_copy_already_back_is_refused()
    {
        Pool pool = MakePool(1);
        GameObject a = pool.Spawn()!;
        Assert.True(pool.Despawn(a));

        Assert.False(pool.Despawn(a));
        Assert.False(pool.Despawn(new GameObject("stranger")));
        Assert.Equal(1, _host.LogSink.Count(LogLevel.Error, "stranger"));
        // A second despawn that was accepted would list the same copy as free twice.
        Assert.Equal(1, pool.CountFree);
    }

    [Fact]
    public void Copies_spawned_under_a_parent_come_back_to_the_root()
    {
        Pool pool = MakePool(1);
        var parent = new GameObject("parent");
        GameObject a = pool.Spawn(new Vector3(1, 0, 0), Quaternion.Identity, parent.Transform)!;
        Assert.Same(parent.Transform, a.Transform.Parent);

        pool.Despawn(a);
        // Had the copy stayed under the parent, it would have been destroyed along with it.
        GameObject.Destroy(parent);
        _host.StepFrames(1);

        Assert.Null(a.Transform.Parent);
        Assert.False(a.IsDestroyed);
        Assert.Same(a, pool.Spawn());
    }

    [Fact]
    public void A_destroyed_copy_is_forgotten_and_replaced()
    {
        Pool pool = MakePool(1);
        GameObject a = pool.Spawn()!;
        GameObject.Destroy(a);
        _host.StepFrames(1);

        GameObject? b = pool.Spawn();

        Assert.NotNull(b);
        Assert.NotSame(a, b);
        Assert.Equal(1, pool.CountAll);
    }

    // Four copies spawned in order 0..3; the listed ones are taken back ("d") or destroyed ("x"),
    // then spawns past the capacity recycle what is still out, oldest first.
    [Theory]
    [InlineData("", "0123")]
    [InlineData("d1", "1023")]
    [InlineData("d0", "0123")]
    [InlineData("d3", "3012")]
    [InlineData("d1 d2", "1203")]
    [InlineData("d0 d3", "0312")]
    [InlineData("d0 d1 d2 d3", "0123")]
    [InlineData("x2", "4013")]
    [InlineData("x0 x3", "4512")]
    public void Copies_taken_back_anywhere_leave_the_rest_to_be_recycled_oldest_first(string changes, string handedOut)
    {
        // Free copies go out first, in the order they came back; then new ones fill the places of
        // destroyed ones; then the oldest out are recycled. "d1 d2" gives 1, 2, then 0, 3. "x2"
        // gives a new copy 4, then 0, 1, 3.
        Pool pool = MakePool(4);
        var copies = new List<GameObject>();
        for (int i = 0; i < 4; i++)
        {
            copies.Add(pool.Spawn()!);
        }
        foreach (string change in changes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject go = copies[change[1] - '0'];
            if (change[0] == 'd')
            {
                Assert.True(pool.Despawn(go));
            }
            else
            {
                GameObject.Destroy(go);
            }
        }
        _host.StepFrames(1);
        // Taken back or destroyed, each listed copy leaves the count of those out.
        int back = changes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
        Assert.Equal(4 - back, pool.CountOut);

        string order = "";
        for (int i = 0; i < 4; i++)
        {
            GameObject go = pool.Spawn()!;
            // The digits after "effect" are the copy's creation number, so 4 and 5 can only be
            // replacements.
            order += go.Name["effect".Length..];
        }

        Assert.Equal(handedOut, order);
        Assert.Equal(4, pool.CountOut);
        Assert.Equal(4, pool.CountAll);
    }

    [Fact]
    public void Taking_every_copy_back_skips_one_destroyed_while_it_was_out()
    {
        Pool pool = MakePool(2);
        GameObject a = pool.Spawn()!;
        GameObject b = pool.Spawn()!;
        GameObject.Destroy(a);
        _host.StepFrames(1);

        pool.DespawnAll();

        Assert.True(a.IsDestroyed);
        Assert.False(b.ActiveSelf);
        Assert.Equal(0, pool.CountOut);
        Assert.Equal(1, pool.CountAll);
    }

    // Delayed despawns land in the first frame whose clock has reached their due time, however many
    // wait, in whatever order they were asked for, across a frozen time scale, and with more asked
    // for by the despawn notices themselves (those wait for the next frame).
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_delayed_despawn_lands_in_the_first_frame_its_time_has_come(int seed)
    {
        const int COPIES = 24;
        const int ASKED = COPIES * 3 / 4;
        const int FRAMES = 90;
        float[] delays = [0.0001f, 0.05f, 0.1f, 0.37f, 1f, 0.25f, 0.6f];
        var rng = new Random(seed);
        Pool pool = MakePool(COPIES);
        _host.FrameDelta = 0.05f;
        GameObject[] copies = [.. Enumerable.Range(0, COPIES).Select(_ => pool.Spawn()!)];
        double[] due = new double[COPIES];
        // NaN marks a copy whose despawn has not been asked for.
        Array.Fill(due, double.NaN);
        // First frame in which each copy's despawn may land.
        int[] from = new int[COPIES];
        // Declared outside the loop because the notices below capture it and must read the frame
        // being stepped when they run.
        int frame = 0;
        // The first quarter's notices take back one of the last quarter each.
        for (int i = 0; i < COPIES - ASKED; i++)
        {
            int other = ASKED + i;
            float delay = delays[rng.Next(delays.Length)];
            copies[i].GetComponent<Effect>()!.Back = () =>
            {
                pool.Despawn(copies[other], delay);
                due[other] = _host.World.Clock.ElapsedTime + delay;
                // The notice runs during a frame's step, so even a delay of 0.0001 cannot land
                // before the next frame.
                from[other] = frame + 1;
            };
        }

        var clock = new double[FRAMES];
        int[] landed = new int[COPIES];
        Array.Fill(landed, -1);
        for (frame = 0; frame < FRAMES; frame++)
        {
            for (int i = 0; i < ASKED; i++)
            {
                // Each copy is asked for at most once, with a one in eight chance per frame until
                // then.
                if (double.IsNaN(due[i]) && rng.Next(8) == 0)
                {
                    float delay = delays[rng.Next(delays.Length)];
                    pool.Despawn(copies[i], delay);
                    due[i] = _host.World.Clock.ElapsedTime + delay;
                    // This request precedes the frame's step, so a short delay can land in this
                    // same frame: 0.0001 is passed by a step of 0.05.
                    from[i] = frame;
                }
            }
            Time.TimeScale = frame is >= 30 and < 36 ? 0f : 1f;
            _host.StepFrames(1);
            clock[frame] = _host.World.Clock.ElapsedTime;
            for (int i = 0; i < COPIES; i++)
            {
                if (landed[i] < 0 && !pool.IsOut(copies[i]))
                {
                    landed[i] = frame;
                }
            }
        }
        Time.TimeScale = 1f;

        // Works out the landing frames from the recorded clock alone, without asking the pool. A
        // copy never asked for, or due after the last frame, stays at -1 in both arrays.
        int[] expected = new int[COPIES];
        for (int i = 0; i < COPIES; i++)
        {
            expected[i] = -1;
            for (int f = from[i]; !double.IsNaN(due[i]) && f < FRAMES; f++)
            {
                // The small tolerance absorbs rounding, since a due time such as 0.1 is compared
                // with a clock summed from steps of 0.05.
                if (clock[f] >= due[i] - 1e-6)
                {
                    expected[i] = f;
                    break;
                }
            }
        }
        Assert.Equal(expected, landed);
        // Guards against an empty pass: if nothing landed, both arrays would be all -1 and still
        // match. At least one despawn asked for by a notice must have landed.
        Assert.Contains(landed[ASKED..], f => f >= 0);
        Assert.True(landed.Count(f => f >= 0) > COPIES / 2, "too few despawns landed to tell");
    }
}
