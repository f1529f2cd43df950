namespace CityGiants.Engine.Tests.Analytics;

internal static class Waiting
{
    /// <summary>Polls until the background work is done; the deadline only stops a broken test from hanging.</summary>
    public static bool Until(Func<bool> condition, int timeoutMs = 120_000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (DateTime.UtcNow < deadline)
        {
            if (condition())
            {
                return true;
            }
            Thread.Sleep(10);
        }
        return condition();
    }
}
