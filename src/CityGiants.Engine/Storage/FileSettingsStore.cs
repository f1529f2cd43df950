using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.Storage;

/// <summary>
/// Stored settings kept in one JSON file. <see cref="Flush"/> is atomic and durable (see
/// <see cref="DurableFile"/>); the file it replaces stays next to it as <c>.bak</c>. Loading never
/// throws, and nothing that could not be read is ever written over: a file that cannot be read (no
/// permission, not JSON) is moved aside under a new name; a file that reads but looks damaged (a
/// key name broken) or loses a value to a repair is copied aside first. Then the backup is tried,
/// then the store starts empty, and each such case writes one line to the error log. A file that
/// cannot be read nor moved aside blocks every save of this session (<see cref="SavesBlocked"/>).
/// </summary>
public sealed class FileSettingsStore : SettingsStore
{
    /// <summary>Suffix of the backup file next to the settings file.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>Label in the name of a file moved aside because it could not be read.</summary>
    public const string UnreadableLabel = "unreadable";

    /// <summary>Label in the name of a copy kept before a damaged file or value was repaired.</summary>
    public const string DamagedLabel = "damaged";

    private readonly SettingsDisk _disk;
    private readonly KnownSettingKeys? _keys;
    private long _flushedChanges;
    private byte[]? _loadedBytes;
    private string? _loadedPath;
    private bool _copyBeforeSave;
    private string? _blocked;

    /// <summary>Opens (and loads) the settings file at <paramref name="path"/>; the file need not exist.</summary>
    public FileSettingsStore(string path, KnownSettingKeys? keys = null)
        : this(path, keys, SettingsDisk.Real)
    {
    }

    internal FileSettingsStore(string path, KnownSettingKeys? keys, SettingsDisk disk)
    {
        _disk = disk;
        _keys = keys;
        Path = System.IO.Path.GetFullPath(path);
        BackupPath = Path + BackupSuffix;
        Load();
    }

    /// <summary>The settings file of the data folder <paramref name="folder"/> (see <see cref="DataFolder"/>).</summary>
    public static FileSettingsStore Open(string folder, KnownSettingKeys? keys = null) => new(DataFolder.SettingsPath(folder), keys);

    public string Path { get; }

    public string BackupPath { get; }

    /// <summary>Where the values came from at load: the settings file, the backup, or nothing (a fresh store).</summary>
    public SettingsSource LoadedFrom { get; private set; }

    /// <summary>False after a flush that failed (full disk, no permission); the next flush tries again.</summary>
    public bool LastFlushSucceeded { get; private set; } = true;

    /// <summary>Flushes that tried to write and failed, this session; a host says each one.</summary>
    public int FailedFlushes { get; private set; }

    /// <summary>Why the last flush failed, in a few words ("disk full"); null after a flush that worked.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>True when a settings file could not be read nor moved aside: this session never writes over it.</summary>
    public bool SavesBlocked => _blocked is not null;

    /// <summary>What the player should hear about the load (saved progress kept aside, or not saved this session); null when all went well.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>True when values changed since they were last loaded or flushed.</summary>
    public bool HasUnsavedChanges => Changes != _flushedChanges;

    /// <summary>Writes the values to the file when they changed since the last flush. Never throws for I/O failures.</summary>
    public override void Flush()
    {
        if (_blocked is not null)
        {
            LastFlushSucceeded = false;
            SaveProblem = _blocked;
            return;
        }
        if (!HasUnsavedChanges && !_copyBeforeSave && _disk.Exists(Path))
        {
            return;
        }
        long changes = Changes;
        try
        {
            if (_copyBeforeSave && _loadedBytes is not null && _loadedPath is not null)
            {
                string copy = _disk.CopyAside(_loadedPath, DamagedLabel, _loadedBytes);
                Log.Error($"[Settings] Kept a copy of {_loadedPath} as read, before saving repaired values, as {copy}.");
            }
            _copyBeforeSave = false;
            _disk.Replace(Path, BackupPath, SettingsFileFormat.Write(Values));
            _flushedChanges = changes;
            LastFlushSucceeded = true;
            SaveProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastFlushSucceeded = false;
            FailedFlushes++;
            SaveProblem = StorageFailure.Describe(e, Path);
            Log.Error($"[Settings] Could not save {Path} ({SaveProblem}): {e.Message}");
        }
    }

    protected override void KeepOriginal()
    {
        if (_loadedBytes is not null)
        {
            _copyBeforeSave = true;
        }
    }

