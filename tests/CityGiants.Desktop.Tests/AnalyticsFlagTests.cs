namespace CityGiants.Desktop.Tests;

public class AnalyticsFlagTests
{
    [Fact]
    public void Analytics_can_be_switched_off_or_pointed_at_a_collector()
    {
        Assert.False(HostOptionsParser.Parse([], out _)!.NoAnalytics);
        Assert.True(HostOptionsParser.Parse(["--no-analytics"], out _)!.NoAnalytics);
        HostOptions? o = HostOptionsParser.Parse(["--analytics-url", "https://collector.example/in?key=abc", "--seed", "1"], out string? error);
        Assert.Null(error);
        Assert.Equal("https://collector.example/in?key=abc", o!.AnalyticsUrl);
    }

    [Theory]
    [InlineData("--analytics-url", "--analytics-url needs a value")]
    [InlineData("--analytics-url ftp://collector.example/?key=secret", "must start with http:// or https://")]
    [InlineData("--analytics-url https://user:secret@collector.example/", "must not contain a user name or password")]
    [InlineData("--analytics-url collector.example", "not an absolute URL")]
    public void A_bad_collector_address_is_refused_without_repeating_it(string args, string message)
    {
        Assert.Null(HostOptionsParser.Parse(args.Split(' '), out string? error));
        Assert.Contains(message, error);
        Assert.DoesNotContain("secret", error);
    }
}
