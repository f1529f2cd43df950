using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Timing;

namespace CityGiants.Engine.Tests.Core;

// Checks on one ticker: each is checked once its own clock has gathered a period, in the order
// they were listed, and a check taken off keeps its clock until it is listed again.
public sealed class StaggeredTickerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Probe(string name, float clock, List<string> log) : IStaggeredCheck
    {
        public int TickIndex { get; set; } = -1;

        public bool Started { get; set; } = true;

        public float Clock { get; set; } = clock;

        public void Check() => log.Add(name);
    }

    private static StaggeredTicker NewTicker(float period)
    {
        StaggeredTicker ticker = new GameObject("ticker").AddComponent<StaggeredTicker>();
        ticker.Period = period;
        return ticker;
    }

    [Fact]
    public void Each_check_comes_when_its_own_clock_gathers_a_period_in_listing_order()
    {
        var log = new List<string>();
        StaggeredTicker ticker = NewTicker(0.1f);
        // Two share a clock and come together; the third, half a period on, comes in between.
        ticker.Add(new Probe("late", 0f, log));
        ticker.Add(new Probe("early", 0.05f, log));
        ticker.Add(new Probe("late too", 0f, log));

        // Twelve fixed steps of 0.02 s: two periods for each, the early ones ending 0.01 s short of a third.
        for (int step = 0; step < 12; step++)
        {
            _host.StepFixed();
            log.Add("|");
        }

        string trace = string.Join(' ', log);
        Assert.Equal(2, log.Count(l => l == "early"));
        Assert.Equal(2, log.Count(l => l == "late"));
        Assert.Contains("late late too", trace, StringComparison.Ordinal);
        Assert.True(trace.IndexOf("early", StringComparison.Ordinal) < trace.IndexOf("late", StringComparison.Ordinal), trace);
    }

    [Fact]
    public void A_check_taken_off_keeps_its_clock_and_one_not_started_waits()
    {
        var log = new List<string>();
        StaggeredTicker ticker = NewTicker(0.1f);
        var off = new Probe("off", 0f, log);
        var waiting = new Probe("waiting", 0f, log) { Started = false };
        ticker.Add(off);
        ticker.Add(waiting);
        _host.StepFixed(3);

        ticker.Remove(off);
        float kept = off.Clock;
        _host.StepFixed(20);

        Assert.Equal(-1, off.TickIndex);
        Assert.Equal(kept, off.Clock);
        Assert.True(kept > 0.05f, $"clock {kept}");
        Assert.Empty(log);

        ticker.MarkStarted(waiting);
        _host.StepFixed(7);
        Assert.Equal(["waiting"], log);
    }
}
