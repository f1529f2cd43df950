using System.Text.Json;
using CityGiants.Engine.Analytics;
using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.Tests.Analytics;

public sealed class AnalyticsHttpSenderTests : IDisposable
{
    private static readonly AnalyticsSenderOptions Quick = new()
    {
        MaxEventsPerBatch = 10,
        MaxAttempts = 3,
        FirstBackoff = TimeSpan.FromMilliseconds(5),
        MaxBackoff = TimeSpan.FromMilliseconds(20),
        IdleInterval = TimeSpan.FromMilliseconds(50),
        RetryLaterInterval = TimeSpan.FromSeconds(30),
        // Far beyond any answer of a local collector, however busy the machine: a request timed
        // out here would count as a failure and send its batch twice.
        RequestTimeout = TimeSpan.FromMinutes(2),
    };

    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = Log.AddSink(new MemoryLogSink());

    public void Dispose()
    {
        Log.RemoveSink(_log);
        AnalyticsReporter.Current = NullAnalyticsReporter.Instance;
        _folder.Dispose();
    }

    [Fact]
    public void Every_event_arrives_once_in_order_across_batches()
    {
        using var collector = new LocalCollector();
        using (AnalyticsService service = Start(collector.Url))
        {
            Report(service.Reporter, 25);
            service.Reporter.SendNow();

            Assert.True(Waiting.Until(() => service.Sender!.EventsSent == 25));
            Assert.True(collector.Requests >= 3, "ten events at most per request");
            Assert.Equal(new FileInfo(service.File!.Path).Length, service.Sender!.SentPosition);
        }
        Assert.Equal(Enumerable.Range(0, 25), collector.Accepted.Select(Index));
    }

    [Fact]
    public void A_failed_batch_is_tried_again_and_arrives_once()
    {
        using var collector = new LocalCollector(500, 503);
        using AnalyticsService service = Start(collector.Url);
        Report(service.Reporter, 3);
        service.Reporter.SendNow();

        Assert.True(Waiting.Until(() => service.Sender!.EventsSent == 3));
        Assert.Equal(2, service.Sender!.FailedRequests);
        Assert.Equal([0, 1, 2], collector.Accepted.Select(Index));
    }

    [Fact]
    public void A_dead_collector_loses_nothing()
    {
        string dead = $"http://127.0.0.1:{LocalCollector.FreePort()}/collect";
        using (AnalyticsService service = Start(dead))
        {
            Report(service.Reporter, 4);
            service.Reporter.SendNow();
            Assert.True(Waiting.Until(() => service.Sender!.FailedRequests >= Quick.MaxAttempts && !service.Sender.IsBusy));
            Assert.Equal(0, service.Sender!.SentPosition);
            Assert.Equal("collector unreachable", service.Sender.LastProblem);
        }
        Assert.Equal(1, _log.Count(LogLevel.Warning, "Could not send events (collector unreachable)"));
        Assert.DoesNotContain(Messages(), m => m.Contains("/collect", StringComparison.Ordinal));

        using var collector = new LocalCollector();
        using (AnalyticsService next = Start(collector.Url))
        {
            Report(next.Reporter, 1, first: 4);
            next.Reporter.SendNow();
            Assert.True(Waiting.Until(() => next.Sender!.EventsSent == 5));
        }
        Assert.Equal([0, 1, 2, 3, 4], collector.Accepted.Select(Index));
    }

    [Fact]
    public void A_restart_sends_only_what_the_collector_has_not_taken()
    {
        using var collector = new LocalCollector();
        using (AnalyticsService first = Start(collector.Url))
        {
            Report(first.Reporter, 3);
            first.Reporter.SendNow();
            Assert.True(Waiting.Until(() => first.Sender!.EventsSent == 3));
        }
        using (AnalyticsService second = Start(collector.Url))
        {
            Assert.Equal(0, new FileInfo(second.File!.Path).Length);
            Report(second.Reporter, 2, first: 3);
            second.Reporter.SendNow();
            Assert.True(Waiting.Until(() => second.Sender!.EventsSent == 2));
        }
        Assert.Equal([0, 1, 2, 3, 4], collector.Accepted.Select(Index));
    }

    [Fact]
    public void Opting_out_records_and_sends_nothing()
    {
        using var collector = new LocalCollector();
        string[] args = ["--no-analytics", "--analytics-url", collector.Url];
        using (AnalyticsService service = AnalyticsService.Start(AnalyticsOptions.Resolve(_folder.Path, args, _ => null) with { Sender = Quick }))
        {
            Assert.Null(service.Sender);
            Report(AnalyticsReporter.Current, 3);
            AnalyticsReporter.Current.SendNow();
        }
        Assert.False(File.Exists(_folder.File(AnalyticsOptions.EventsFileName)));
        Assert.Equal(0, collector.Requests);
    }

    [Fact]
    public void A_bad_collector_address_keeps_events_local_and_is_never_logged()
    {
        using (AnalyticsService service = Start("ftp://collector.example/in?key=secret-token"))
        {
            Assert.Null(service.Sender);
            Report(service.Reporter, 2);
            service.Reporter.SendNow();
        }
        Assert.Equal(2, File.ReadAllLines(_folder.File(AnalyticsOptions.EventsFileName)).Length);
        Assert.Contains(Messages(), l => l.Contains("http:// or https://", StringComparison.Ordinal));
        Assert.DoesNotContain(Messages(), l => l.Contains("secret-token", StringComparison.Ordinal));
    }

