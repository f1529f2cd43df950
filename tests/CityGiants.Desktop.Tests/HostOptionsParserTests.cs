/*
 * Feeds argument lists to HostOptionsParser.Parse and checks its two outcomes: options with a null
 * error, or null options with a message. Accepted lines are checked by the values they set,
 * rejected ones by a piece of the message that names the mistake. The blank-folder test stands
 * apart because its arguments cannot be written as one string split at spaces.
 */
namespace CityGiants.Desktop.Tests;

public class HostOptionsParserTests
{
    [Fact]
    public void Reads_every_option()
    {
        // A value may begin with a dash: "-7" is read as the seed, while "--headless" in the same
        // place counts as a missing value, as a case below shows.
        HostOptions? o = HostOptionsParser.Parse(["--seed", "-7", "--data-dir", "/tmp/x", "--windowed", "1600x900", "--screenshot", "a.png", "--at", "2.5"], out string? error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("/tmp/x", o.DataDir);
        // The single value "1600x900" fills width and height, and giving it also turns Windowed
        // on.
        Assert.Equal((1600, 900, true), (o.Width, o.Height, o.Windowed));
        Assert.Equal(("a.png", 2.5f), (o.ScreenshotPath, o.ScreenshotAt));

        HostOptions? headless = HostOptionsParser.Parse(["--headless", "--rounds", "3"], out _);
        Assert.Equal((true, 3), (headless!.Headless, headless.Rounds));
        // The number after --bench-frames and --bench-start is optional. With nothing after the
        // option the default constant is used; with "120" after it, 120 is.
        Assert.Equal(HostOptions.DEFAULT_BENCH_FRAMES, HostOptionsParser.Parse(["--bench-frames"], out _)!.BenchFrames);
        Assert.Equal(120, HostOptionsParser.Parse(["--bench-frames", "120", "--seed", "1"], out _)!.BenchFrames);
        Assert.Equal(HostOptions.DEFAULT_BENCH_STARTS, HostOptionsParser.Parse(["--bench-start"], out _)!.BenchStart);
        Assert.Equal(3, HostOptionsParser.Parse(["--bench-start", "3", "--windowed", "800x600"], out _)!.BenchStart);
        Assert.Equal("bare", HostOptionsParser.Parse(["--bench-start-child", "bare"], out _)!.BenchStartChild);
        // Help wins over a later mistake: the unknown "--bogus" after it would otherwise make the
        // result null.
        Assert.True(HostOptionsParser.Parse(["--seed", "1", "--help", "--bogus"], out _)!.ShowHelp);
        HostOptions? worker = HostOptionsParser.Parse(["--headless", "--serve-rounds", "--tuning", "a.json"], out _);
        Assert.Equal((true, "a.json"), (worker!.ServeRounds, worker.TuningPath));
        HostOptions? tour = HostOptionsParser.Parse(["--tour", "shots", "--verbose"], out _);
        Assert.Equal(("shots", true), (tour!.TourDir, tour.Verbose));
        // Goes back to the first parse, which did not give --verbose, to pin down that it is off
        // unless asked for.
        Assert.False(o.Verbose);
        Assert.Equal("r.cgreplay", HostOptionsParser.Parse(["--headless", "--rounds", "2", "--record", "r.cgreplay"], out _)!.RecordPath);
        HostOptions? replay = HostOptionsParser.Parse(["--replay", "r.cgreplay", "--headless"], out _);
        Assert.Equal((true, "r.cgreplay"), (replay!.Headless, replay.ReplayPath));
    }

    /// <summary>
    /// Each case pairs a command line with a fragment of its message. They cover unknown names,
    /// missing values, values out of form or range, and options that clash or need another. Some
    /// ranges show only by example: "--rounds 0" fails for being under 1, and "100x100" is refused
    /// although its form is right.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option \"--bogus\"")]
    [InlineData("stray", "Unexpected argument \"stray\"")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed --headless", "--seed needs a value")]
    [InlineData("--seed 1.5", "--seed expects a whole number")]
    [InlineData("--rounds 0 --headless", "at least 1")]
    [InlineData("--windowed 1280", "--windowed expects a size like 1280x720")]
    [InlineData("--windowed 100x100", "--windowed expects a size like 1280x720")]
    [InlineData("--windowed 0x720", "--windowed expects a size like 1280x720")]
    [InlineData("--screenshot shot.bmp", "ending in .png")]
    [InlineData("--write-icon icon.ico", "ending in .png")]
    [InlineData("--write-icon", "--write-icon")]
    [InlineData("--at 3", "give --screenshot FILE as well")]
    [InlineData("--screenshot a.png --at -1", "--at expects a number of seconds")]
    [InlineData("--screenshot a.png --at NaN", "--at expects a number of seconds")]
    [InlineData("--headless --screenshot a.png", "cannot be combined with --headless")]
    [InlineData("--headless --bench-frames", "cannot be combined with --headless")]
    [InlineData("--bench-start 0", "--bench-start")]
    [InlineData("--headless --bench-start", "cannot be combined with --headless")]
    [InlineData("--bench-start-child window", "--bench-start-child needs \"bare\" or \"game\"")]
    [InlineData("--rounds 2", "only apply to --headless")]
    [InlineData("--headless --rounds 2 --seconds 5", "either --rounds or --seconds")]
    [InlineData("--tuning", "--tuning needs a value")]
    [InlineData("--tour", "--tour needs a value")]
    [InlineData("--tour a --headless", "cannot be combined with --headless")]
    [InlineData("--tour a --screenshot b.png", "--tour takes its own pictures")]
    [InlineData("--serve-rounds", "give --headless as well")]
    [InlineData("--headless --serve-rounds --rounds 2", "cannot be combined with --rounds")]
    [InlineData("--replay", "--replay needs a value")]
    [InlineData("--record --headless", "--record needs a value")]
    [InlineData("--replay a.cgreplay --seed 3", "--replay plays what its record holds")]
    [InlineData("--headless --replay a.cgreplay --rounds 2", "--replay plays what its record holds")]
    [InlineData("--replay a.cgreplay --record b.cgreplay", "--replay plays what its record holds")]
    [InlineData("--replay a.cgreplay --tuning t.json", "--replay plays what its record holds")]
    [InlineData("--record b.cgreplay --bench-frames", "cannot be combined with --bench-frames")]
    public void Rejects_mistakes_with_a_message(string args, string expected)
    {
        // Splitting at single spaces means that no value in the cases can contain a space, and a
        // double space would add an empty argument.
        HostOptions? o = HostOptionsParser.Parse(args.Split(' '), out string? error);
        Assert.Null(o);
        // Matching a fragment leaves the rest of the wording free to change; the fragments
        // themselves are fixed by these cases.
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// Covers the empty string, a space, and a tab with a newline, so a check for length alone
    /// would not pass.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("\t \n")]
    public void An_empty_or_blank_data_folder_is_refused_rather_than_falling_back_to_the_real_one(string dir)
    {
        // The list is passed ready-made, so the blank value reaches the parser as an argument of
        // its own.
        HostOptions? o = HostOptionsParser.Parse(["--headless", "--data-dir", dir], out string? error);
        Assert.Null(o);
        // The full message is compared, and it is the same for all three inputs: blank text is
        // reported as empty.
        Assert.Equal("--data-dir needs a folder name; got an empty one.", error);
    }
}
