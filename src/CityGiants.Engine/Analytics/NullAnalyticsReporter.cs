namespace CityGiants.Engine.Analytics;

/// <summary>The reporter while analytics is off: events go nowhere.</summary>
public sealed class NullAnalyticsReporter : IAnalyticsReporter
{
    public static NullAnalyticsReporter Instance { get; } = new();

    private NullAnalyticsReporter()
    {
    }

    public void ReportEvent(string eventName, AnalyticsParameters parameters)
    {
    }

    public void SendNow()
    {
    }
}
