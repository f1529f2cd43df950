/*
 * Events pile up in a list as unsent, and SendNow marks those held so far as sent, so a test can
 * tell which were reported before the last send.
 */
namespace CityGiants.Engine.Analytics;

/// <summary>Keeps events in memory, in order; tests read them back.</summary>
public sealed class MemoryAnalyticsReporter : IAnalyticsReporter
{
    private readonly List<RecordedAnalyticsEvent> _events = [];

    public IReadOnlyList<RecordedAnalyticsEvent> Events => _events;

    /// <summary>How many times "send now" was asked for.</summary>
    public int SendCount { get; private set; }

    public void ReportEvent(string eventName, AnalyticsParameters parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        // The spread copies the pairs, so adding to the caller's parameters later does not alter
        // the recorded event.
        _events.Add(new RecordedAnalyticsEvent(eventName, [.. parameters], Sent: false));
    }

    public void SendNow()
    {
        SendCount++;
        for (int i = 0; i < _events.Count; i++)
        {
            if (!_events[i].Sent)
            {
                // The record's properties are init-only, so a changed copy replaces the entry at
                // the same index.
                _events[i] = _events[i] with { Sent = true };
            }
        }
    }

    public void Clear()
    {
        _events.Clear();
        SendCount = 0;
    }
}
