namespace CityGiants.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record HostOptions
{
    /// <summary>Default window size.</summary>
    public const int DEFAULT_WIDTH = 1280;
    public const int DEFAULT_HEIGHT = 720;

    /// <summary>Seconds a headless run lasts when neither rounds nor seconds are given.</summary>
    public const float DEFAULT_HEADLESS_SECONDS = 10f;

    /// <summary>Frames the frame benchmark measures in each of its two loops.</summary>
    public const int DEFAULT_BENCH_FRAMES = 600;

    /// <summary>Starts of each kind the start benchmark times unless told.</summary>
    public const int DEFAULT_BENCH_STARTS = 7;

    public bool ShowHelp { get; init; }

    /// <summary>Seed of the game's random source; null picks one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Data folder given with --data-dir; null uses the usual folder.</summary>
    public string? DataDir { get; init; }

    public int Width { get; init; } = DEFAULT_WIDTH;

    public int Height { get; init; } = DEFAULT_HEIGHT;

    /// <summary>A window size was given with --windowed.</summary>
    public bool Windowed { get; init; }

    public bool Headless { get; init; }

    /// <summary>Rounds the headless runner plays; null when not given.</summary>
    public int? Rounds { get; init; }

    /// <summary>Game seconds the headless runner runs when no rounds are asked for.</summary>
    public float Seconds { get; init; } = DEFAULT_HEADLESS_SECONDS;

    /// <summary>Picture to write, then quit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Real seconds after start-up at which the picture is taken.</summary>
    public float ScreenshotAt { get; init; } = 3f;

    /// <summary>--no-analytics: nothing is recorded or sent.</summary>
    public bool NoAnalytics { get; init; }

    /// <summary>Collector address given with --analytics-url (already checked to be http or https).</summary>
    public string? AnalyticsUrl { get; init; }

    /// <summary>--verbose: the console shows the debug lines too, not only warnings and errors (the log file always has everything).</summary>
    public bool Verbose { get; init; }

    /// <summary>Folder the photo tour writes its pictures to; null when not touring.</summary>
    public string? TourDir { get; init; }

    /// <summary>Seed of a tour when none is given: the round the tour's pictures were judged on.</summary>
    public const int DEFAULT_TOUR_SEED = 4;

    /// <summary>Tuning file the city reads instead of the shipped one (--tuning); null for the shipped one.</summary>
    public string? TuningPath { get; init; }

    /// <summary>--serve-rounds: the headless runner plays one round per seed read from its input and prints machine-readable results.</summary>
    public bool ServeRounds { get; init; }

    /// <summary>Where --write-icon writes the game's icon as a PNG; null when not asked.</summary>
    public string? IconPath { get; init; }

    /// <summary>--record FILE: the session is recorded to this file (at each round's end in the window, at the end headless).</summary>
    public string? RecordPath { get; init; }

    /// <summary>--replay FILE: plays this record back instead of a new session.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Frames per loop of the frame benchmark; null when not benchmarking.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>Starts of each kind the start benchmark times; null when not benchmarking.</summary>
    public int? BenchStart { get; init; }

    /// <summary>Set in a process the start benchmark started: which start to time ("bare" or "game").</summary>
    public string? BenchStartChild { get; init; }
}
