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

    [Fact]
    public void A_throwing_system_is_logged_and_the_others_still_step_unless_the_host_rethrows()
    {
        _host.World.GetSystem<Broken>();
        _host.World.GetSystem<Early>();
        Assert.Throws<InvalidOperationException>(() => _host.StepFrames(1));
        Steps.Clear();

        _host.World.RethrowExceptions = false;
        _host.StepFrames(2);

        Assert.Equal(["early", "early"], Steps);
        Assert.Equal(2, _host.LogSink.Count(LogLevel.Error, "broken system"));
    }

    [Fact]
    public void Systems_run_by_order_and_one_made_mid_phase_joins_at_the_next_phase()
    {
        Assert.Same(_host.World.GetSystem<Maker>(), _host.World.GetSystem<Maker>());
        Assert.Null(_host.World.FindSystem<Early>());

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
