using CityGiants.Engine.Hosting;
using Xunit.Sdk;

namespace CityGiants.TestSupport;

/// <summary>Stepping a headless host until something happens, failing the test when it never does.</summary>
public static class HostSteps
{
    /// <summary>Runs frames until <paramref name="condition"/> holds; fails saying <paramref name="what"/> never came within <paramref name="maxFrames"/>.</summary>
    public static void StepUntil(this HeadlessHost host, Func<bool> condition, string what, int maxFrames = 10_000)
    {
        if (!host.StepUntil(condition, maxFrames))
        {
            throw new XunitException($"{what} never came within {maxFrames} frames.");
        }
    }
}
