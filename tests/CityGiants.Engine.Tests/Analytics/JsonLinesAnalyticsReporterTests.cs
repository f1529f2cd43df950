using System.Text.Json;
using CityGiants.Engine.Analytics;

namespace CityGiants.Engine.Tests.Analytics;

public sealed class JsonLinesAnalyticsReporterTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Each_event_is_one_line_with_its_values_in_order_and_types()
    {
        string path = _folder.File("events.jsonl");
        var time = new DateTimeOffset(2026, 3, 4, 5, 6, 7, 89, TimeSpan.Zero);
        using (var reporter = new JsonLinesAnalyticsReporter(path, () => time))
        {
            reporter.ReportEvent("level_start", new AnalyticsParameters()
                .Add("level_number", 3).Add("time", 59.5f).Add("level_random", true).Add("level_name", "city4").Add("bad", float.NaN));
            reporter.ReportEvent("level_finish", new AnalyticsParameters());
            reporter.SendNow();
        }

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        using JsonDocument first = JsonDocument.Parse(lines[0]);
        JsonElement root = first.RootElement;
        Assert.Equal("level_start", root.GetProperty("event").GetString());
        Assert.Equal("2026-03-04T05:06:07.089Z", root.GetProperty("time").GetString());
        Assert.Equal(1, root.GetProperty("seq").GetInt32());
        string[] names = [.. root.GetProperty("params").EnumerateObject().Select(p => p.Name)];
        Assert.Equal(["level_number", "time", "level_random", "level_name", "bad"], names);
        JsonElement values = root.GetProperty("params");
        Assert.Equal(3, values.GetProperty("level_number").GetInt32());
        Assert.Equal(59.5f, values.GetProperty("time").GetSingle());
        Assert.True(values.GetProperty("level_random").GetBoolean());
        Assert.Equal("city4", values.GetProperty("level_name").GetString());
        Assert.Equal(JsonValueKind.Null, values.GetProperty("bad").ValueKind);

        using JsonDocument second = JsonDocument.Parse(lines[1]);
        Assert.Equal(root.GetProperty("session").GetString(), second.RootElement.GetProperty("session").GetString());
        Assert.Equal(2, second.RootElement.GetProperty("seq").GetInt32());
    }

    [Fact]
    public void Every_launch_has_its_own_session_and_appends_to_the_file()
    {
        string path = _folder.File("events.jsonl");
        string firstSession;
        using (var first = new JsonLinesAnalyticsReporter(path))
        {
            first.ReportEvent("a", new AnalyticsParameters());
            firstSession = first.SessionId;
        }
        using (var second = new JsonLinesAnalyticsReporter(path))
        {
            second.ReportEvent("b", new AnalyticsParameters());
            Assert.NotEqual(firstSession, second.SessionId);
        }
        Assert.Equal(2, File.ReadAllLines(path).Length);
    }

    [Theory]
    [InlineData("", "{\"event\":\"cut", 0)]
    [InlineData("{\"event\":\"a\"}\n{\"event\":\"b\"}\n", "{\"event\":\"c\",\"par", 2)]
    [InlineData("{\"event\":\"a\"}\n", "", 1)]
    public void A_half_written_last_line_is_dropped_not_merged(string whole, string torn, int keptLines)
    {
        string path = _folder.File("events.jsonl");
        File.WriteAllText(path, whole + torn);

        using (var reporter = new JsonLinesAnalyticsReporter(path))
        {
            Assert.Equal(torn.Length, reporter.DroppedBytes);
            reporter.ReportEvent("next", new AnalyticsParameters().Add("n", 1));
        }

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(keptLines + 1, lines.Length);
        foreach (string line in lines)
        {
            using JsonDocument parsed = JsonDocument.Parse(line);
        }
        Assert.Contains("\"next\"", lines[^1]);
    }

    [Fact]
    public void Send_now_tells_listeners_only_after_the_lines_are_written()
    {
        string path = _folder.File("events.jsonl");
        using var reporter = new JsonLinesAnalyticsReporter(path);
        int linesSeen = -1;
        reporter.Sent += () =>
        {
            using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var text = new StreamReader(read);
            linesSeen = text.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;
        };
        reporter.ReportEvent("a", new AnalyticsParameters());
        reporter.ReportEvent("b", new AnalyticsParameters());
        reporter.SendNow();
        Assert.Equal(2, linesSeen);
    }

    [Fact]
    public void A_parameter_name_is_set_once()
    {
        var parameters = new AnalyticsParameters().Add("level_number", 1);
        Assert.Throws<ArgumentException>(() => parameters.Add("level_number", 2));
        Assert.Equal(1, parameters["level_number"].Int);
    }
}
