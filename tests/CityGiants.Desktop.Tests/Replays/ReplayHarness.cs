using CityGiants.Desktop.Replays;

namespace CityGiants.Desktop.Tests.Replays;

/// <summary>Golden replays on disk, and a headless replay of a file run the way --replay --headless runs it.</summary>
internal static class ReplayHarness
{
    public static string GoldenPath(string name) => Path.Combine(AppContext.BaseDirectory, "Replays", "Goldens", name + ReplayFile.EXTENSION);

    public static (int Code, string Output, string Errors) Replay(string path)
    {
        using var folder = new TempFolder("replay");
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = ReplayRunner.Run(new HostOptions { Headless = true, ReplayPath = path, DataDir = folder.Path }, output, errors);
        return (code, output.ToString(), errors.ToString());
    }
}
