using System.Diagnostics;
using System.Globalization;
using CityGiants.Desktop.Hosting;
using CityGiants.Game.Giants;
using CityGiants.Game.Round;
using CityGiants.Game.Scenes;
using CityGiants.Game.Screens;
using Raylib_cs;

namespace CityGiants.Desktop.Bench;

/// <summary>
/// How soon the game shows something and how soon the player can press play, against a bare
/// Raylib-cs window in the same run: each start is a fresh process of this program, the game and
/// the bare window taking turns, timed from the moment the process was started. Prints the median
/// and the slowest of each.
/// </summary>
internal static class StartBenchmark
{
    public const string BARE = "bare";
    public const string GAME = "game";

    /// <summary>Frames a started child draws at most before it gives up waiting for the start screen.</summary>
    private const int MAX_FRAMES = 60 * 60;

    private const string PREFIX = "start timing:";

    /// <summary>Runs <paramref name="runs"/> starts of each kind, taking turns, and prints the figures.</summary>
    public static int Run(HostOptions options, int runs, TextWriter output)
    {
        var bareFirst = new List<double>();
        var gameFirst = new List<double>();
        var gameReady = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            foreach (string kind in new[] { BARE, GAME })
            {
                if (!Start(options, kind, out double first, out double ready, out string problem))
                {
                    output.WriteLine($"start benchmark: the {kind} start failed: {problem}");
                    return 1;
                }
                (kind == BARE ? bareFirst : gameFirst).Add(first);
                if (kind == GAME)
                {
                    gameReady.Add(ready);
                }
            }
        }
        string Line(string label, List<double> ms) => string.Create(CultureInfo.InvariantCulture,
            $"{label}: median {Median(ms):F0} ms, slowest {ms.Max():F0} ms");
        output.WriteLine($"start benchmark: {runs} starts of each, taking turns, timed from process start");
        output.WriteLine(Line("bare window, first frame", bareFirst));
        output.WriteLine(Line("game, first frame", gameFirst));
        output.WriteLine(Line("game, start screen ready", gameReady));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame against the bare window: {Median(gameFirst) / Median(bareFirst):F2}x"));
        return 0;
    }

    /// <summary>
    /// One start, in this process: opens the window and draws until the start screen is up (the
    /// game) or once (the bare window), then prints when, in milliseconds since the process started.
    /// </summary>
    public static int RunChild(HostOptions options, string kind, TextWriter output)
    {
        DateTime started = Process.GetCurrentProcess().StartTime;
        if (kind == BARE)
        {
            if (!WindowHost.OpenWindow(options.Width, options.Height, vsync: false))
            {
                return Program.CANNOT_START;
            }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.EndDrawing();
            double first = (DateTime.Now - started).TotalMilliseconds;
            Raylib.CloseWindow();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{PREFIX} {first:F1} {first:F1}"));
            return 0;
        }
        // As the window host starts the game.
        using GameSession? session = WindowHost.StartWithWindow(options, vsync: false, out _);
        if (session is null)
        {
            return Program.CANNOT_START;
        }
        try
        {
            using var view = new WindowView(session.World);
            double firstFrame = -1;
            var pace = new LoadingPace();
            for (int f = 0; f < MAX_FRAMES; f++)
            {
                view.SyncScreen();
                session.World.Step(Raylib.GetFrameTime());
                if (!pace.Shows(RoundView.Loading))
                {
                    continue;
                }
                view.Draw(paused: false);
                double now = (DateTime.Now - started).TotalMilliseconds;
                if (firstFrame < 0)
                {
                    firstFrame = now;
                }
                if (StartScreenUp(session))
                {
                    StartAllowance.End();
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{PREFIX} {firstFrame:F1} {now:F1}"));
                    return 0;
                }
            }
            return 1;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // The frame just drawn showed the city waiting for its round under the start screen.
    private static bool StartScreenUp(GameSession session) =>
        session.World.Scenes.ActiveSceneName == GameScenes.CITY && GameManager.Instance is { IsDestroyed: false }
        && StartScreenManager.Instance is { IsDestroyed: false } screen && screen.GameObject.ActiveInHierarchy
        && PlayerController.Player is { IsDestroyed: false };

    private static bool Start(HostOptions options, string kind, out double first, out double ready, out string problem)
    {
        first = ready = 0;
        string data = Path.Combine(Path.GetTempPath(), "citygiants-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            var info = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            string self = Environment.ProcessPath ?? "dotnet";
            info.FileName = self;
            if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            {
                // Started as "dotnet CityGiants.dll": start the children the same way.
                info.ArgumentList.Add(typeof(StartBenchmark).Assembly.Location);
            }
            foreach (string arg in new[] { "--bench-start-child", kind, "--data-dir", data, "--no-analytics", "--windowed",
                string.Create(CultureInfo.InvariantCulture, $"{options.Width}x{options.Height}") })
            {
                info.ArgumentList.Add(arg);
            }
            using Process? child = Process.Start(info);
            if (child is null)
            {
                problem = "could not start the process";
                return false;
            }
            Task<string> errors = child.StandardError.ReadToEndAsync();
            string text = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            foreach (string line in text.Split('\n'))
            {
                if (line.StartsWith(PREFIX, StringComparison.Ordinal))
                {
                    string[] parts = line[PREFIX.Length..].Trim().Split(' ');
                    first = double.Parse(parts[0], CultureInfo.InvariantCulture);
                    ready = double.Parse(parts[1], CultureInfo.InvariantCulture);
                    problem = string.Empty;
                    return true;
                }
            }
            problem = $"exit code {child.ExitCode}: {errors.Result.Trim()}";
            return false;
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    private static double Median(List<double> values)
    {
        double[] sorted = [.. values];
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
