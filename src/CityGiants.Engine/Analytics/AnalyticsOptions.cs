namespace CityGiants.Engine.Analytics;

/// <summary>
/// Whether analytics runs and where it goes. Events are recorded locally unless switched off; they
/// are sent only when a collector address is set. Sources, later ones overriding earlier ones: the
/// settings file "analytics.cfg" in the data folder ("enabled = false", "collector = https://…"),
/// the environment (CITYGIANTS_NO_ANALYTICS, CITYGIANTS_ANALYTICS_URL), then the command line
/// ("--no-analytics", "--analytics-url URL"). Switched off anywhere means off.
/// </summary>
public sealed record AnalyticsOptions
{
    public const string EventsFileName = "analytics.jsonl";
    public const string SettingsFileName = "analytics.cfg";
    public const string OffFlag = "--no-analytics";
    public const string UrlFlag = "--analytics-url";
    public const string OffVariable = "CITYGIANTS_NO_ANALYTICS";
    public const string UrlVariable = "CITYGIANTS_ANALYTICS_URL";

    /// <summary>False: nothing is recorded and nothing is sent.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>Collector address, or null to keep events in the local file only.</summary>
    public string? CollectorUrl { get; init; }

    /// <summary>The game's data folder; the events file lives here.</summary>
    public required string DataFolder { get; init; }

    public AnalyticsSenderOptions Sender { get; init; } = new();

    /// <summary>
    /// Hard cap of the events file. Lines the collector has taken are dropped at every launch; past
    /// this size the oldest unsent ones go too (logged), down to half of it, so the file stays small
    /// even when no collector ever takes anything.
    /// </summary>
    public long MaxEventsFileBytes { get; init; } = 4L * 1024 * 1024;

    public string EventsPath => Path.Combine(DataFolder, EventsFileName);

    /// <summary>Problems met while reading the sources (bad lines, a flag without a value); never the address itself.</summary>
    public IReadOnlyList<string> Problems { get; init; } = [];

    /// <summary>Reads the settings file, the environment and the command line, in that order.</summary>
    public static AnalyticsOptions Resolve(string dataFolder, IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        bool enabled = true;
        string? url = null;
        var problems = new List<string>();

        string settingsPath = Path.Combine(dataFolder, SettingsFileName);
        if (File.Exists(settingsPath))
        {
            ReadSettings(settingsPath, ref enabled, ref url, problems);
        }

        string? off = environment(OffVariable);
        if (!string.IsNullOrWhiteSpace(off) && off.Trim() != "0")
        {
            enabled = false;
        }
        if (environment(UrlVariable) is { Length: > 0 } fromEnvironment)
        {
            url = fromEnvironment;
        }

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg == OffFlag)
            {
                enabled = false;
            }
            else if (arg == UrlFlag)
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    url = args[++i];
                }
                else
                {
                    problems.Add($"{UrlFlag} needs an address after it");
                }
            }
            else if (arg.StartsWith(UrlFlag + "=", StringComparison.Ordinal))
            {
                url = arg[(UrlFlag.Length + 1)..];
            }
        }

        return new AnalyticsOptions { DataFolder = dataFolder, Enabled = enabled, CollectorUrl = url, Problems = problems };
    }

    private static void ReadSettings(string path, ref bool enabled, ref string? url, List<string> problems)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{SettingsFileName} could not be read: {e.Message}");
            return;
        }
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            int equals = line.IndexOf('=');
            string key = equals < 0 ? line : line[..equals].Trim().ToLowerInvariant();
            string value = equals < 0 ? string.Empty : line[(equals + 1)..].Trim();
            switch (key)
            {
                case "enabled" when bool.TryParse(value, out bool on):
                    enabled &= on;
                    break;
                case "collector":
                    url = value;
                    break;
                default:
                    problems.Add($"{SettingsFileName} line {n + 1} is not understood");
                    break;
            }
        }
    }
}
