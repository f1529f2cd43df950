using BenchmarkDotNet.Attributes;
using CityGiants.Engine.Analytics;
using CityGiants.Engine.Hosting;
using CityGiants.Game.Screens;

namespace CityGiants.Bench;

/// <summary>
/// What one analytics event costs the game's thread: the round-finish event built by the analytics
/// manager and appended to the events file, with and without the flush to disk that follows every
/// event in the game. The network is never on this thread.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBenchmark
{
    private string _folder = null!;
    private JsonLinesAnalyticsReporter _reporter = null!;
    private HeadlessHost _host = null!;
    private AnalyticsManager _manager = null!;
    private AnalyticsParameters _parameters = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "cg-bench-analytics-" + Guid.NewGuid().ToString("N"));
        _reporter = new JsonLinesAnalyticsReporter(Path.Combine(_folder, AnalyticsOptions.EventsFileName));
        AnalyticsReporter.Current = _reporter;
        _host = new HeadlessHost(seed: 1, rethrow: false);
        _manager = new Engine.Core.GameObject("analytics").AddComponent<AnalyticsManager>();
        _parameters = new AnalyticsParameters()
            .Add("level_number", 3).Add("level_name", "city4").Add("level_count", 3).Add("level_diff", "easy")
            .Add("level_loop", 1).Add("level_random", true).Add("level_type", "normal").Add("game_mode", "classic")
            .Add("result", "win").Add("time", 60.02f).Add("progress", 100).Add("continue", 0);
    }

    [Benchmark(Description = "append one finish event")]
    public void Append() => _reporter.ReportEvent(AnalyticsManager.FINISH_EVENT, _parameters);

    [Benchmark(Description = "restart event as the game sends it (built, appended, flushed to disk)")]
    public void GameEvent() => _manager.OnGameRestart();

    [GlobalCleanup]
    public void Cleanup()
    {
        AnalyticsReporter.Current = NullAnalyticsReporter.Instance;
        _host.Dispose();
        _reporter.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
