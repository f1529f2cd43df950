using System.Collections;

namespace CityGiants.Engine.Analytics;

/// <summary>
/// The named values of one event, kept in the order they were added. A name appears once; adding
/// it again is a mistake in the caller and throws, as a dictionary would.
/// </summary>
public sealed class AnalyticsParameters : IReadOnlyList<KeyValuePair<string, AnalyticsValue>>
{
    private readonly List<KeyValuePair<string, AnalyticsValue>> _items = [];

    public int Count => _items.Count;

    public KeyValuePair<string, AnalyticsValue> this[int index] => _items[index];

    /// <summary>The value under <paramref name="name"/>; throws when there is none.</summary>
    public AnalyticsValue this[string name] =>
        TryGet(name, out AnalyticsValue value) ? value : throw new KeyNotFoundException($"No analytics parameter \"{name}\".");

    public AnalyticsParameters Add(string name, AnalyticsValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (TryGet(name, out _))
        {
            throw new ArgumentException($"The analytics parameter \"{name}\" is already set.", nameof(name));
        }
        _items.Add(new KeyValuePair<string, AnalyticsValue>(name, value));
        return this;
    }

    public bool TryGet(string name, out AnalyticsValue value)
    {
        foreach (var item in _items)
        {
            if (string.Equals(item.Key, name, StringComparison.Ordinal))
            {
                value = item.Value;
                return true;
            }
        }
        value = default;
        return false;
    }

    public IEnumerator<KeyValuePair<string, AnalyticsValue>> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
