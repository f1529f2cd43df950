using BenchmarkDotNet.Attributes;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;

namespace CityGiants.Bench;

/// <summary>
/// A city's fixed-step load: 40 busy behaviours and 580 that wait for something to happen (standing
/// buildings, props in place, people not told to leave), a few of which wake for a while and go idle
/// again every step. <see cref="Asleep"/> false: the waiting ones are called and return at once;
/// true: they sleep through the fixed step and keep their place. One fixed step a call.
/// </summary>
[MemoryDiagnoser]
public class IdleStepBenchmark
{
    private const int BUSY = 40;
    private const int WAITING = 580;

    private HeadlessHost _host = null!;
    private Waiter[] _waiters = null!;
    private int _step;

    [Params(false, true)]
    public bool Asleep { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1, rethrow: false);
        var waiters = new List<Waiter>();
        // The busy ones spread through the order, as in a city.
        for (int i = 0; i < BUSY + WAITING; i++)
        {
            var go = new GameObject("b");
            if (i % ((BUSY + WAITING) / BUSY) == 0 && i / ((BUSY + WAITING) / BUSY) < BUSY)
            {
                go.AddComponent<Worker>();
                continue;
            }
            Waiter w = go.AddComponent<Waiter>();
            w.UsesSleep = Asleep;
            w.SetActive(false);
            waiters.Add(w);
        }
        _waiters = [.. waiters];
        _host.StepFixed(60);
    }

    [Benchmark]
    public void FixedStep()
    {
        // Two wake for 30 steps each step, as buildings fall and people are told to leave.
        _waiters[_step * 7 % _waiters.Length].Wake(30);
        _waiters[(_step * 13 + 5) % _waiters.Length].Wake(30);
        _step++;
        _host.StepFixed(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private sealed class Worker : Behaviour
    {
        public float Sum;

        protected override void FixedUpdate() => Sum += 0.5f;
    }

    private sealed class Waiter : Behaviour
    {
        public bool UsesSleep;
        private bool _active;
        private int _left;

        public void Wake(int steps)
        {
            _left = steps;
            SetActive(true);
        }

        public void SetActive(bool active)
        {
            _active = active;
            if (UsesSleep)
            {
                FixedUpdateAsleep = !active;
            }
        }

        protected override void FixedUpdate()
        {
            if (!_active)
            {
                return;
            }
            if (--_left <= 0)
            {
                SetActive(false);
            }
        }
    }
}
