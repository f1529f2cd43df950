using CityGiants.Desktop.Hosting;
using CityGiants.Game.Core;

namespace CityGiants.Desktop;

internal static class Program
{
    /// <summary>Exit code for a bad command line.</summary>
    public const int BAD_ARGUMENTS = 2;

    /// <summary>Exit code when the machine cannot run the game (no display, no OpenGL, unusable data folder).</summary>
    public const int CANNOT_START = 3;

    /// <summary>Exit code when the player's progress could not be saved on the way out.</summary>
    public const int SAVE_FAILED = 4;

    private static int Main(string[] args)
    {
        HostOptions? options = HostOptionsParser.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine($"error: {error}");
            return BAD_ARGUMENTS;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptionsParser.Usage);
            return 0;
        }
        if (options.TuningPath is { } tuning && !TuningUsable(tuning, Console.Error))
        {
            return BAD_ARGUMENTS;
        }
        if (options.IconPath is not null)
        {
            return Rendering.GameIcon.Write(options.IconPath) ? 0 : 1;
        }
        try
        {
            if (options.Headless && options.ReplayPath is not null)
            {
                return Replays.ReplayRunner.Run(options, Console.Out, Console.Error);
            }
            if (options.Headless)
            {
                if (options.ServeRounds)
                {
                    // A served round prints a thousand lines; they go out in one write per round, not one each.
                    using var served = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
                    return new HeadlessRunner(options, served, Console.Error).Run();
                }
                return new HeadlessRunner(options, Console.Out, Console.Error).Run();
            }
            string? noDisplay = NativeFailure.CheckDisplay(Environment.GetEnvironmentVariable);
            if (noDisplay is not null)
            {
                Console.Error.WriteLine($"error: {noDisplay}");
                return CANNOT_START;
            }
            if (options.ReplayPath is not null)
            {
                return ReplayWindow.Run(options);
            }
            if (options.BenchStartChild is { } kind)
            {
                return Bench.StartBenchmark.RunChild(options, kind, Console.Out);
            }
            if (options.BenchStart is int starts)
            {
                return Bench.StartBenchmark.Run(options, starts, Console.Out);
            }
            return options.BenchFrames is not null ? Bench.FrameBenchmark.Run(options, Console.Out) : WindowHost.Run(options);
        }
        catch (SessionStartException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return CANNOT_START;
        }
        catch (Exception e) when (NativeFailure.Explain(e) is { } message)
        {
            Console.Error.WriteLine($"error: {message}");
            return CANNOT_START;
        }
    }

    // A tuning file asked for by name is used as written or not at all: a value the city would
    // replace by its default would quietly play another tuning than the one asked for.
    internal static bool TuningUsable(string path, TextWriter errors)
    {
        bool usable = true;
        foreach (GameVariablesAsset.Problem problem in GameVariablesAsset.Check(path, out _))
        {
            errors.WriteLine($"{(problem.IsError ? "error" : "warning")}: --tuning {problem.Message}");
            usable &= !problem.IsError;
        }
        return usable;
    }
}
