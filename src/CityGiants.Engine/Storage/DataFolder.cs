namespace CityGiants.Engine.Storage;

/// <summary>
/// Where the game keeps its saves and its log. In order of precedence: the host's
/// <c>--data-dir</c> flag, the <c>CITYGIANTS_DATA_DIR</c> environment variable, then the user's
/// data folder: <c>$XDG_DATA_HOME/CityGiants</c> (or <c>~/.local/share/CityGiants</c>) on Linux,
/// <c>%LOCALAPPDATA%\CityGiants</c> on Windows, <c>~/Library/Application Support/CityGiants</c> on macOS.
/// </summary>
public static class DataFolder
{
    /// <summary>Environment variable that points the data folder elsewhere.</summary>
    public const string EnvironmentVariable = "CITYGIANTS_DATA_DIR";

    /// <summary>Name of the game's folder inside the user's data folder.</summary>
    public const string FolderName = "CityGiants";

    /// <summary>The stored settings file inside the data folder.</summary>
    public const string SettingsFileName = "settings.json";

    /// <summary>The log file inside the data folder.</summary>
    public const string LogFileName = "citygiants.log";

    /// <summary>
    /// The data folder as a full path: <paramref name="flag"/> when given, else the environment
    /// variable, else the platform's per-user folder. It is not created here.
    /// </summary>
    public static string Resolve(string? flag) => Resolve(flag, Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="Resolve(string?)"/>, with the environment read through <paramref name="environment"/> (tests).</summary>
    public static string Resolve(string? flag, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(flag))
        {
            return Path.GetFullPath(flag);
        }
        string? fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }
        return Path.Combine(UserDataRoot(environment), FolderName);
    }

    /// <summary>The settings file of a data folder.</summary>
    public static string SettingsPath(string folder) => Path.Combine(folder, SettingsFileName);

    /// <summary>The log file of a data folder.</summary>
    public static string LogPath(string folder) => Path.Combine(folder, LogFileName);

    private static string UserDataRoot(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows())
        {
            return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        }
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support");
        }
        // XDG: a relative XDG_DATA_HOME is invalid and must be ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return xdg;
        }
        return Path.Combine(home, ".local", "share");
    }
}
