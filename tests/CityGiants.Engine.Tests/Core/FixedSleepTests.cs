/*
 * Compares behaviours that sleep through the fixed step with behaviours that are called and return
 * at once. The randomised theory plays the same seeded scenario both ways through Run and demands
 * identical call lists; the smaller tests pin down single cases of waking, sleeping and switching
 * off and on. Calls, Chaos and All are static and shared by the nested behaviours, so each
 * scenario clears the call list before it begins. Entries ending in ":u" come from the frame step,
 * and the tests about fixed order filter them out.
 */
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;

namespace CityGiants.Engine.Tests.Core;

// A behaviour asleep in the fixed step must be indistinguishable from one that is called and
// returns at once: same calls, same order, same step, whoever wakes it and whenever.
public sealed class FixedSleepTests
{
    private sealed class Idler : Behaviour
    {
        public static readonly List<string> Calls = [];
        /// <summary>
        /// Source of the random meddling, set only while Run is stepping; with null here no idler
        /// meddles.
        /// </summary>
        public static Random? Chaos;
        public static List<Idler> All = [];

        public string Id = "?";
        public bool UsesSleep;
        public bool Idle;
        public bool Meddles;

        /// <summary>
        /// Idle is set in both modes and the engine's sleep flag only with UsesSleep, so the two
        /// runs agree on who is idle and differ only in how the fixed step is skipped.
        /// </summary>
        public void SetIdle(bool idle)
        {
            Idle = idle;
            if (UsesSleep)
            {
                FixedUpdateAsleep = idle;
            }
        }

        protected override void FixedUpdate()
        {
            // An idle behaviour leaves before it records anything or draws from Chaos, so being
            // called while idle leaves the same trace as not being called.
            if (Idle)
            {
                Assert.False(UsesSleep, $"{Id} was stepped while asleep");
                return;
            }
            Calls.Add(Id);
            // Drawing random numbers here ties the whole run to call order: one call too many, too
            // few or out of place shifts the draws that follow, and the lists drift apart.
            if (Meddles && Chaos is { } chaos)
            {
                Meddle(chaos);
            }
        }

        protected override void Update() => Calls.Add($"{Id}:u");

        // Wakes, puts to sleep, switches off and on, disables and enables others (itself included),
        // before and after itself in the order.
        private void Meddle(Random chaos)
        {
            // The upper bound is exclusive, so a call makes zero, one or two moves.
            int moves = chaos.Next(0, 3);
            for (int m = 0; m < moves; m++)
            {
                Idler other = All[chaos.Next(All.Count)];
                // Of six equally likely values, three toggle idleness, one toggles the object, one
                // toggles the behaviour and one toggles idleness twice.
                switch (chaos.Next(6))
                {
                    case 0:
                    case 1:
                    case 2:
                        other.SetIdle(!other.Idle);
                        break;
                    case 3:
                        other.GameObject.SetActive(!other.GameObject.ActiveSelf);
                        break;
                    case 4:
                        other.Enabled = !other.Enabled;
                        break;
                    default:
                        // Asleep and awake again within one call: back in its own hole.
                        other.SetIdle(!other.Idle);
                        other.SetIdle(!other.Idle);
                        break;
                }
            }
        }
    }

