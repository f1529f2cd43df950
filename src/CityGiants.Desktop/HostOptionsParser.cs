/*
 * Walks the argument list once, from left to right, and builds an immutable HostOptions by
 * swapping it for a changed copy at each option. The Take helpers share the loop's index by
 * reference, so the one that consumes a value also moves the loop past it, and they check the
 * value's form on the way. The first bad argument ends the walk with a message and no options.
 * After the walk, Conflicts looks at the options together, so whether a combination is refused
 * does not depend on the order it was typed in. Nothing is printed here and no state is kept
 * between calls.
 */
using System.Globalization;
using CityGiants.Engine.Analytics;

namespace CityGiants.Desktop;

/// <summary>Reads the command line into <see cref="HostOptions"/>; every mistake gets a message saying what was wrong.</summary>
internal static class HostOptionsParser
{
    /// <summary>
    /// The closing quotes set the margin: their indentation is cut from each line, so "Usage:"
    /// prints at the left edge and the options two spaces in. A line indented less than the closing
    /// quotes does not compile. The defaults in the text (1280x720, 10 seconds, 600 frames, 7
    /// starts, tour seed 4, picture at 3 seconds) are typed out, not taken from HostOptions, so a
    /// changed default has to be changed here too.
    /// </summary>
    public const string Usage = """
        Usage: CityGiants [options]

          --seed N              seed of the game's random numbers (a run with the same seed repeats)
          --data-dir DIR        folder for saves and the log (default: the user's data folder,
                                or $CITYGIANTS_DATA_DIR)
          --windowed WxH        window size in pixels (default 1280x720)
          --headless            no window: run the game with a fixed frame step and print a summary
                                (nothing is drawn, so particle effects, panels turned toward
                                the camera, rival markers and guide arrows are left out)
          --rounds N            with --headless: rounds to play
          --seconds S           with --headless: game seconds to run (default 10)
          --serve-rounds        with --headless: read one seed per line from standard input,
                                play one round per seed, each in a fresh game session, and print
                                tab-separated results (for the balance lab)
          --tuning FILE         read the city's tuning from FILE instead of the shipped
                                scenes/data/GameVariables.json (a file with errors is refused)
          --screenshot FILE     write a PNG picture of the window, then quit
          --at SECONDS          when to take the picture, in seconds after start (default 3)
          --tour DIR            play one scripted round with the bot (seed 4 unless --seed is
                                given) and write a PNG picture of each named moment to DIR
                                (loading, start, shop-bought, shop-short, round-start,
                                first-meal, level-up, collapse, fight, pause, results), then
                                quit; saves go to a scratch folder unless --data-dir is given
          --bench-frames [N]    measure frame times of the full city against a bare drawing loop
                                (N frames each, default 600), print the figures and quit
          --bench-start [N]     time N fresh starts of the game (default 7) against as many of a
                                bare Raylib window, taking turns: first frame and start screen
                                ready, from process start; print the figures and quit
          --write-icon FILE     write the game's icon (256x256 PNG) to FILE and quit
          --record FILE         record the session to FILE (window: rewritten at each round's end;
                                headless: written when the run ends)
          --replay FILE         play a record back: in the window as it was played (Space pauses,
                                1/2/4 set the speed, Right steps a frame while paused); with
                                --headless re-simulate it, print its boards and exit 0 when it
                                matches the record, 1 when it differs, 2 when it cannot be replayed
          --no-analytics        record and send no analytics events
          --analytics-url URL   send analytics events to this http(s) collector (default: keep
                                them in the data folder only; also $CITYGIANTS_ANALYTICS_URL)
          --verbose             print the debug lines on the console as well (the console shows
                                warnings and errors only; the log file always keeps everything)
          --help                show this text
        """;

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says why and the result is null.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new HostOptions();
        // These flags remember what was typed where the options cannot tell: "--at 3" and
        // "--seconds 10" leave the same values as the defaults, yet Conflicts must still see that
        // they were given.
        bool atGiven = false;
        bool roundsGiven = false;
        bool secondsGiven = false;
        error = null;
        // A repeated option overwrites the earlier one, so "--seed 1 --seed 2" runs with seed 2.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    // Help wins at once: later arguments are not read and Conflicts is not asked,
                    // so "--rounds 2 --help" still shows the help. A mistake before it has already
                    // returned its own error.
                    return options with { ShowHelp = true };
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--verbose":
                    options = options with { Verbose = true };
                    break;
                case "--seed":
                    // The lowest int as minimum means no lower limit, so negative seeds such as -5
                    // pass.
                    if (!TakeInt(args, ref i, arg, int.MinValue, out int seed, out error))
                    {
                        return null;
                    }
                    options = options with { Seed = seed };
                    break;
                case "--rounds":
                    if (!TakeInt(args, ref i, arg, 1, out int rounds, out error))
                    {
                        return null;
                    }
                    options = options with { Rounds = rounds };
                    roundsGiven = true;
                    break;
                case "--seconds":
                    if (!TakeFloat(args, ref i, arg, out float seconds, out error))
                    {
                        return null;
                    }
                    options = options with { Seconds = seconds };
                    secondsGiven = true;
                    break;
                case "--at":
                    if (!TakeFloat(args, ref i, arg, out float at, out error))
                    {
                        return null;
                    }
                    options = options with { ScreenshotAt = at };
                    atGiven = true;
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, arg, out string dir, out error))
                    {
                        return null;
                    }
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        // An empty folder name would quietly fall back to the player's real saves.
                        error = "--data-dir needs a folder name; got an empty one.";
                        return null;
                    }
                    options = options with { DataDir = dir };
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, arg, out string file, out error))
                    {
                        return null;
                    }
                    if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot writes a PNG picture; give a file name ending in .png (got \"{file}\").";
                        return null;
                    }
                    options = options with { ScreenshotPath = file };
                    break;
                case "--write-icon":
                    if (!TakeValue(args, ref i, arg, out string icon, out error))
                    {
                        return null;
                    }
                    if (!icon.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--write-icon writes a PNG picture; give a file name ending in .png (got \"{icon}\").";
                        return null;
                    }
                    options = options with { IconPath = icon };
                    break;
                case "--tour":
                    if (!TakeValue(args, ref i, arg, out string tour, out error))
                    {
                        return null;
                    }
                    options = options with { TourDir = tour };
                    break;
                case "--windowed":
                    if (!TakeValue(args, ref i, arg, out string size, out error))
                    {
                        return null;
                    }
                    if (!TryParseSize(size, out int w, out int h))
                    {
                        error = $"--windowed expects a size like 1280x720 (width 320 to 8192, height 240 to 8192), got \"{size}\".";
                        return null;
                    }
                    // Windowed is kept apart from the size because "--windowed 1280x720" gives the
                    // default numbers, and only this flag shows that a size was asked for.
                    options = options with { Width = w, Height = h, Windowed = true };
                    break;
                case "--tuning":
                    if (!TakeValue(args, ref i, arg, out string tuning, out error))
                    {
                        return null;
                    }
                    options = options with { TuningPath = tuning };
                    break;
                case "--serve-rounds":
                    options = options with { ServeRounds = true };
                    break;
                case "--record" or "--replay":
                    if (!TakeValue(args, ref i, arg, out string record, out error))
                    {
                        return null;
                    }
                    // Both options read their file name the same way and differ only in the
                    // property they fill. Giving both fills both, which lets Conflicts refuse the
                    // pair.
                    options = arg == "--record" ? options with { RecordPath = record } : options with { ReplayPath = record };
                    break;
                case "--no-analytics":
                    options = options with { NoAnalytics = true };
                    break;
                case "--analytics-url":
                    if (!TakeValue(args, ref i, arg, out string url, out error))
                    {
                        return null;
                    }
                    // The parsed address serves only as the check; the text as typed is what goes
                    // into the options.
                    if (CollectorAddress.Parse(url, out string problem) is null)
                    {
                        // Not echoed: a collector address may carry a key.
                        error = $"--analytics-url: {problem}.";
                        return null;
                    }
                    options = options with { AnalyticsUrl = url };
                    break;
                case "--bench-frames":
                    int frames = HostOptions.DEFAULT_BENCH_FRAMES;
                    // The count is optional. At the end of the line or before another "--" option,
                    // TakeInt is not called and the default stays, so "--bench-frames --verbose"
                    // measures 600 frames. Anything else is taken as the count and must be a whole
                    // number of at least 10: "--bench-frames 5" and "--bench-frames fast" are
                    // errors, not a fallback to the default. --bench-start works the same way with
                    // a minimum of 1.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                        && !TakeInt(args, ref i, arg, 10, out frames, out error))
                    {
                        return null;
                    }
                    options = options with { BenchFrames = frames };
                    break;
                case "--bench-start":
                    int starts = HostOptions.DEFAULT_BENCH_STARTS;
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                        && !TakeInt(args, ref i, arg, 1, out starts, out error))
                    {
                        return null;
                    }
                    options = options with { BenchStart = starts };
                    break;
                // StartBenchmark builds this argument pair for the processes it starts, so both
                // sides use its BARE and GAME constants; the match is exact, including case. The
                // value is checked before the index moves, and ++i then steps over it.
                case "--bench-start-child":
                    // One timed start, for --bench-start.
                    if (i + 1 >= args.Count || args[i + 1] is not (Bench.StartBenchmark.BARE or Bench.StartBenchmark.GAME))
                    {
                        error = "--bench-start-child needs \"bare\" or \"game\".";
                        return null;
                    }
                    options = options with { BenchStartChild = args[++i] };
                    break;
                default:
                    // Only arguments that no option consumed get here. The -5 in "--seed -5" was
                    // already taken as a value, while a lone -5 is reported as an unknown option
                    // and a lone word as an unexpected argument.
                    error = arg.StartsWith('-')
                        ? $"Unknown option \"{arg}\". Run with --help to see the options."
                        : $"Unexpected argument \"{arg}\". Run with --help to see the options.";
                    return null;
            }
        }
        error = Conflicts(options, atGiven, roundsGiven, secondsGiven);
        return error is null ? options : null;
    }

    /// <summary>
    /// Returns the message for the first rule broken, or null when the options fit together. The
    /// order decides which message is shown when several rules are broken, and later checks lean on
    /// earlier ones: past the check that --rounds and --seconds need --headless, either flag
    /// implies a headless run.
    /// </summary>
    private static string? Conflicts(HostOptions o, bool atGiven, bool roundsGiven, bool secondsGiven)
    {
        if (atGiven && o.ScreenshotPath is null)
        {
            return "--at sets when to take the picture of --screenshot; give --screenshot FILE as well.";
        }
        if (o.Headless && o.ScreenshotPath is not null)
        {
            return "--screenshot needs a window; it cannot be combined with --headless.";
        }
        if (o.Headless && (o.BenchStart is not null || o.BenchStartChild is not null))
        {
            return "--bench-start times starts of the window; it cannot be combined with --headless.";
        }
        if (o.Headless && o.BenchFrames is not null)
        {
            return "--bench-frames measures drawing in a window; it cannot be combined with --headless.";
        }
        if (o.TourDir is not null && (o.Headless || o.ScreenshotPath is not null || o.BenchFrames is not null))
        {
            return "--tour takes its own pictures in a window; it cannot be combined with --headless, --screenshot or --bench-frames.";
        }
        // Stands before the other checks on rounds and seconds, so "--rounds 2 --seconds 5"
        // without --headless is told about the missing --headless first.
        if (!o.Headless && (roundsGiven || secondsGiven))
        {
            return "--rounds and --seconds only apply to --headless runs.";
        }
        if (roundsGiven && secondsGiven)
        {
            return "Give either --rounds or --seconds, not both.";
        }
        if (o.ServeRounds && !o.Headless)
        {
            return "--serve-rounds plays rounds without a window; give --headless as well.";
        }
        if (o.ServeRounds && (roundsGiven || secondsGiven))
        {
            return "--serve-rounds plays one round per seed it reads; it cannot be combined with --rounds or --seconds.";
        }
        // --headless is left out of this list on purpose of the rule itself: a replay may run
        // without a window. A null Seed or TuningPath means not given, so even "--seed 4" typed
        // out beside --replay is refused.
        if (o.ReplayPath is not null && (o.RecordPath is not null || o.Seed is not null || o.TuningPath is not null || roundsGiven || secondsGiven || o.BenchFrames is not null || o.ServeRounds || o.TourDir is not null))
        {
            return "--replay plays what its record holds; it cannot be combined with --record, --seed, --tuning, --rounds, --seconds, --bench-frames, --serve-rounds or --tour.";
        }
        if (o.RecordPath is not null && o.BenchFrames is not null)
        {
            return "--record records a session of play; it cannot be combined with --bench-frames.";
        }
        return null;
    }

    /// <summary>
    /// Takes the argument after the flag and leaves the index on it, so the loop's own step moves
    /// on to the next option. On failure the index stays on the flag. An argument starting with two
    /// dashes counts as the next option, so "--tour --verbose" reports a missing value; a single
    /// dash is let through, which negative numbers need.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string flag, out string value, out string? error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = string.Empty;
            error = $"{flag} needs a value.";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }

    private static bool TakeInt(IReadOnlyList<string> args, ref int i, string flag, int min, out int value, out string? error)
    {
        value = 0;
        if (!TakeValue(args, ref i, flag, out string text, out error))
        {
            return false;
        }
        // Only digits with an optional sign pass, whatever the system's language: "1,000" and
        // "2.5" fail, and so does 3000000000, which does not fit an int. A number below the
        // minimum parses but is refused by the second test.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || value < min)
        {
            error = min == int.MinValue
                ? $"{flag} expects a whole number, got \"{text}\"."
                : $"{flag} expects a whole number of at least {min}, got \"{text}\".";
            return false;
        }
        return true;
    }

    private static bool TakeFloat(IReadOnlyList<string> args, ref int i, string flag, out float value, out string? error)
    {
        value = 0f;
        if (!TakeValue(args, ref i, flag, out string text, out error))
        {
            return false;
        }
        // Accepts a decimal point and an exponent, so "1e3" is 1000 seconds. The finite test is
        // needed for "NaN", which parses and would slip through both range comparisons because
        // they are false for it. Both ends, 0 and 86400, are allowed.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !float.IsFinite(value) || value < 0f || value > 86_400f)
        {
            error = $"{flag} expects a number of seconds from 0 to 86400, got \"{text}\".";
            return false;
        }
        return true;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        // For "1280x720" the separator is at 4, giving 1280 and 720. Requiring a position above 0
        // refuses text with no separator (-1) and text with no width (0). Only plain digits parse,
        // so signs, spaces, a missing height or a second x fail. After a failure the out values
        // may be half filled and must not be used.
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 8192 && height is >= 240 and <= 8192;
    }
}
