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

    [XvfbFact]
    public void A_record_plays_back_in_the_window_and_a_file_that_is_not_one_is_refused_before_any_window()
    {
        using var folder = new TempFolder("replay-window");
        string shot = folder.File("replay.png");
        (int code, string log) = RunGame(folder.Path, "--replay", Replays.ReplayHarness.GoldenPath("keyboard"), "--screenshot", shot, "--at", "4");
        Assert.True(code == 0, $"the replay exited with {code}:\n{log}");
        Assert.Null(BlankProblem(shot));

        string bad = folder.File("notes.cgreplay");
        File.WriteAllText(bad, "not a record");
        (code, log) = RunGame(folder.Path, "--replay", bad);
        Assert.Equal(2, code);
        Assert.Contains("it is not a City Giants record", log);
    }

    [XvfbFact]
    public void The_photo_tour_writes_a_full_size_picture_of_every_moment_and_exits_cleanly()
    {
        string folder = Path.Combine(Path.GetTempPath(), "citygiants-tour-" + Guid.NewGuid().ToString("N"));
        try
        {
            (int code, string log) = RunGame(folder, "--tour", Path.Combine(folder, "tour"));
            Assert.True(code == 0, $"the tour exited with {code}:\n{log}");
            foreach (string name in new[] { "loading", "start", "shop-bought", "shop-short", "round-start", "first-meal", "level-up", "collapse", "fight", "pause", "settings-sound", "settings-picture", "settings-play", "settings-keys", "results" })
            {
                string shot = Path.Combine(folder, "tour", name + ".png");
                Assert.True(File.Exists(shot), $"no {name}.png:\n{log}");
                Assert.Null(BlankProblem(shot));
            }
            // The menu at the smallest window the game allows.
            foreach (string name in new[] { "pause-small", "settings-sound-small", "settings-picture-small", "settings-play-small", "settings-keys-small" })
            {
                string shot = Path.Combine(folder, "tour", name + ".png");
                Assert.True(File.Exists(shot), $"no {name}.png:\n{log}");
                Assert.Null(BlankProblem(shot, 640, 360));
            }
            // The city behind the start screen, with its sky.
            Assert.Null(PictureProblem(Path.Combine(folder, "tour", "start.png")));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>What is wrong with the picture, or null when it is window-sized and shows something.</summary>
    private static string? BlankProblem(string path, int width = 1280, int height = 720)
    {
        Image image = Raylib.LoadImage(path);
        try
        {
            if (image.Width != width || image.Height != height)
            {
                return $"{Path.GetFileName(path)} is {image.Width}x{image.Height}";
            }
            var colours = new HashSet<int>();
            for (int y = 0; y < image.Height; y += 8)
            {
                for (int x = 0; x < image.Width; x += 8)
                {
                    Color c = Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | (c.B >> 4));
                }
            }
            return colours.Count < 24 ? $"{Path.GetFileName(path)} has only {colours.Count} distinct colours: it looks blank" : null;
        }
        finally
        {
            Raylib.UnloadImage(image);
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

    // On a display of its own. A display that fails under the game (exit 3) is replaced by a fresh
    // one, twice at most: on a busy machine an X server now and then goes before the game reaches it.
    private static (int Code, string Log) RunGame(string folder, params string[] args)
    {
        var logs = new System.Text.StringBuilder();
        int code = CANNOT_START;
        for (int display = 0; display < 3 && code == CANNOT_START; display++)
        {
            (code, string log) = RunOnOwnDisplay(folder, args);
            logs.Append(log);
        }
        return (code, logs.ToString());
    }

    private const int CANNOT_START = 3;

    private static (int Code, string Log) RunOnOwnDisplay(string folder, string[] args)
    {
        using XvfbDisplay? display = XvfbDisplay.Start(out string problem);
        if (display is null)
        {
            return (CANNOT_START, problem);
        }
        var info = new ProcessStartInfo("dotnet");
        info.Environment["DISPLAY"] = display.Name;
        info.Environment.Remove("WAYLAND_DISPLAY");
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "CityGiants.dll"), "--data-dir", Path.Combine(folder, "data") })
        {
            info.ArgumentList.Add(a);
        }
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        // The tour takes a while on a busy machine; the limit only stops a hung game.
        (int code, string output, string errors) = ChildProcess.Run(info, TimeSpan.FromMinutes(10));
        return (code, output + errors + (code == CANNOT_START ? display.Describe() + "\n" : ""));
    }
}
