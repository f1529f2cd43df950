using System.Diagnostics;
using Raylib_cs;

namespace CityGiants.Desktop.Tests;

public class WindowSmokeTests
{
    [XvfbFact]
    public void Game_draws_the_city_behind_its_start_screen_writes_a_screenshot_and_exits_cleanly()
    {
        string folder = Path.Combine(Path.GetTempPath(), "citygiants-smoke-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(folder, "shot.png");
        try
        {
            (int code, string log) = RunGame(folder, "--screenshot", shot, "--at", "8");
            // Another virtual display starting at the same moment can take the display number xvfb-run picked.
            for (int retry = 0; retry < 2 && code != 0 && log.Contains("xvfb-run: error", StringComparison.Ordinal); retry++)
            {
                (code, log) = RunGame(folder, "--screenshot", shot, "--at", "8");
            }
            Assert.True(code == 0, $"the game exited with {code}:\n{log}");
            Assert.True(File.Exists(shot), $"no screenshot was written:\n{log}");
            Assert.True(File.Exists(Path.Combine(folder, "data", "citygiants.log")), "no log file in the data folder");
            // The shot is taken on the wall clock: on a machine busy enough to still show the loading
            // card at that moment, look again later rather than judge the card as the city.
            if (PictureProblem(shot) is not null)
            {
                (code, log) = RunGame(folder, "--screenshot", shot, "--at", "30");
                Assert.True(code == 0, $"the game exited with {code}:\n{log}");
            }
            Assert.Null(PictureProblem(shot));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>What is wrong with the picture, or null when it shows sky above a busy city.</summary>
    private static string? PictureProblem(string path)
    {
        Image image = Raylib.LoadImage(path);
        try
        {
            if (image.Width < 640 || image.Height < 360)
            {
                return $"picture is {image.Width}x{image.Height}";
            }
            // The start screen shades the view, so the sky is found by what survives a shading: it is
            // much bluer than red, far more so than the streets and pavements below it.
            var colours = new HashSet<int>();
            double topBlueness = 0, lowBlueness = 0;
            int topSamples = 0, lowSamples = 0;
            for (int y = 0; y < image.Height; y += 4)
            {
                for (int x = 0; x < image.Width; x += 4)
                {
                    Color c = Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | (c.B >> 4));
                    if (y < image.Height / 20 && x > image.Width * 9 / 20 && x < image.Width * 11 / 20)
                    {
                        topSamples++;
                        topBlueness += c.B - c.R;
                    }
                    if (y > image.Height * 2 / 3)
                    {
                        lowSamples++;
                        lowBlueness += c.B - c.R;
                    }
                }
            }
            double top = topBlueness / topSamples;
            double low = lowBlueness / lowSamples;
            if (colours.Count < 24)
            {
                return $"only {colours.Count} distinct colours: the picture looks blank";
            }
            return top > 12 && top > 2 * Math.Max(low, 0)
                ? null
                : $"the top centre is not sky: blue over red {top:F1} at the top, {low:F1} in the lower third";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static (int Code, string Log) RunGame(string folder, params string[] args)
    {
        var info = new ProcessStartInfo(XvfbFactAttribute.XvfbRun!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "CityGiants.dll"), "--data-dir", Path.Combine(folder, "data") })
        {
            info.ArgumentList.Add(a);
        }
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        using Process process = Process.Start(info)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "the game did not exit within two minutes");
        }
        return (process.ExitCode, output.Result + errors.Result);
    }
}
