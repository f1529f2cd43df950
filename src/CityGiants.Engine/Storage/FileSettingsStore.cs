using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.Storage;

/// <summary>
/// Stored settings kept in one JSON file. <see cref="Flush"/> is atomic and durable (see
/// <see cref="DurableFile"/>); the file it replaces stays next to it as <c>.bak</c>. Loading never
/// throws: a file that cannot be read is moved aside under a new name, then the backup is tried,
/// then the store starts empty, and each such case writes one line to the error log.
/// </summary>
public sealed class FileSettingsStore : SettingsStore
{
    /// <summary>Suffix of the backup file next to the settings file.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>Label in the name of a file moved aside because it could not be read.</summary>
    public const string UnreadableLabel = "unreadable";

    private long _flushedChanges;

    /// <summary>Opens (and loads) the settings file at <paramref name="path"/>; the file need not exist.</summary>
    public FileSettingsStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        BackupPath = Path + BackupSuffix;
        Load();
    }

    /// <summary>The settings file of the data folder <paramref name="folder"/> (see <see cref="DataFolder"/>).</summary>
    public static FileSettingsStore Open(string folder) => new(DataFolder.SettingsPath(folder));

    public string Path { get; }

    public string BackupPath { get; }

    /// <summary>Where the values came from at load: the settings file, the backup, or nothing (a fresh store).</summary>
    public SettingsSource LoadedFrom { get; private set; }

    /// <summary>False after a flush that failed (full disk, no permission); the next flush tries again.</summary>
    public bool LastFlushSucceeded { get; private set; } = true;

    /// <summary>True when values changed since they were last loaded or flushed.</summary>
    public bool HasUnsavedChanges => Changes != _flushedChanges;

    /// <summary>Writes the values to the file when they changed since the last flush. Never throws for I/O failures.</summary>
    public override void Flush()
    {
        if (!HasUnsavedChanges && File.Exists(Path))
        {
            return;
        }
        long changes = Changes;
        try
        {
            DurableFile.Replace(Path, BackupPath, SettingsFileFormat.Write(Values));
            _flushedChanges = changes;
            LastFlushSucceeded = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastFlushSucceeded = false;
            Log.Error($"[Settings] Could not save {Path}: {e.Message}");
        }
    }

    private void Load()
    {
        try
        {
            DurableFile.RemoveStaleTemps(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Settings] Could not tidy the folder of {Path}: {e.Message}");
        }
        bool mainExisted = File.Exists(Path);
        if (TryLoad(Path, "settings file"))
        {
            LoadedFrom = SettingsSource.File;
            return;
        }
        bool backupExists = File.Exists(BackupPath);
        if (!mainExisted && backupExists)
        {
            Log.Error($"[Settings] {Path} is missing; trying the backup {BackupPath}.");
        }
        if (backupExists && TryLoad(BackupPath, "backup"))
        {
            // The backup stands in for the main file; the next flush writes a new main file and leaves the backup alone.
            LoadedFrom = SettingsSource.Backup;
            return;
        }
        if (mainExisted || backupExists)
        {
            Log.Error($"[Settings] No readable settings in {Path} or its backup; starting with empty settings.");
        }
        Replace([]);
        LoadedFrom = SettingsSource.None;
    }

    private bool TryLoad(string path, string what)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Settings] Could not read the {what} {path}: {e.Message}");
            return false;
        }
        var values = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        var skipped = new List<string>();
        if (!SettingsFileFormat.TryRead(bytes, values, skipped, out string reason))
        {
            KeepAside(path, what, reason);
            return false;
        }
        foreach (string key in skipped)
        {
            Log.Error($"[Settings] \"{key}\" in the {what} {path} is not an int or a finite float; it reads as missing.");
        }
        Replace(values);
        return true;
    }

    private static void KeepAside(string path, string what, string reason)
    {
        try
        {
            string aside = DurableFile.KeepAside(path, UnreadableLabel);
            Log.Error($"[Settings] The {what} {path} could not be read because {reason}; kept it as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Settings] The {what} {path} could not be read because {reason}, and could not be moved aside: {e.Message}");
        }
    }
}
