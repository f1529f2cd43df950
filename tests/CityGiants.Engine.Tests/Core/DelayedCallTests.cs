/*
 * Checks that calls delayed by name reach the right method, log a failure and, once prepared,
 * allocate nothing. The tests queue calls with Invoke on a behaviour in the host's world, then
 * step frames of 0.1 s until the calls are due. What ran is read back from the behaviour's own
 * record and from the host's log sink. PrepareInvoke comes before the first Invoke of the name it
 * prepares.
 */
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Hosting;

namespace CityGiants.Engine.Tests.Core;

/// <summary>Delayed calls by name run through delegates made once per type and name; they must reach what a reflected call would.</summary>
public sealed class DelayedCallTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameDelta = 0.1f };

    public void Dispose() => _host.Dispose();

    private class Caller : Behaviour
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Protected and virtual: the lookup must find a non-public method, and the call must still
        /// land in the override.
        /// </summary>
        protected virtual void Step() => Calls.Add("base step");

        /// <summary>
        /// Returns a value, so it does not fit a plain Action; the delayed call has to drop the
        /// result.
        /// </summary>
        public int Counted()
        {
            Calls.Add("counted");
            return Calls.Count;
        }

        public void Broken() => throw new InvalidOperationException("broken on purpose");
    }

    private sealed class OverridingCaller : Caller
    {
        protected override void Step() => Calls.Add("override step");
    }

    [Theory]
    // method, what it leaves in the record, error lines logged per call
    [InlineData("Step", "override step", 0)]
    [InlineData("Counted", "counted", 0)]
    [InlineData("Broken", "", 1)]
    public void A_delayed_call_reaches_an_override_or_a_method_with_a_result_and_a_throw_is_logged_without_stopping_the_next(
        string method, string recorded, int errors)
    {
        OverridingCaller w = new GameObject("w").AddComponent<OverridingCaller>();
        w.Invoke(method, 0.1f);
        w.Invoke(method, 0.1f);
        _host.StepFrames(2);

        string[] expected = recorded.Length == 0 ? [] : [recorded, recorded];
        Assert.Equal(expected, w.Calls);
        Assert.Equal(2 * errors, _host.LogSink.Count(LogLevel.Error, "broken on purpose"));
        Assert.False(w.IsInvoking(method));
    }

    [Fact]
    public void A_delayed_call_prepared_at_load_runs_as_one_looked_up_when_first_used()
    {
        _host.World.Routines.PrepareInvoke(typeof(OverridingCaller), "Step", 4);
        // Preparing an unknown name stays silent; the single error is logged only after the name
        // is really used by Invoke below.
        _host.World.Routines.PrepareInvoke(typeof(OverridingCaller), "Missing", 4);
        Assert.Equal(0, _host.LogSink.Count(LogLevel.Error, "Missing"));

        OverridingCaller w = new GameObject("w").AddComponent<OverridingCaller>();
        w.Invoke("Step", 0.1f);
        w.Invoke("Missing", 0.1f);
        _host.StepFrames(2);

        Assert.Equal(["override step"], w.Calls);
        Assert.Equal(1, _host.LogSink.Count(LogLevel.Error, "has no parameterless method named Missing"));
    }

    private sealed class Thrower : Behaviour
    {
        public int Throws { get; private set; }

        public void Throw() => Throws++;
    }

    [Fact]
    public void Delayed_calls_prepared_at_load_allocate_nothing_when_made_and_run_mid_round()
    {
        _host.World.Routines.PrepareInvoke(typeof(Thrower), nameof(Thrower.Throw), 8);
        Thrower[] throwers = new Thrower[8];
        for (int i = 0; i < throwers.Length; i++)
        {
            throwers[i] = new GameObject("t").AddComponent<Thrower>();
        }
        // Runs the throwers' first frame now, so the work of starting them stays out of the
        // measured stretch.
        _host.StepFrames(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (Thrower t in throwers)
        {
            t.Invoke(nameof(Thrower.Throw), 0.05f);
        }
        _host.StepFrames(2);
        // Read before the assertions, which may allocate themselves. The 0.05 s delay falls due
        // within the first 0.1 s frame, so both making and running the calls are measured.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(throwers, t => Assert.Equal(1, t.Throws));
    }
}
