using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Storage;

namespace CityGiants.Desktop.Preferences;

/// <summary>
/// <c>preferences.json</c> in the data folder, saved the way the stored settings are (temp file,
/// flush, rename, the old file kept as <c>.bak</c>). Loading never throws and never stops the game:
/// a file that cannot be read is moved aside and the backup tried; a missing, mistyped or
/// out-of-range preference reads as its default, each with one log line. A file that can be
/// neither read nor moved aside is never written over.
/// </summary>
internal sealed class PreferencesFile
{
    public const string FILE_NAME = "preferences.json";

    private bool _keepOff;

    public PreferencesFile(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        BackupPath = Path + FileSettingsStore.BackupSuffix;
    }

    public static PreferencesFile InFolder(string folder) => new(System.IO.Path.Combine(folder, FILE_NAME));

    public string Path { get; }

    public string BackupPath { get; }

    /// <summary>The preferences in the file, its backup, or the defaults.</summary>
    public Preferences Load()
    {
        try
        {
            DurableFile.RemoveStaleTemps(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Preferences] Could not tidy the folder of {Path}: {e.Message}");
        }
        bool mainExists = File.Exists(Path) || Directory.Exists(Path);
        if (mainExists && TryLoad(Path, "preferences file") is { } fromFile)
        {
            return fromFile;
        }
        if (File.Exists(BackupPath) && TryLoad(BackupPath, "backup") is { } fromBackup)
        {
            Log.Warning($"[Preferences] Using the backup {BackupPath}.");
            return fromBackup;
        }
        Log.Write(mainExists ? LogLevel.Warning : LogLevel.Debug, $"[Preferences] No readable {FILE_NAME}; using the defaults.");
        return new Preferences();
    }

    /// <summary>Writes the preferences durably; false (with a log line) when it could not, or when an unreadable file must be kept.</summary>
    public bool Save(Preferences preferences)
    {
        if (_keepOff)
        {
            Log.Warning($"[Preferences] Not saving: {Path} could not be read or moved aside, and is kept as it is.");
            return false;
        }
        try
        {
            DurableFile.Replace(Path, BackupPath, PreferencesFormat.Write(preferences));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Preferences] Could not save {Path}: {e.Message}");
            return false;
        }
    }

    private Preferences? TryLoad(string path, string what)
    {
        string? reason;
        byte[] bytes = [];
        try
        {
            bytes = File.ReadAllBytes(path);
            reason = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"it could not be read ({e.Message})";
        }
        if (reason is null && PreferencesFormat.Read(bytes, $"{what} {path}", out reason) is { } preferences)
        {
            return preferences;
        }
        try
        {
            string aside = DurableFile.KeepAside(path, FileSettingsStore.UnreadableLabel);
            Log.Warning($"[Preferences] The {what} {path} is unusable because {reason}; kept it as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keepOff = true;
            Log.Warning($"[Preferences] The {what} {path} is unusable because {reason}, and could not be moved aside ({e.Message}); it will not be written over.");
        }
        return null;
    }
}
