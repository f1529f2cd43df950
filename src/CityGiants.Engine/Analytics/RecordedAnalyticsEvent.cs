namespace CityGiants.Engine.Analytics;

/// <summary>One event as a <see cref="MemoryAnalyticsReporter"/> kept it.</summary>
/// <param name="Name">The event name.</param>
/// <param name="Parameters">A copy of its values, in order.</param>
/// <param name="Sent">True once a "send now" followed it.</param>
public sealed record RecordedAnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, AnalyticsValue>> Parameters, bool Sent)
{
    /// <summary>The value under <paramref name="name"/>; throws when there is none.</summary>
    public AnalyticsValue this[string name]
    {
        get
        {
            foreach (var item in Parameters)
            {
                if (string.Equals(item.Key, name, StringComparison.Ordinal))
                {
                    return item.Value;
                }
            }
            throw new KeyNotFoundException($"No analytics parameter \"{name}\" in {Name}.");
        }
    }
}
