/*
 * Checks how a world creates, orders and steps its systems. The nested systems write to one static
 * list as their phases come round; a test asks a world for systems through GetSystem, steps the
 * headless host and compares the list with the expected sequence. xUnit builds a new instance for
 * every test, so each starts with a fresh host and an emptied list, and it runs the tests of one
 * class one after another, which lets the list be static.
 */
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Hosting;

namespace CityGiants.Engine.Tests.Core;

public sealed class EngineSystemTests : IDisposable
{
    private static readonly List<string> Steps = [];
    private readonly HeadlessHost _host = new();

    public EngineSystemTests() => Steps.Clear();

    public void Dispose() => _host.Dispose();

    // Finds an earlier-ordered system on first use, in the middle of the frame phase.
    private sealed class Maker : EngineSystem
    {
        protected internal override void FrameStep()
        {
            Steps.Add("maker");
            World.GetSystem<Early>();
        }
    }

    private sealed class Early : EngineSystem
    {
        public override int Order => -10;

        protected internal override void FrameStep() => Steps.Add("early");
    }

    private sealed class Broken : EngineSystem
    {
        public override int Order => -20;

        protected internal override void FrameStep() => throw new InvalidOperationException("broken system");
    }

    // Only a system's overridden phase steps are called; one that inherits an override from a system
    // class of its own still takes that step, in order among the others.
    private class Sampler : EngineSystem
    {
        public override int Order => -5;

        protected internal override void BeginFrame() => Steps.Add($"{Name}:begin");

        protected internal override void LateFrameStep() => Steps.Add($"{Name}:late");

        /// <summary>
        /// Virtual so that the steps QuietSampler inherits write "quiet:begin" and "quiet:late",
        /// which tells the two systems apart in the list.
        /// </summary>
        protected virtual string Name => "sampler";
    }

    private sealed class QuietSampler : Sampler
    {
        public override int Order => 5;

        protected override string Name => "quiet";

        protected internal override void FixedStep() => Steps.Add("quiet:fixed");
    }

    private sealed class Idle : EngineSystem
    {
        public override int Order => 0;
    }

    [Fact]
    public void Systems_take_only_the_steps_they_or_their_own_base_classes_override_in_order()
    {
        // The systems are asked for with orders 5, 0, -10 and -5, so creation order cannot pass
        // for sorted order.
        _host.World.GetSystem<QuietSampler>();
        _host.World.GetSystem<Idle>();
        _host.World.GetSystem<Early>();
        _host.World.GetSystem<Sampler>();

        _host.StepFixed(1);

        // Order sorts only within a phase: "early" has the lowest order, -10, yet comes after
        // "quiet:fixed" because its frame step belongs to a later phase.
        Assert.Equal(["sampler:begin", "quiet:begin", "quiet:fixed", "early", "sampler:late", "quiet:late"], Steps);
    }

    [Fact]
    public void A_throwing_system_is_logged_and_the_others_still_step_unless_the_host_rethrows()
    {
        _host.World.GetSystem<Broken>();
        _host.World.GetSystem<Early>();
        // The host's world rethrows until told otherwise, so the failure reaches the caller here.
        Assert.Throws<InvalidOperationException>(() => _host.StepFrames(1));
        Steps.Clear();

        _host.World.RethrowExceptions = false;
        _host.StepFrames(2);

        Assert.Equal(["early", "early"], Steps);
        // Two errors for the two frames stepped with rethrowing off; the rethrown exception above
        // adds none.
        Assert.Equal(2, _host.LogSink.Count(LogLevel.Error, "broken system"));
    }

    [Fact]
    public void Systems_run_by_order_and_one_made_mid_phase_joins_at_the_next_phase()
    {
        Assert.Same(_host.World.GetSystem<Maker>(), _host.World.GetSystem<Maker>());
        Assert.Null(_host.World.FindSystem<Early>());

        // Frame one gives only "maker", since Early is created after the phase has begun; in frame
        // two its order of -10 puts it first.
        _host.StepFrames(2);

        Assert.Equal(["maker", "early", "maker"], Steps);
    }

    [Fact]
    public void Each_world_has_its_own_systems_whatever_order_they_were_asked_for_in()
    {
        var mine = _host.World.GetSystem<Maker>();
        using var other = new HeadlessHost();

        Assert.Null(other.World.FindSystem<Maker>());
        var early = other.World.GetSystem<Early>();
        var theirs = other.World.GetSystem<Maker>();

        Assert.NotSame(mine, theirs);
        Assert.Same(other.World, theirs.World);
        Assert.Same(_host.World, mine.World);
        Assert.Same(early, other.World.FindSystem<Early>());
        Assert.Null(_host.World.FindSystem<Early>());
        Assert.Same(mine, _host.World.FindSystem<Maker>());
    }
}
