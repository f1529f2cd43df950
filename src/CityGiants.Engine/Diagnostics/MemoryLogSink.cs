namespace CityGiants.Engine.Diagnostics;

/// <summary>Keeps log lines in memory so tests can read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _entries = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Entries => _entries;

    public void Write(LogLevel level, string message) => _entries.Add((level, message));

    /// <summary>Messages of one level, in the order they were written.</summary>
    public List<string> Messages(LogLevel level)
    {
        var result = new List<string>();
        foreach (var entry in _entries)
        {
            if (entry.Level == level)
            {
                result.Add(entry.Message);
            }
        }
        return result;
    }

    /// <summary>Number of lines of <paramref name="level"/> containing <paramref name="text"/>.</summary>
    public int Count(LogLevel level, string text)
    {
        int count = 0;
        foreach (var entry in _entries)
        {
            if (entry.Level == level && entry.Message.Contains(text, StringComparison.Ordinal))
            {
                count++;
            }
        }
        return count;
    }

    public void Clear() => _entries.Clear();
}
