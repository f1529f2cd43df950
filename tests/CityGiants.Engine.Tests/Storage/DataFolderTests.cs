/*
 * Checks which data folder is chosen from a flag, an environment variable, the XDG folder and the
 * home folder. The environment goes in as a lookup function, so each test supplies its own values.
 */
using CityGiants.Engine.Storage;

namespace CityGiants.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    /// <summary>
    /// Empty or blank values count as not set, and a relative XDG path is passed over in favour of
    /// the home folder.
    /// </summary>
    [Theory]
    [InlineData("/from/flag", "/from/env", "/xdg", "/from/flag")]
    [InlineData(null, "/from/env", "/xdg", "/from/env")]
    [InlineData("", "  ", "/xdg", "/xdg/CityGiants")]
    [InlineData(null, null, null, "/home/player/.local/share/CityGiants")]
    [InlineData(null, null, "relative/xdg", "/home/player/.local/share/CityGiants")]
    public void The_flag_wins_over_the_environment_which_wins_over_the_xdg_folder(string? flag, string? env, string? xdg, string expected)
    {
        // The expected paths hold for Linux only.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var environment = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = env,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = "/home/player",
        };

        Assert.Equal(expected, DataFolder.Resolve(flag, name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void A_relative_flag_becomes_a_full_path()
    {
        string resolved = DataFolder.Resolve("saves", _ => null);

        Assert.True(Path.IsPathFullyQualified(resolved));
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), resolved);
    }
}
