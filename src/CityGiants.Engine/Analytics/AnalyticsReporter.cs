namespace CityGiants.Engine.Analytics;

/// <summary>The analytics reporter of the process, the way game code reaches it.</summary>
public static class AnalyticsReporter
{
    /// <summary>Where events go; nowhere until the host starts an <see cref="AnalyticsService"/> (or a test sets one).</summary>
    public static IAnalyticsReporter Current { get; set; } = NullAnalyticsReporter.Instance;
}
