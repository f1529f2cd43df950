/*
 * Drives the windowless host as a test would: inject input, step frames by count, seconds or
 * condition, then read the captured log. A fresh host is made for each test and disposed
 * afterwards, because the game objects, Time and GameInput used here are reached without naming a
 * host. Small private behaviours supply something observable on each frame.
 */
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Input;
using CityGiants.Engine.Timing;

namespace CityGiants.Engine.Tests.Hosting;

public sealed class HeadlessHostTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class KeyWatcher : Behaviour
    {
        public int Presses;

        protected override void Update()
        {
            if (GameInput.GetKeyDown(Key.Alpha1))
            {
                Presses++;
                Log.Debug("pressed 1");
            }
        }
    }

    [Fact]
    public void Injected_input_reaches_behaviours_at_the_next_frame_and_the_log_is_readable()
    {
        KeyWatcher watcher = new GameObject("watcher").AddComponent<KeyWatcher>();

        // The key goes down on the first of three frames and is merely held for the other two,
        // giving one press. It must be seen released for a frame before the second press counts.
        _host.Input.SetKey(Key.Alpha1, true);
        _host.StepFrames(3);
        _host.Input.SetKey(Key.Alpha1, false);
        _host.StepFrames(1);
        _host.Input.SetKey(Key.Alpha1, true);
        _host.StepFrames(1);

        Assert.Equal(2, watcher.Presses);
        Assert.Equal(["pressed 1", "pressed 1"], _host.LogSink.Messages(LogLevel.Debug));
    }

    [Fact]
    public void Stepping_by_seconds_and_until_a_condition_uses_the_fixed_frame_delta()
    {
        _host.FrameDelta = 0.05f;
        _host.StepSeconds(1f);
        // 1 s / 0.05 s = 20 frames; reaching 1.5 s below takes 10 more.
        Assert.Equal(20, Time.FrameCount);
        Assert.Equal(1f, Time.ElapsedTime, 4);

        Assert.True(_host.StepUntil(() => Time.ElapsedTime >= 1.5f));
        Assert.Equal(30, Time.FrameCount);
        Assert.False(_host.StepUntil(() => false, maxFrames: 5));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Step_exceptions_propagate_in_tests_and_are_logged_otherwise()
    {
        new GameObject("thrower").AddComponent<Thrower>();
        Assert.Throws<InvalidOperationException>(() => _host.StepFrames(1));

        _host.World.RethrowExceptions = false;
        // Two frames log two errors, so a behaviour that throws is still updated on the next
        // frame.
        _host.StepFrames(2);
        Assert.Equal(2, _host.LogSink.Count(LogLevel.Error, "boom"));
    }
}
