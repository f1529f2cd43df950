namespace CityGiants.Engine.Diagnostics;

/// <summary>
/// The process-wide debug and error log. Lines go to every installed sink; with no sink installed
/// they are dropped, which keeps headless runs quiet. Safe to write from any thread: lines are
/// handed to the sinks one at a time.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = [];
    private static readonly Lock Gate = new();

    /// <summary>Adds a sink; returns it so the caller can remove it later.</summary>
    public static T AddSink<T>(T sink) where T : ILogSink
    {
        lock (Gate)
        {
            Sinks.Add(sink);
        }
        return sink;
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
        }
    }

    public static void ClearSinks()
    {
        lock (Gate)
        {
            Sinks.Clear();
        }
    }

    /// <summary>A line in the debug log.</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>A line in the debug log at warning level.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>A line in the error log.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            for (int i = 0; i < Sinks.Count; i++)
            {
                Sinks[i].Write(level, message);
            }
        }
    }
}