    private static List<string> Run(int seed, bool usesSleep, int count, int steps)
    {
        Idler.Calls.Clear();
        Idler.All = [];
        using var host = new HeadlessHost();
        // Two draws are made for each idler, in a fixed order and whatever usesSleep is, so both
        // runs of a seed start from the same state.
        var setup = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var idler = new GameObject($"i{i}").AddComponent<Idler>();
            idler.Id = $"i{i}";
            // Must be set before SetIdle, which would otherwise leave FixedUpdateAsleep untouched
            // and let an idle sleeper be stepped.
            idler.UsesSleep = usesSleep;
            idler.Meddles = setup.Next(3) == 0;
            idler.SetIdle(setup.Next(2) == 0);
            Idler.All.Add(idler);
        }
        // Assigned after setup, with its own seed (seed 2 gives 69), so the meddling replays the
        // same sequence in both runs.
        Idler.Chaos = new Random(seed * 31 + 7);
        for (int s = 0; s < steps; s++)
        {
            // Objects switched off by the meddling come back now and then, so the list keeps changing.
            if (s % 7 == 0)
            {
                foreach (Idler idler in Idler.All)
                {
                    idler.GameObject.SetActive(true);
                    idler.Enabled = true;
                }
            }
            Idler.Calls.Add($"step {s}");
            host.StepFrames(1);
        }
        Idler.Chaos = null;
        // A copy, because the next Run clears the static list; returning the list itself would
        // have the theory compare it with itself.
        return [.. Idler.Calls];
    }

    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 12)]
    [InlineData(3, 40)]
    [InlineData(4, 3)]
    [InlineData(5, 90)]
    public void Sleeping_gives_the_calls_and_order_of_returning_at_once(int seed, int count)
    {
        List<string> called = Run(seed, usesSleep: false, count, steps: 150);
        List<string> slept = Run(seed, usesSleep: true, count, steps: 150);

        Assert.Equal(called, slept);
        // Guards against an empty success: at least one entry must be neither a step marker nor a
        // frame call, so fixed steps really ran.
        Assert.Contains(called, c => !c.StartsWith("step", StringComparison.Ordinal) && !c.EndsWith(":u", StringComparison.Ordinal));
    }

    private sealed class Waker : Behaviour
    {
        public Idler? Target;
        public bool Wake;

        protected override void FixedUpdate()
        {
            Idler.Calls.Add("waker");
            if (Target is not null)
            {
                Target.SetIdle(!Wake);
            }
        }
    }

    /// <summary>
    /// The rows cover the other behaviour standing after or before the waker, and being woken or
    /// put to sleep. Woken ahead of the waker's position it still runs in this step; woken behind
    /// it, it waits for the next. Put to sleep ahead it misses this step; behind, it has already
    /// run.
    /// </summary>
    [Theory]
    [InlineData(true, true, new[] { "waker", "other" }, new[] { "waker", "other" })]
    [InlineData(false, true, new[] { "waker" }, new[] { "other", "waker" })]
    [InlineData(true, false, new[] { "waker" }, new[] { "waker" })]
    [InlineData(false, false, new[] { "other", "waker" }, new[] { "waker" })]
    public void A_sleeper_woken_in_a_step_runs_in_it_only_when_its_place_is_still_ahead(
        bool otherAfterWaker, bool wake, string[] thisStep, string[] nextStep)
    {
        Idler.Calls.Clear();
        using var host = new HeadlessHost();
        Idler? other = null;
        if (!otherAfterWaker)
        {
            // Creation order gives the place in the step, so the other is made either here or
            // after the waker. It starts asleep when it is to be woken and awake when it is to be
            // put to sleep.
            other = MakeOther(asleep: wake);
        }
        var waker = new GameObject("waker").AddComponent<Waker>();
        other ??= MakeOther(asleep: wake);
        // A step with no Target lets both start and take their places before the measured step.
        host.StepFixed(1);
        Idler.Calls.Clear();
        waker.Target = other;
        waker.Wake = wake;

        host.StepFixed(1);
        Assert.Equal(thisStep, Idler.Calls.Where(c => !c.EndsWith(":u", StringComparison.Ordinal)));

        Idler.Calls.Clear();
        host.StepFixed(1);
        Assert.Equal(nextStep, Idler.Calls.Where(c => !c.EndsWith(":u", StringComparison.Ordinal)));
    }

    private static Idler MakeOther(bool asleep)
    {
        var other = new GameObject("other").AddComponent<Idler>();
        other.Id = "other";
        other.UsesSleep = true;
        other.SetIdle(asleep);
        return other;
    }

    private sealed class Flicker : Behaviour
    {
        public GameObject? Target;

        protected override void FixedUpdate()
        {
            Idler.Calls.Add("flicker");
            if (Target is { } target)
            {
                target.SetActive(false);
                target.SetActive(true);
                // Cleared so the switch happens once, and the second step shows where the target
                // ended up.
                Target = null;
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_behaviour_switched_off_and_on_in_a_step_waits_for_the_next_and_goes_last(bool targetAfter)
    {
        Idler.Calls.Clear();
        using var host = new HeadlessHost();
        Idler first = MakeOther(asleep: false);
        first.Id = "first";
        var flicker = new GameObject("flicker").AddComponent<Flicker>();
        Idler last = MakeOther(asleep: false);
        last.Id = "last";
        host.StepFixed(1);
        Idler.Calls.Clear();
        Idler target = targetAfter ? last : first;
        flicker.Target = target.GameObject;

        host.StepFixed(2);

        // A target that stood last misses the first step and runs in the second. One that stood
        // first has already run in the first step, then drops behind "last" in the second. Sleep
        // differs from this, since a sleeper keeps its place.
        string[] expected = targetAfter
            ? ["first", "flicker", "first", "flicker", "last"]
            : ["first", "flicker", "last", "flicker", "last", "first"];
        Assert.Equal(expected, Idler.Calls.Where(c => !c.EndsWith(":u", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_sleeper_still_starts_and_takes_its_frame_steps_and_wakes_in_its_old_place()
    {
        Idler.Calls.Clear();
        using var host = new HeadlessHost();
        var made = new List<Idler>();
        foreach (string id in new[] { "a", "b", "c" })
        {
            var idler = new GameObject(id).AddComponent<Idler>();
            idler.Id = id;
            idler.UsesSleep = true;
            made.Add(idler);
        }
        // Put to sleep before its first step, so the "b:u" below shows that a sleeper still gets
        // frame steps.
        made[1].SetIdle(true);
        host.StepFixed(1);
        Assert.Equal(["a", "c", "a:u", "b:u", "c:u"], Idler.Calls);

        // A fourth joins after the others; the sleeper wakes in front of it, in its old place.
        var late = new GameObject("d").AddComponent<Idler>();
        late.Id = "d";
        host.StepFixed(1);
        made[1].SetIdle(false);
        Idler.Calls.Clear();
        host.StepFixed(1);
        Assert.Equal(["a", "b", "c", "d", "a:u", "b:u", "c:u", "d:u"], Idler.Calls);
    }
}