    [Fact]
    public void The_sender_never_logs_the_address_it_posts_to()
    {
        using var collector = new LocalCollector(500);
        using (AnalyticsService service = Start(collector.Url))
        {
            Report(service.Reporter, 1);
            service.Reporter.SendNow();
            Assert.True(Waiting.Until(() => service.Sender!.EventsSent == 1));
            Assert.Equal("collector answered 500", service.Sender!.LastProblem);
        }
        Assert.DoesNotContain(Messages(), l => l.Contains("secret-token", StringComparison.Ordinal));
    }

    [Fact]
    public void A_normal_exit_waits_for_the_answer_to_a_batch_in_flight_so_the_next_launch_sends_nothing_twice()
    {
        using var hold = new ManualResetEventSlim(false);
        var collector = new LocalCollector { Hold = hold };
        using (collector)
        {
            // The first three are on disk before the sender starts: it reads the file as soon as it
            // runs, so events reported after its start could be split over two batches.
            using (AnalyticsService offline = AnalyticsService.Start(new AnalyticsOptions { DataFolder = _folder.Path }))
            {
                Assert.Null(offline.Sender);
                Report(offline.Reporter, 3);
            }
            AnalyticsService service = Start(collector.Url, Quick with { ExitGrace = TimeSpan.FromSeconds(30) });
            Assert.True(Waiting.Until(() => collector.Received == 1));
            // The exit comes while the collector holds its answer; more events are waiting behind the batch.
            Report(service.Reporter, 2, first: 3);
            // The exit's first move, made here so the answer cannot beat it and let a second batch start.
            service.Sender!.BeginStop();
            var exit = new Thread(service.Dispose);
            exit.Start();
            hold.Set();
            Assert.True(exit.Join(TimeSpan.FromSeconds(60)));
            Assert.Equal(3, service.Sender!.EventsSent);
            Assert.Equal(1, collector.Requests);
        }

        using var next = new LocalCollector();
        using (AnalyticsService again = Start(next.Url))
        {
            again.Reporter.SendNow();
            Assert.True(Waiting.Until(() => again.Sender!.EventsSent == 2));
        }
        Assert.Equal([0, 1, 2], collector.Accepted.Select(Index));
        Assert.Equal([3, 4], next.Accepted.Select(Index));
    }

    [Fact]
    public void The_first_failure_to_reach_the_collector_is_logged_at_once_and_only_once()
    {
        string dead = $"http://127.0.0.1:{LocalCollector.FreePort()}/collect";
        // Retries far apart: the line must not wait for them.
        AnalyticsService service = Start(dead, Quick with { FirstBackoff = TimeSpan.FromMinutes(10), MaxBackoff = TimeSpan.FromMinutes(10), ExitGrace = TimeSpan.Zero });
        using (service)
        {
            Report(service.Reporter, 2);
            service.Reporter.SendNow();
            Assert.True(Waiting.Until(() => _log.Count(LogLevel.Warning, "Could not send events (collector unreachable)") == 1));
            Assert.Equal(1, service.Sender!.FailedRequests);
        }
        Assert.Equal(1, _log.Count(LogLevel.Warning, "Could not send events"));
        Assert.Equal(0, service.Sender!.SentPosition);
    }

    [Theory]
    // Lines of 100 bytes; a cap of 4000 keeps the newest 2000 bytes' worth when it is passed.
    [InlineData(30, 0, 30, 0)]
    [InlineData(50, 0, 20, 30)]
    [InlineData(50, 20, 30, 0)]
    [InlineData(80, 20, 20, 40)]
    public void The_events_file_is_capped_dropping_sent_lines_first_and_unsent_ones_only_past_the_cap(int lines, int sent, int kept, int droppedUnsent)
    {
        string path = _folder.File(AnalyticsOptions.EventsFileName);
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < lines; i++)
        {
            string line = $"{{\"event\":\"level_start\",\"params\":{{\"index\":{i}}}}}";
            text.Append(line.PadRight(99)).Append('\n');
        }
        File.WriteAllText(path, text.ToString());
        File.WriteAllText(AnalyticsHttpSender.PositionPathFor(path), (sent * 100).ToString(System.Globalization.CultureInfo.InvariantCulture));

        using (AnalyticsService service = AnalyticsService.Start(new AnalyticsOptions { DataFolder = _folder.Path, MaxEventsFileBytes = 4000 }))
        {
            Assert.Null(service.Sender);
        }

        string[] left = File.ReadAllLines(path);
        Assert.Equal(kept, left.Length);
        Assert.Equal(Enumerable.Range(lines - kept, kept), left.Select(l => Index(l.TrimEnd())));
        Assert.Equal(droppedUnsent > 0 ? 1 : 0, _log.Count(LogLevel.Warning, $"dropped the {droppedUnsent} oldest unsent events"));
    }

    private IEnumerable<string> Messages() => _log.Entries.Select(e => e.Message);

    private AnalyticsService Start(string url, AnalyticsSenderOptions? sender = null) =>
        AnalyticsService.Start(new AnalyticsOptions { DataFolder = _folder.Path, CollectorUrl = url, Sender = sender ?? Quick });

    private static void Report(IAnalyticsReporter reporter, int count, int first = 0)
    {
        for (int i = first; i < first + count; i++)
        {
            reporter.ReportEvent("level_start", new AnalyticsParameters().Add("index", i));
        }
    }

    private static int Index(string line)
    {
        using JsonDocument doc = JsonDocument.Parse(line);
        return doc.RootElement.GetProperty("params").GetProperty("index").GetInt32();
    }
}
