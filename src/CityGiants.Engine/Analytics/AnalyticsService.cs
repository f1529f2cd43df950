using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.Analytics;

/// <summary>
/// The running analytics of one launch: the reporter the game writes to and, when a collector is
/// set, the sender behind it. The host starts it once and disposes it on exit.
/// </summary>
public sealed class AnalyticsService : IDisposable
{
    private AnalyticsService(IAnalyticsReporter reporter, JsonLinesAnalyticsReporter? file, AnalyticsHttpSender? sender)
    {
        Reporter = reporter;
        File = file;
        Sender = sender;
    }

    public IAnalyticsReporter Reporter { get; }

    /// <summary>The events file, or null while analytics is off.</summary>
    public JsonLinesAnalyticsReporter? File { get; }

    /// <summary>The HTTP sender, or null when no valid collector is set.</summary>
    public AnalyticsHttpSender? Sender { get; }

    /// <summary>Starts analytics as <paramref name="options"/> say and makes it the one <see cref="AnalyticsReporter.Current"/>.</summary>
    public static AnalyticsService Start(AnalyticsOptions options, HttpMessageHandler? handler = null)
    {
        foreach (string problem in options.Problems)
        {
            Log.Warning($"[Analytics] {problem}.");
        }
        if (!options.Enabled)
        {
            Log.Debug("[Analytics] Switched off: nothing is recorded or sent.");
            var off = new AnalyticsService(NullAnalyticsReporter.Instance, null, null);
            AnalyticsReporter.Current = off.Reporter;
            return off;
        }

        Uri? collector = null;
        if (options.CollectorUrl is not null)
        {
            collector = CollectorAddress.Parse(options.CollectorUrl, out string problem);
            if (collector is null)
            {
                Log.Warning($"[Analytics] Not sending: {problem}. Events stay in the local file.");
            }
        }

        try
        {
            // Sent lines go first, whether or not a collector is set this time; then the cap.
            AnalyticsHttpSender.CompactSent(options.EventsPath);
            int dropped = EventsFileCap.Trim(options.EventsPath, options.MaxEventsFileBytes);
            if (dropped > 0)
            {
                Log.Warning($"[Analytics] The events file passed its cap of {options.MaxEventsFileBytes} bytes; dropped the {dropped} oldest unsent events.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Analytics] Could not tidy the events file: {e.Message}");
        }

        JsonLinesAnalyticsReporter file;
        try
        {
            file = new JsonLinesAnalyticsReporter(options.EventsPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Analytics] Could not open the events file, analytics is off: {e.Message}");
            var broken = new AnalyticsService(NullAnalyticsReporter.Instance, null, null);
            AnalyticsReporter.Current = broken.Reporter;
            return broken;
        }

        AnalyticsHttpSender? sender = null;
        if (collector is not null)
        {
            sender = new AnalyticsHttpSender(file.Path, collector, options.Sender, handler);
            file.Sent += sender.Wake;
            sender.Start();
            Log.Debug($"[Analytics] Sending events to {CollectorAddress.Describe(collector)}.");
        }
        else
        {
            Log.Debug($"[Analytics] Recording events to {file.Path}.");
        }

        var service = new AnalyticsService(file, file, sender);
        AnalyticsReporter.Current = service.Reporter;
        return service;
    }

    public void Dispose()
    {
        if (ReferenceEquals(AnalyticsReporter.Current, Reporter))
        {
            AnalyticsReporter.Current = NullAnalyticsReporter.Instance;
        }
        // No batch starts on the way out: one cut off by the exit could reach the collector twice.
        Sender?.BeginStop();
        File?.SendNow();
        if (Sender is not null)
        {
            if (File is not null)
            {
                File.Sent -= Sender.Wake;
            }
            Sender.Dispose();
        }
        File?.Dispose();
    }
}
