using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Timing;

namespace CityGiants.Engine.Tests.Core;

// Motions on one shared routine: each takes its first step when started and one after each fixed
// step, in the order they began, until it is over or its owner goes or stops it.
public sealed class SharedMotionsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Owner : Behaviour
    {
    }

    private struct Count(string name, int steps, List<string> log) : IFixedStepMotion
    {
        private int _left = steps;

        public bool Step()
        {
            if (_left == 0)
            {
                return false;
            }
            _left--;
            log.Add(name);
            return true;
        }
    }

    [Fact]
    public void Motions_step_in_the_order_begun_until_over_or_their_owner_goes_or_stops_them()
    {
        var log = new List<string>();
        SharedMotions<Count> motions = new GameObject("motions").AddComponent<SharedMotions<Count>>();
        Owner a = new GameObject("a").AddComponent<Owner>();
        Owner b = new GameObject("b").AddComponent<Owner>();
        Owner c = new GameObject("c").AddComponent<Owner>();
        motions.Start(a, new Count("a", 3, log));
        motions.Start(b, new Count("b", 5, log));
        motions.Start(c, new Count("c", 5, log));
        Assert.Equal("a b c", string.Join(' ', log));

        log.Clear();
        _host.StepFixed(2);
        b.GameObject.SetActive(false);
        motions.Stop(c);
        _host.StepFixed(2);

        Assert.Equal("a b c a b c", string.Join(' ', log));
        Assert.Equal(0, motions.Count);
    }
}
