namespace CityGiants.Engine.Diagnostics;

/// <summary>Writes debug lines to standard output and warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Lowest level written; debug lines are noisy in a long run.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }
        if (level == LogLevel.Debug)
        {
            Console.Out.WriteLine(message);
        }
        else
        {
            Console.Error.WriteLine($"{(level == LogLevel.Error ? "error" : "warning")}: {message}");
        }
    }
}
