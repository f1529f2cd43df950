using CityGiants.Engine.Core;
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

    [Fact]
    public void Systems_run_by_order_and_one_made_mid_phase_joins_at_the_next_phase()
    {
        Assert.Same(_host.World.GetSystem<Maker>(), _host.World.GetSystem<Maker>());
        Assert.Null(_host.World.FindSystem<Early>());

        _host.StepFrames(2);

        Assert.Equal(["maker", "early", "maker"], Steps);
    }
}
