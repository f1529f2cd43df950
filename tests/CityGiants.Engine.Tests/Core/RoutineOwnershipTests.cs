/*
 * Checks which coroutines end when their behaviour's object is switched off. Each theory row is a
 * small script of words that start, stop and step routines on one Ticker, with a second Ticker on
 * another object to show that they do not affect each other. The tick count tells which routines
 * ran, and further frames after the script show that none is left.
 */
using System.Collections;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Timing;

namespace CityGiants.Engine.Tests.Core;

// Each behaviour counts its own unfinished routines; whatever order routines end, are stopped or
// are started again in, switching the object off must stop exactly the ones still running.
public sealed class RoutineOwnershipTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Ticker : Behaviour
    {
        public int Ticks;

        public IEnumerator Tick(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                yield return null;
                Ticks++;
            }
        }

        /// <summary>
        /// Stops the routines of its own behaviour while it is itself running. The last line is
        /// reached only if this routine goes on after its second yield, and the jump of 100 makes
        /// that visible in the count.
        /// </summary>
        public IEnumerator StopsItsOwner()
        {
            yield return null;
            StopAllCoroutines();
            yield return null;
            Ticks += 100;
        }
    }

    /// <summary>
    /// A short and a long routine each tick once in a single step, giving 2. In the last row the
    /// first routine stops the long one before its first tick, is itself resumed a frame later and
    /// adds 100, so the sum is 100 + 0.
    /// </summary>
    [Theory]
    // short: a routine that ends by itself after 1 frame; long: one that runs 50 frames.
    [InlineData("short long | step | off", 1 + 1)]
    [InlineData("long long | stop0 | step | off", 1)]
    [InlineData("long | stopall | long | step | off", 1)]
    [InlineData("short | step step | long | step | off", 1 + 1)]
    [InlineData("long | other-long | off-other | step | off", 1)]
    [InlineData("self-stop long | step step step | off", 100 + 0)]
    public void Switching_off_stops_exactly_the_routines_still_running(string script, int ticksAtTheEnd)
    {
        var go = new GameObject("t");
        var ticker = go.AddComponent<Ticker>();
        var otherObject = new GameObject("u");
        var other = otherObject.AddComponent<Ticker>();
        var started = new List<Coroutine?>();
        // The "|" marks are split off as words too, but match no case and serve only for reading.
        foreach (string word in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (word)
            {
                case "short":
                    started.Add(ticker.StartCoroutine(ticker.Tick(1)));
                    break;
                case "long":
                    started.Add(ticker.StartCoroutine(ticker.Tick(50)));
                    break;
                case "self-stop":
                    started.Add(ticker.StartCoroutine(ticker.StopsItsOwner()));
                    break;
                case "other-long":
                    // Not added to the started list, so "stop0" can only mean a routine of the
                    // first ticker.
                    other.StartCoroutine(other.Tick(50));
                    break;
                case "stop0":
                    ticker.StopCoroutine(started[0]);
                    break;
                case "stopall":
                    ticker.StopAllCoroutines();
                    break;
                case "off-other":
                    otherObject.SetActive(false);
                    break;
                case "step":
                    _host.StepFrames(1);
                    break;
                case "off":
                    go.SetActive(false);
                    break;
            }
        }
        // Taken as the script ends, so the five extra frames would reveal a routine that outlived
        // the switching off.
        int ticks = ticker.Ticks;
        _host.StepFrames(5);

        Assert.Equal(ticksAtTheEnd, ticks);
        Assert.Equal(ticks, ticker.Ticks);
        Assert.Equal(0, _host.World.Routines.ActiveCount);
    }
}
