/*
 * Pins down the order in which the world calls behaviours, systems and routines, and what
 * activation, destruction, time scale and exceptions do to it. The tests build objects, step the
 * host by fixed steps or frames, and compare what was recorded. Recorder, PhaseSystem,
 * RoutineRecorder and FaultyStep write to one static list, Recorder.Events, which outlives a test,
 * so it must be cleared before the stretch being compared. Other helpers keep counters of their
 * own, used where amounts matter rather than order.
 */
using System.Collections;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Timing;

namespace CityGiants.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Behaviour
    {
        public static readonly List<string> Events = [];
        public string Id { get; set; } = "?";

        protected override void Awake() => Events.Add($"{Id}:Awake");
        protected override void OnEnable() => Events.Add($"{Id}:OnEnable");
        protected override void Start() => Events.Add($"{Id}:Start");
        protected override void FixedUpdate() => Events.Add($"{Id}:Fixed");
        protected override void Update() => Events.Add($"{Id}:Update");
        protected override void LateUpdate() => Events.Add($"{Id}:Late");
        protected override void OnDisable() => Events.Add($"{Id}:OnDisable");
        protected override void OnDestroy() => Events.Add($"{Id}:OnDestroy");
    }

    [Fact]
    public void Steps_run_in_frame_order_and_destruction_waits_for_frame_end()
    {
        Recorder.Events.Clear();
        // Id is set after AddComponent returns, yet the events below carry "A": the template holds
        // Awake and OnEnable back until its factory has finished.
        var template = new Template("r", () =>
        {
            var go = new GameObject("r");
            go.AddComponent<Recorder>().Id = "A";
            return go;
        });
        GameObject copy = template.Create();
        Assert.Equal(["A:Awake", "A:OnEnable"], Recorder.Events);

        Recorder.Events.Clear();
        _host.StepFixed(1);
        // One fixed step here also brings one frame step and one late step, with Start ahead of
        // them all.
        Assert.Equal(["A:Start", "A:Fixed", "A:Update", "A:Late"], Recorder.Events);

        Recorder.Events.Clear();
        GameObject.Destroy(copy);
        // Destroy only queues the object. It still gets a full last round of steps before it is
        // disabled and destroyed.
        Assert.False(copy.IsDestroyed);
        _host.StepFixed(1);
        Assert.Equal(["A:Fixed", "A:Update", "A:Late", "A:OnDisable", "A:OnDestroy"], Recorder.Events);
        Assert.True(copy.IsDestroyed);
    }

    private sealed class ShownFirst : Behaviour
    {
        protected override void Update()
        {
        }
    }

    /// <summary>
    /// A type of its own, so that showing ShownFirst cannot already have done the work tied to the
    /// first run of this type.
    /// </summary>
    private sealed class ShownLater : Behaviour
    {
        public int Updates { get; private set; }

        protected override void Update() => Updates++;
    }

    // A pooled copy is made hidden while its scene loads and first shown mid-round; the first copy
    // of its type to run then must not make the engine look the type over.
    [Fact]
    public void A_copy_made_hidden_allocates_nothing_when_the_first_of_its_type_is_shown()
    {
        var first = new GameObject("first");
        first.SetActive(false);
        first.AddComponent<ShownFirst>();
        var later = new GameObject("later");
        later.SetActive(false);
        ShownLater behaviour = later.AddComponent<ShownLater>();
        // Another copy shown first, so the world's own lists have room.
        first.SetActive(true);
        _host.StepFrames(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        later.SetActive(true);
        // Only the activation is measured; the frame after it lies outside, and serves to prove
        // that the shown copy really gets its first Update.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        _host.StepFrames(1);

        Assert.Equal(0, allocated);
        Assert.Equal(1, behaviour.Updates);
    }

    [Fact]
    public void Inactive_objects_get_no_steps_until_activated()
    {
        Recorder.Events.Clear();
        var go = new GameObject("off");
        go.SetActive(false);
        go.AddComponent<Recorder>().Id = "B";
        _host.StepFixed(2);
        // A component added to an inactive object does not even get Awake; that waits for the
        // first activation, together with OnEnable.
        Assert.Empty(Recorder.Events);
        go.SetActive(true);
        _host.StepFixed(1);
        Assert.Equal(["B:Awake", "B:OnEnable", "B:Start", "B:Fixed", "B:Update", "B:Late"], Recorder.Events);
    }

    // Records the systems' phases into the same list as the behaviours.
    private sealed class PhaseSystem : EngineSystem
    {
        protected internal override void FixedStep() => Recorder.Events.Add("system:Fixed");

        protected internal override void FrameStep() => Recorder.Events.Add("system:Frame");

        protected internal override void LateFrameStep() => Recorder.Events.Add("system:Late");
    }

    private sealed class RoutineRecorder : Behaviour
    {
        public IEnumerator AfterFixed()
        {
            // The wait comes before the record, so an event means that a wait has ended, not
            // merely that the routine was started.
            while (true)
            {
                yield return WaitForFixedUpdate.Instance;
                Recorder.Events.Add("routine:AfterFixed");
            }
        }

        public IEnumerator EachFrame()
        {
            while (true)
            {
                yield return null;
                Recorder.Events.Add("routine:Frame");
            }
        }
    }

    [Fact]
    public void Fixed_work_runs_before_frame_work_and_systems_and_routines_take_their_places()
    {
        // Asking for the system is enough to put it in the world; its events appear below without
        // any other registration.
        _host.World.GetSystem<PhaseSystem>();
        var go = new GameObject("r");
        go.AddComponent<Recorder>().Id = "A";
        RoutineRecorder routines = go.AddComponent<RoutineRecorder>();
        routines.StartCoroutine(routines.AfterFixed());
        routines.StartCoroutine(routines.EachFrame());
        // Gets Start out of the way and lets both routines reach their waits, so the next step
        // shows a settled round.
        _host.StepFixed(1);
        Recorder.Events.Clear();

        // Two fixed steps in one frame.
        _host.World.Step(0.04f);

        // Both fixed rounds finish before any frame work. Within a round the order is behaviours,
        // system, then routines; in the frame part the routine goes before the system, and late
        // work closes the frame.
        Assert.Equal(
            [
                "A:Fixed", "system:Fixed", "routine:AfterFixed",
                "A:Fixed", "system:Fixed", "routine:AfterFixed",
                "A:Update", "routine:Frame", "system:Frame", "A:Late", "system:Late",
            ],
            Recorder.Events);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public float SeenDelta;

        protected override void FixedUpdate()
        {
            Steps++;
            // Time.DeltaTime read inside a fixed step must give the length of the fixed step, not
            // that of the frame.
            SeenDelta = Time.DeltaTime;
        }
    }

    /// <summary>
    /// With steps of 0.02 s, 60 frames of 1/60 s make 1 s and 50 steps; half speed gives 25 and
    /// scale zero none. The single 5 s frame would need 250 steps but is cut to 5, or 0.1 s of game
    /// time.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 1f, 50)]
    [InlineData(1f / 60f, 60, 0.5f, 25)]
    [InlineData(1f / 60f, 60, 0f, 0)]
    [InlineData(5f, 1, 1f, 5)]
    public void Fixed_steps_follow_scaled_time_and_a_stall_is_clamped(float frameDelta, int frames, float timeScale, int expectedSteps)
    {
        FixedCounter counter = new GameObject("c").AddComponent<FixedCounter>();
        Time.TimeScale = timeScale;
        _host.FrameDelta = frameDelta;

        _host.StepFrames(frames);

        Assert.Equal(expectedSteps, counter.Steps);
        // Without a fixed step SeenDelta keeps its initial zero, so there is nothing to compare.
        if (expectedSteps > 0)
        {
            Assert.Equal(0.02f, counter.SeenDelta);
        }
    }

    [Fact]
    public void Start_runs_once_before_the_first_step_even_when_the_behaviour_was_disabled_first()
    {
        Recorder.Events.Clear();
        Recorder r = MakeRecorder("C").GetComponent<Recorder>()!;
        // Disabled after OnEnable but before any step: Start must be withheld, not lost, and come
        // once the behaviour is enabled again.
        r.Enabled = false;
        _host.StepFixed(2);
        Assert.Equal(["C:Awake", "C:OnEnable", "C:OnDisable"], Recorder.Events);

        Recorder.Events.Clear();
        r.Enabled = true;
        _host.StepFixed(1);
        // Switching off and on after Start repeats OnDisable and OnEnable, but not Start.
        r.Enabled = false;
        r.Enabled = true;
        _host.StepFixed(1);

        Assert.Equal(
            ["C:OnEnable", "C:Start", "C:Fixed", "C:Update", "C:Late", "C:OnDisable", "C:OnEnable", "C:Fixed", "C:Update", "C:Late"],
            Recorder.Events);
    }

    [Fact]
    public void Deactivating_a_parent_stops_its_children_and_destroying_it_destroys_them_at_frame_end()
    {
        Recorder.Events.Clear();
        var parent = new GameObject("parent");
        GameObject child = MakeRecorder("K");
        child.Transform.SetParent(parent.Transform);
        _host.StepFixed(1);
        Recorder.Events.Clear();

        parent.SetActive(false);
        // The child's own switch stays on; it is inactive only through its parent, which is why it
        // resumes when the parent does.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        _host.StepFixed(1);
        parent.SetActive(true);
        GameObject.Destroy(parent);
        Assert.Null(GameObject.Find("nothing"));
        _host.StepFixed(1);

        // The step taken while the parent was off leaves no trace between OnDisable and OnEnable.
        // After that the child, already started, gets one last round, because its parent is
        // destroyed only at the end of the frame.
        Assert.Equal(["K:OnDisable", "K:OnEnable", "K:Fixed", "K:Update", "K:Late", "K:OnDisable", "K:OnDestroy"], Recorder.Events);
        Assert.True(child.IsDestroyed);
        Assert.Equal(0, _host.World.ObjectCount);
    }

    /// <summary>
    /// Made through a template so that Id is set before Awake and OnEnable record it.
    /// </summary>
    private static GameObject MakeRecorder(string id) => new Template(id, () =>
    {
        var go = new GameObject(id);
        go.AddComponent<Recorder>().Id = id;
        return go;
    }).Create();

    // Makes a recorder in its frame step and destroys it in the same frame.
    private sealed class Flasher : Behaviour
    {
        protected override void Update()
        {
            GameObject.Destroy(MakeRecorder("D"));
            // Switches itself off so that only one recorder is made, however many frames the test
            // steps.
            Enabled = false;
        }
    }

    [Fact]
    public void A_behaviour_destroyed_before_it_started_never_starts_and_is_forgotten()
    {
        new GameObject("flasher").AddComponent<Flasher>();
        Recorder.Events.Clear();
        _host.StepFixed(3);

        // Made after this frame's starts and destroyed at its end, the recorder gets no Start and,
        // being unstarted, no LateUpdate either. Its place in the list of pending starts must go
        // too, or the list would hold on to a destroyed behaviour.
        Assert.Equal(["D:Awake", "D:OnEnable", "D:OnDisable", "D:OnDestroy"], Recorder.Events);
        Assert.Equal(0, _host.World.PendingStartCount);
    }

    [Fact]
    public void A_copy_switched_on_and_off_before_it_starts_is_listed_once_and_starts_once()
    {
        Recorder.Events.Clear();
        var go = new GameObject("pooled");
        go.AddComponent<Recorder>().Id = "P";
        for (int i = 0; i < 50; i++)
        {
            go.SetActive(false);
            go.SetActive(true);
        }
        // Fifty rounds of switching must not add fifty entries; a behaviour still waiting for
        // Start keeps a single place.
        Assert.Equal(1, _host.World.PendingStartCount);
        go.SetActive(false);
        _host.StepFixed(1);
        // A step taken while the object is off drops it from the list without starting it; the
        // next activation has to list it again for Start to come.
        Assert.Equal(0, _host.World.PendingStartCount);
        go.SetActive(true);
        _host.StepFixed(1);
        Assert.Equal(1, Recorder.Events.Count(e => e == "P:Start"));
        Assert.Equal(0, _host.World.PendingStartCount);
    }

    private sealed class Waiter : Behaviour
    {
        public int Seconds;
        public int Frames;

        public IEnumerator CountSeconds()
        {
            while (true)
            {
                yield return new WaitForSeconds(1f);
                Seconds++;
            }
        }

        public IEnumerator Outer()
        {
            // Yielding another enumerator makes the outer routine wait until the inner one has
            // ended.
            yield return Inner();
        }

        private static IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.6f);
        }

        public IEnumerator CountFrames()
        {
            while (true)
            {
                yield return null;
                Frames++;
            }
        }
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_while_frame_waits_go_on()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.CountSeconds());
        w.StartCoroutine(w.CountFrames());
        _host.FrameDelta = 0.1f;
        _host.StepFrames(25);
        // 25 frames of 0.1 s make 2.5 s, so the one-second wait has ended twice, while the frame
        // wait ended once per frame.
        Assert.Equal(2, w.Seconds);
        Assert.Equal(25, w.Frames);
        Time.TimeScale = 0f;
        _host.StepFrames(30);
        Assert.Equal(2, w.Seconds);
        Assert.Equal(55, w.Frames);
        // Five fixed steps in each of the first 25 frames make 125; the 30 frames at scale zero
        // add none.
        Assert.Equal(125, _host.World.Clock.FixedStepCount);
    }

    [Fact]
    public void Real_time_waits_and_delayed_calls_follow_their_own_clocks()
    {
        var w = new GameObject("w").AddComponent<Delayed>();
        w.StartCoroutine(w.RealWait());
        w.Invoke(nameof(Delayed.Ping), 0.5f);
        w.Invoke(nameof(Delayed.Ping), 0.7f);
        _host.FrameDelta = 0.1f;
        Time.TimeScale = 0f;

        _host.StepFrames(10);
        // Ten frames pass 1 s of real time but no scaled time: the 0.5 s real wait is over, and
        // both delayed calls are still pending.
        Assert.Equal((1, 0), (w.RealWaits, w.Pings));
        Assert.True(w.IsInvoking(nameof(Delayed.Ping)));

        Time.TimeScale = 1f;
        _host.StepFrames(5);
        // Half a second of scaled time reaches the call due at 0.5 s but not the one at 0.7 s.
        // That one is cancelled next, and the five further frames would have passed its time.
        Assert.Equal(1, w.Pings);
        w.CancelInvoke(nameof(Delayed.Ping));
        _host.StepFrames(5);
        Assert.Equal(1, w.Pings);
        Assert.False(w.IsInvoking(nameof(Delayed.Ping)));
    }

    private class BaseWithPrivateRelease : Behaviour
    {
        public int Released { get; private set; }

        /// <summary>
        /// Reflection on a derived type does not return private methods of its base, so a lookup by
        /// name has to walk up the base types to find this one.
        /// </summary>
        private void Release() => Released++;
    }

    private sealed class DerivedWalker : BaseWithPrivateRelease
    {
    }

    [Fact]
    public void Delayed_calls_and_messages_find_private_methods_of_base_classes()
    {
        DerivedWalker w = new GameObject("w").AddComponent<DerivedWalker>();
        w.Invoke("Release", 0.1f);
        _host.FrameDelta = 0.1f;
        _host.StepFrames(2);
        Assert.Equal(1, w.Released);
        // Unlike Invoke, a message runs at once: the count rises without another frame.
        w.GameObject.SendMessage("Release");
        Assert.Equal(2, w.Released);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated_and_can_wait_for_each_other()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.CountFrames());
        Timing.Coroutine? outer = w.StartCoroutine(w.Outer());
        _host.StepFrames(3);
        Assert.Equal(3, w.Frames);
        Assert.False(outer!.IsDone);

        _host.FrameDelta = 0.1f;
        _host.StepFrames(5);
        // The first three short frames and these 0.5 s still fall short of the inner 0.6 s. One
        // more frame of 0.1 s passes it, and the outer routine finishes in that same frame.
        Assert.False(outer.IsDone);
        _host.StepFrames(1);
        Assert.True(outer.IsDone);

        w.GameObject.SetActive(false);
        int frames = w.Frames;
        _host.StepFrames(3);
        w.GameObject.SetActive(true);
        _host.StepFrames(3);
        // Deactivation ends the routine rather than pausing it: three frames after the object is
        // active again, the count has not moved.
        Assert.Equal(frames, w.Frames);
    }

    private sealed class Delayed : Behaviour
    {
        public int RealWaits;
        public int Pings;

        public IEnumerator RealWait()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            RealWaits++;
        }

        public void Ping() => Pings++;
    }

    // Throws in the one step it is told to, after recording it; it disables itself first when asked.
    private sealed class FaultyStep : Behaviour
    {
        public string ThrowIn = "";
        public bool DisableFirst;

        protected override void FixedUpdate() => Step("Fixed");
        protected override void Update() => Step("Update");
        protected override void LateUpdate() => Step("Late");

        private void Step(string kind)
        {
            // Recorded before the throw, so the list shows that the faulty step was reached even
            // when it fails.
            Recorder.Events.Add($"bad:{kind}");
            if (kind == ThrowIn)
            {
                if (DisableFirst)
                {
                    Enabled = false;
                }
                throw new InvalidOperationException($"broken {kind} of {GameObject.Name}");
            }
        }
    }

    [Theory]
    [InlineData("Fixed", false)]
    [InlineData("Update", false)]
    [InlineData("Late", false)]
    [InlineData("Fixed", true)]
    [InlineData("Update", true)]
    public void A_behaviour_that_throws_is_logged_by_name_and_the_ones_after_it_still_step(string kind, bool disablesItselfFirst)
    {
        // Has a throwing step logged and the round carried on, instead of the exception leaving
        // the step and ending the test.
        _host.World.RethrowExceptions = false;
        // Equal to one fixed step, so a frame holds each of the three kinds of step exactly once.
        _host.FrameDelta = 0.02f;
        var before = new GameObject("before").AddComponent<Recorder>();
        before.Id = "A";
        var bad = new GameObject("faulty").AddComponent<FaultyStep>();
        bad.DisableFirst = disablesItselfFirst;
        var after = new GameObject("after").AddComponent<Recorder>();
        after.Id = "B";
        // A first frame with ThrowIn still empty, which matches no step, takes Awake, OnEnable and
        // Start out of the record.
        _host.StepFrames(1);
        Recorder.Events.Clear();
        bad.ThrowIn = kind;

        _host.StepFrames(1);

        var expected = new List<string> { "A:Fixed", "bad:Fixed", "B:Fixed", "A:Update", "bad:Update", "B:Update", "A:Late", "bad:Late", "B:Late" };
        if (disablesItselfFirst)
        {
            // Switched off in its own step: it gets none of the frame's later steps.
            int at = expected.IndexOf($"bad:{kind}");
            // For "Fixed" this drops bad:Update and bad:Late; for "Update" only bad:Late. The
            // entry of the throwing step itself stays.
            expected.RemoveAll(e => e.StartsWith("bad:", StringComparison.Ordinal) && expected.IndexOf(e) > at);
        }
        Assert.Equal(expected, Recorder.Events.Where(e => !e.EndsWith(":OnDisable", StringComparison.Ordinal)));
        Assert.Equal(1, _host.LogSink.Count(LogLevel.Error, $"broken {kind} of faulty"));
        // The log calls the Update step "Frame"; the other two keep their names.
        string step = kind == "Update" ? "Frame" : kind;
        Assert.Equal(1, _host.LogSink.Count(LogLevel.Error, $"[{step}] faulty (FaultyStep) threw"));
    }
}