    private enum Outcome
    {
        Missing,
        Loaded,
        Damaged,
        Unusable,
    }

    private void Load()
    {
        try
        {
            _disk.RemoveStaleTemps(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Settings] Could not tidy the folder of {Path}: {e.Message}");
        }
        var main = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        Outcome mainOutcome = TryLoad(Path, "settings file", main, out byte[]? mainBytes);
        if (mainOutcome == Outcome.Loaded)
        {
            Use(main, SettingsSource.File, Path, mainBytes);
            return;
        }
        bool backupExists = _disk.Exists(BackupPath);
        if (mainOutcome == Outcome.Missing && backupExists)
        {
            Log.Error($"[Settings] {Path} is missing; trying the backup {BackupPath}.");
        }
        var backup = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        byte[]? backupBytes = null;
        Outcome backupOutcome = backupExists ? TryLoad(BackupPath, "backup", backup, out backupBytes) : Outcome.Missing;
        if (backupOutcome == Outcome.Loaded)
        {
            // The backup stands in for the main file; the next flush writes a new main file.
            Use(backup, SettingsSource.Backup, BackupPath, backupBytes);
            return;
        }
        if (mainOutcome == Outcome.Damaged)
        {
            // Both copies are doubtful (each was copied aside); the newer one is the better guess.
            Log.Error($"[Settings] The backup {BackupPath} is no better; using what {Path} holds.");
            Use(main, SettingsSource.File, Path, mainBytes);
            return;
        }
        if (backupOutcome == Outcome.Damaged)
        {
            Use(backup, SettingsSource.Backup, BackupPath, backupBytes);
            return;
        }
        if (mainOutcome != Outcome.Missing || backupExists)
        {
            Log.Error($"[Settings] No readable settings in {Path} or its backup; starting with empty settings.");
            LoadProblem ??= "Saved progress could not be read; it was kept aside and the game starts afresh";
        }
        Replace([]);
        LoadedFrom = SettingsSource.None;
    }

    private void Use(Dictionary<string, SettingValue> values, SettingsSource source, string path, byte[]? bytes)
    {
        Replace(values);
        LoadedFrom = source;
        _loadedPath = path;
        _loadedBytes = bytes;
    }

    private Outcome TryLoad(string path, string what, Dictionary<string, SettingValue> values, out byte[]? bytes)
    {
        bytes = null;
        try
        {
            if (!_disk.Exists(path))
            {
                return Outcome.Missing;
            }
            bytes = _disk.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(path, what, $"it could not be opened ({e.Message})");
            bytes = null;
            return Outcome.Unusable;
        }
        var skipped = new List<string>();
        if (!SettingsFileFormat.TryRead(bytes, values, skipped, out string reason))
        {
            MoveAside(path, what, reason);
            return Outcome.Unusable;
        }
        string? damage = _keys?.Problem(values.Keys);
        if (damage is not null)
        {
            CopyAside(path, what, damage, bytes);
            return Outcome.Damaged;
        }
        foreach (string key in skipped)
        {
            Log.Error($"[Settings] \"{key}\" in the {what} {path} is not an int or a finite float; it reads as missing.");
        }
        if (skipped.Count > 0)
        {
            // The values left out are lost at the next save unless the file is kept as it was read.
            _copyBeforeSave = true;
        }
        return Outcome.Loaded;
    }

    private void MoveAside(string path, string what, string reason)
    {
        try
        {
            string aside = _disk.MoveAside(path, UnreadableLabel);
            Log.Error($"[Settings] The {what} {path} could not be read because {reason}; kept it as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Block(path, what, $"could not be read because {reason}, and could not be moved aside: {e.Message.TrimEnd('.')}");
        }
    }

    private void CopyAside(string path, string what, string reason, byte[] bytes)
    {
        try
        {
            string copy = _disk.CopyAside(path, DamagedLabel, bytes);
            Log.Error($"[Settings] The {what} {path} looks damaged because {reason}; kept a copy as {copy}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Block(path, what, $"looks damaged because {reason}, and no copy of it could be kept: {e.Message.TrimEnd('.')}");
        }
    }

    private void Block(string path, string what, string detail)
    {
        string name = System.IO.Path.GetFileName(path);
        _blocked ??= $"{name} could not be read and is left as it is";
        LoadProblem = $"Progress will not be saved this session: {_blocked}";
        Log.Error($"[Settings] The {what} {path} {detail}. Nothing is saved over it this session.");
    }
}
