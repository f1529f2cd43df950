namespace CityGiants.Engine.Analytics;

/// <summary>Where the game's analytics events go: report one event, then ask for the buffer to go out now.</summary>
public interface IAnalyticsReporter
{
    /// <summary>Records one event with its named values (the reporter copies what it needs).</summary>
    void ReportEvent(string eventName, AnalyticsParameters parameters);

    /// <summary>Makes every event reported so far durable and hands it on; never waits for the network.</summary>
    void SendNow();
}
