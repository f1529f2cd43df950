using CityGiants.Engine.Analytics;

namespace CityGiants.Engine.Tests.Analytics;

public sealed class AnalyticsOptionsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(null, "", null, null, true, null)]
    [InlineData(null, "--no-analytics", null, null, false, null)]
    [InlineData(null, "--analytics-url https://a.example/x", null, null, true, "https://a.example/x")]
    [InlineData(null, "--analytics-url=https://a.example/x", null, null, true, "https://a.example/x")]
    [InlineData(null, "", "1", "https://env.example/", false, "https://env.example/")]
    [InlineData(null, "", "0", "https://env.example/", true, "https://env.example/")]
    [InlineData("collector = https://file.example/\n", "", null, null, true, "https://file.example/")]
    [InlineData("collector = https://file.example/\n", "", null, "https://env.example/", true, "https://env.example/")]
    [InlineData("collector = https://file.example/\n", "--analytics-url https://flag.example/", null, "https://env.example/", true, "https://flag.example/")]
    [InlineData("# opted out\nenabled = false\n", "--analytics-url https://flag.example/", null, null, false, "https://flag.example/")]
    public void Sources_combine_later_over_earlier_and_off_anywhere_wins(string? settings, string args, string? offVar, string? urlVar, bool enabled, string? url)
    {
        if (settings is not null)
        {
            File.WriteAllText(_folder.File(AnalyticsOptions.SettingsFileName), settings);
        }
        var env = new Dictionary<string, string?> { [AnalyticsOptions.OffVariable] = offVar, [AnalyticsOptions.UrlVariable] = urlVar };

        AnalyticsOptions options = AnalyticsOptions.Resolve(_folder.Path, args.Split(' ', StringSplitOptions.RemoveEmptyEntries), name => env.GetValueOrDefault(name));

        Assert.Equal(enabled, options.Enabled);
        Assert.Equal(url, options.CollectorUrl);
        Assert.Empty(options.Problems);
    }

    [Fact]
    public void Bad_settings_are_reported_without_the_address()
    {
        File.WriteAllText(_folder.File(AnalyticsOptions.SettingsFileName), "colector = https://x.example/?key=secret-token\n");
        AnalyticsOptions options = AnalyticsOptions.Resolve(_folder.Path, ["--analytics-url"], _ => null);

        Assert.Equal(2, options.Problems.Count);
        Assert.DoesNotContain(options.Problems, p => p.Contains("secret", StringComparison.Ordinal));
        Assert.Null(options.CollectorUrl);
    }

    [Theory]
    [InlineData("https://collector.example/events", true)]
    [InlineData("http://127.0.0.1:8080/c?key=abc", true)]
    [InlineData("ftp://collector.example/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("collector.example/events", false)]
    [InlineData("https://user:secret@collector.example/", false)]
    [InlineData("", false)]
    public void Only_plain_http_addresses_are_collectors(string text, bool valid)
    {
        Uri? uri = CollectorAddress.Parse(text, out string problem);
        Assert.Equal(valid, uri is not null);
        Assert.Equal(valid, problem.Length == 0);
        Assert.DoesNotContain("secret", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void The_logged_form_of_an_address_keeps_no_path_or_query() =>
        Assert.Equal("https://c.example:443", CollectorAddress.Describe(new Uri("https://c.example/v1/ingest?key=secret-token")));
}
