using System.Diagnostics;
using System.Runtime.InteropServices;
using CityGiants.Desktop.Hosting;

namespace CityGiants.Desktop.Tests;

public sealed class PackageTests
{
    /// <summary>
    /// What a Linux player downloads, unpacked and started as they would: the archive holds one
    /// folder that runs without .NET installed, with its icon, menu entry and installer, and the
    /// precompiled game plays a round exactly as the built one does.
    /// </summary>
    [LinuxX64Fact]
    public void The_linux_download_unpacks_to_a_folder_whose_game_plays_the_same_round_as_the_build()
    {
        using var folder = new TempFolder("package");
        string packages = Path.Combine(folder.Path, "packages");
        (int code, string log) = Run("bash", [Path.Combine(RepositoryRoot(), "build", "package.sh"), "--out", packages, "--version", "0.0-test", "linux-x64"]);
        Assert.True(code == 0, $"package.sh exited with {code}:\n{log}");
        string archive = Path.Combine(packages, "CityGiants-0.0-test-linux-x64.tar.gz");
        Assert.True(File.Exists(archive), $"no archive:\n{log}");

        string unpacked = Path.Combine(folder.Path, "unpacked");
        Directory.CreateDirectory(unpacked);
        (code, log) = Run("tar", ["-xzf", archive, "-C", unpacked]);
        Assert.True(code == 0, log);
        Assert.Equal(["CityGiants"], Directory.GetFileSystemEntries(unpacked).Select(Path.GetFileName));
        string game = Path.Combine(unpacked, "CityGiants");
        foreach (string shipped in new[] { "CityGiants", "libcoreclr.so", "libraylib.so", "citygiants.png", "citygiants.desktop", "install.sh", "scenes/data/GameVariables.json" })
        {
            Assert.True(File.Exists(Path.Combine(game, shipped)), $"{shipped} is not in the download");
        }
        Assert.True(OperatingSystem.IsLinux() && (File.GetUnixFileMode(Path.Combine(game, "CityGiants")) & UnixFileMode.UserExecute) != 0, "the game is not executable");

        // The player's machine needs no .NET: nothing may lead the game to an installed runtime.
        var environment = new Dictionary<string, string?> { ["DOTNET_ROOT"] = null, ["DOTNET_ROLL_FORWARD"] = null, ["CITYGIANTS_DATA_DIR"] = null };
        (code, log) = Run(Path.Combine(game, "CityGiants"), ["--headless", "--rounds", "1", "--seed", "4", "--no-analytics", "--data-dir", Path.Combine(folder.Path, "data")], environment);
        Assert.True(code == 0, $"the packaged game exited with {code}:\n{log}");

        var output = new StringWriter();
        var runner = new HeadlessRunner(new HostOptions { Headless = true, Rounds = 1, Seed = 4, DataDir = Path.Combine(folder.Path, "built"), NoAnalytics = true }, output);
        Assert.Equal(0, runner.Run());
        HeadlessRunner.RoundResult built = Assert.Single(runner.Rounds);
        string[] packaged = [.. log.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0 && char.IsDigit(l[0]) && l.Contains(' ', StringComparison.Ordinal))];
        Assert.Equal(built.Rows, packaged);
        Assert.Contains($"reward: {built.Reward}", log);
    }

    private static (int Code, string Log) Run(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo(file);
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        // A build started from a test must not leave build servers holding the test's output open.
        info.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        info.Environment["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0";
        info.Environment["UseSharedCompilation"] = "false";
        foreach ((string key, string? value) in environment ?? new Dictionary<string, string?>())
        {
            info.Environment[key] = value;
        }
        // A publish takes minutes on a busy machine; the limit only stops a hung one.
        (int code, string output, string errors) = ChildProcess.Run(info, TimeSpan.FromMinutes(20));
        return (code, output + errors);
    }

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "CityGiants.sln")))
            {
                return d.FullName;
            }
        }
        throw new InvalidOperationException("The tests do not run inside the repository.");
    }

    /// <summary>A test of the Linux x64 download; skipped elsewhere.</summary>
    private sealed class LinuxX64FactAttribute : FactAttribute
    {
        public LinuxX64FactAttribute()
        {
            if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
            {
                Skip = "The Linux x64 download is built and tried on Linux x64 only.";
            }
        }
    }
}
