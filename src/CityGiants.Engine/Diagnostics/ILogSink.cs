namespace CityGiants.Engine.Diagnostics;

/// <summary>Somewhere log lines go.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
