/*
 * Runs FileSettingsStore on real files in a temporary folder, with a FaultyDisk between the two
 * that fails chosen reads, moves, copies or saves. A typical test writes a main file and perhaps a
 * backup, sets its faults, opens the store, changes or repairs values and flushes. It then checks
 * which source was loaded, what the folder holds and what the store and the log report. The test
 * reads and writes files directly, past the faults, so it can still compare content that the store
 * was refused. Log sinks are static, so they are cleared both before and after each test.
 */
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Storage;

namespace CityGiants.Engine.Tests.Storage;

/// <summary>Files that cannot be read, moved or written, and files that read but look damaged: nothing is ever lost.</summary>
public sealed class FileSettingsStoreFaultTests : IDisposable
{
    /// <summary>
    /// The two lists count differently. A file with the unknown NewKey and no "Level" is still read
    /// as sound below, while an unknown key with "Money" missing makes the file damaged.
    /// </summary>
    private static readonly KnownSettingKeys Keys = new(["Money", "Upgrade_Speed"], ["Level"]);

    private readonly TempFolder _folder = new();
    private readonly FaultyDisk _disk = new();
    private readonly MemoryLogSink _log;

    public FileSettingsStoreFaultTests()
    {
        // Removes any sink an earlier test left, so that Errors holds the lines of this test
        // alone.
        Log.ClearSinks();
        _log = Log.AddSink(new MemoryLogSink());
    }

    public void Dispose()
    {
        Log.ClearSinks();
        _folder.Dispose();
    }

    private string MainPath => DataFolder.SettingsPath(_folder.Path);

    private string BackupPath => MainPath + FileSettingsStore.BackupSuffix;

    /// <summary>
    /// Each store opened by a test gets the same disk, so faults still set and the count of saves
    /// carry over to a reopened store.
    /// </summary>
    private FileSettingsStore Open() => new(MainPath, Keys, _disk);

    private List<string> Errors => _log.Messages(LogLevel.Error);

    /// <summary>
    /// Matches the label only between a dot and a dash, the form it has in the names of kept files.
    /// </summary>
    private List<string> Aside(string label) => _folder.Names().FindAll(n => n.Contains("." + label + "-"));

    [Fact]
    public void A_file_that_cannot_be_opened_is_moved_aside_whole_and_the_backup_used()
    {
        File.WriteAllText(MainPath, "{\"Money\": 5000}");
        File.WriteAllText(BackupPath, "{\"Money\": 40}");
        // Only reads through the disk fail. The file itself stays whole, which lets the test
        // compare its content after the move.
        _disk.Unreadable.Add(MainPath);

        FileSettingsStore store = Open();
        store.SetInt("Money", 41);
        store.Flush();
        // A second change and flush makes the store replace the file it has just written; the file
        // moved aside must outlast that too.
        store.SetInt("Money", 42);
        store.Flush();

        Assert.Equal(SettingsSource.Backup, store.LoadedFrom);
        Assert.Equal("{\"Money\": 5000}", File.ReadAllText(_folder.File(Assert.Single(Aside(FileSettingsStore.UnreadableLabel)))));
        Assert.Contains(Errors, e => e.Contains("is denied") && e.Contains("kept it as"));
        // With the backup loaded there is nothing to tell the player, so the trouble shows in the
        // log alone.
        Assert.Null(store.LoadProblem);
    }

    [Fact]
    public void Two_files_that_cannot_be_opened_are_both_kept_and_the_player_is_told()
    {
        File.WriteAllText(MainPath, "{\"Money\": 5000}");
        File.WriteAllText(BackupPath, "{\"Money\": 4000}");
        _disk.Unreadable.UnionWith([MainPath, BackupPath]);

        FileSettingsStore store = Open();
        store.SetInt("Money", 1);
        store.Flush();
        // Nothing has changed since the last flush; this one must leave the kept files as they
        // are.
        store.Flush();

        Assert.Equal(SettingsSource.None, store.LoadedFrom);
        var kept = Aside(FileSettingsStore.UnreadableLabel).ConvertAll(n => File.ReadAllText(_folder.File(n)));
        // The order of the names does not tell which file was which, so the contents are sorted
        // before they are compared.
        kept.Sort(StringComparer.Ordinal);
        Assert.Equal(["{\"Money\": 4000}", "{\"Money\": 5000}"], kept);
        Assert.Equal("Saved progress could not be read; it was kept aside and the game starts afresh", store.LoadProblem);
    }

    /// <summary>
    /// In the first case the main file is denied. In the second it opens but lacks its closing
    /// brace, which sends the store on to the denied backup. The third combines both. One file that
    /// is stuck in place is enough to block saving.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_file_that_can_be_neither_read_nor_moved_aside_is_never_saved_over(bool mainUnreadable, bool backupUnreadable)
    {
        File.WriteAllText(MainPath, "{\"Money\": 5000}");
        File.WriteAllText(BackupPath, "{\"Money\": 4000}");
        if (mainUnreadable)
        {
            _disk.Unreadable.Add(MainPath);
        }
        if (backupUnreadable)
        {
            // The backup is read only when the main file fails, so that one must fail too.
            File.WriteAllText(MainPath, "{\"Money\": 5000");
            _disk.Unreadable.Add(BackupPath);
        }
        // Set before the store opens, so that no attempt to clear the unreadable file out of the
        // way can succeed.
        _disk.CannotMove = true;

        FileSettingsStore store = Open();
        store.SetInt("Money", 7);
        store.Flush();

        Assert.True(store.SavesBlocked);
        Assert.False(store.LastFlushSucceeded);
        // No SaveFault is set, so a save that reached the disk would have been counted. Zero shows
        // that the flush stopped before it.
        Assert.Equal(0, _disk.Saves);
        Assert.StartsWith("Progress will not be saved this session: settings.json", store.LoadProblem);
        Assert.Contains("is left as it is", store.SaveProblem);
        // Looks for the number only, because two of the three cases wrote the main file without
        // its closing brace.
        Assert.Contains("5000", File.ReadAllText(MainPath));
        Assert.Equal("{\"Money\": 4000}", File.ReadAllText(BackupPath));
    }

    [Fact]
    public void A_key_name_broken_next_to_a_missing_key_makes_the_file_damaged_and_the_backup_stands_in()
    {
        // U+007F stands in place of the "e" of "Money". The text is still valid JSON, so only the
        // key names can show the damage: one is unknown while an expected one is missing.
        File.WriteAllText(MainPath, "{\"Mon\u007fy\": 900, \"Upgrade_Speed\": 1.5}");
        File.WriteAllText(BackupPath, "{\"Money\": 800, \"Upgrade_Speed\": 1.5}");

        FileSettingsStore store = Open();

        Assert.Equal(SettingsSource.Backup, store.LoadedFrom);
        Assert.Equal(800, store.GetInt("Money"));
        Assert.Equal("{\"Mon\u007fy\": 900, \"Upgrade_Speed\": 1.5}", File.ReadAllText(_folder.File(Assert.Single(Aside(FileSettingsStore.DamagedLabel)))));
        // The log spells the control character out as an escape, so the line stays readable.
        Assert.Contains(Errors, e => e.Contains("unknown key \"Mon\\u007fy\" while \"Money\" is missing"));
    }

    [Theory]
    // A file of another version: more keys, or fewer, but never one in place of another.
    [InlineData("{\"Money\": 900, \"Upgrade_Speed\": 1.5, \"NewKey\": 1}", 900)]
    [InlineData("{\"Money\": 900}", 900)]
    [InlineData("{\"Money\": 900, \"Upgrade_Speed\": 1.5, \"Level\": 3}", 900)]
    public void Files_of_other_versions_are_read_as_they_are(string content, int money)
    {
        File.WriteAllText(MainPath, content);
        // The backup holds 800 so that 900 can only have come from the main file. One sign of
        // damage alone, an extra key or a missing one, must not bring the backup in.
        File.WriteAllText(BackupPath, "{\"Money\": 800, \"Upgrade_Speed\": 1.5}");

        FileSettingsStore store = Open();

        Assert.Equal((SettingsSource.File, money), (store.LoadedFrom, store.GetInt("Money")));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_damaged_file_without_a_better_backup_is_read_for_what_it_holds()
    {
        File.WriteAllText(MainPath, "{\"Mon\u007fy\": 900, \"Upgrade_Speed\": 1.5}");

        FileSettingsStore store = Open();

        // With no backup to turn to, a damaged file still counts as the source: 1.5 is read from
        // it, and a copy is kept all the same.
        Assert.Equal(SettingsSource.File, store.LoadedFrom);
        Assert.Equal(1.5f, store.GetFloat("Upgrade_Speed"));
        Assert.Single(Aside(FileSettingsStore.DamagedLabel));
    }

    [Fact]
    public void Values_that_are_lost_to_a_repair_are_kept_in_one_copy_of_the_file_as_read()
    {
        // Two values get lost in different ways: "Money" is text and cannot be used as a number,
        // while "Level" is a number that the Repair call below replaces.
        const string content = "{\"Money\": \"lots\", \"Upgrade_Speed\": 1.5, \"Level\": 2.5}";
        File.WriteAllText(MainPath, content);

        FileSettingsStore store = Open();
        store.SetInt("Money", 0);
        store.Repair("Level", SettingValue.Of(1), "holds 2.5, not a whole number");
        store.Flush();
        // The second flush must not keep another copy, which by then would hold the repaired
        // values instead of those first read.
        store.SetInt("Money", 5);
        store.Flush();

        Assert.Equal(content, File.ReadAllText(_folder.File(Assert.Single(Aside(FileSettingsStore.DamagedLabel)))));
        Assert.Equal(5, Open().GetInt("Money"));
        // The log line is put together from the key, the reason passed to Repair and the new
        // value.
        Assert.Contains(Errors, e => e.Contains("\"Level\" holds 2.5, not a whole number; it is set to 1."));
    }

    [Fact]
    public void A_repair_is_never_saved_while_the_copy_of_the_original_cannot_be_kept()
    {
        File.WriteAllText(MainPath, "{\"Money\": 5000.5, \"Upgrade_Speed\": 1.5}");
        // The copy now fails with "No space left on device", which the store reports as "disk
        // full".
        _disk.CannotCopy = true;

        FileSettingsStore store = Open();
        store.Repair("Money", SettingValue.Of(0), "holds 5000.5, not a whole number");
        store.Flush();

        Assert.Equal((false, "disk full"), (store.LastFlushSucceeded, store.SaveProblem));
        // The copy has to come before the save. Were the order reversed, 5000.5 would be gone from
        // the main file with no copy of it anywhere.
        Assert.Contains("5000.5", File.ReadAllText(MainPath));

        _disk.CannotCopy = false;
        // No value is set again: the repair is still pending in the store, and this flush writes
        // both the copy and the file.
        store.Flush();
        Assert.True(store.LastFlushSucceeded);
        Assert.Contains("5000.5", File.ReadAllText(_folder.File(Assert.Single(Aside(FileSettingsStore.DamagedLabel)))));
    }

    /// <summary>
    /// Pairs a fault with the start of the text the player sees. Two rows share the type
    /// IOException and differ only in their message, so the type alone cannot decide the text.
    /// </summary>
    public static TheoryData<Exception, string> SaveFaults => new()
    {
        { new IOException("No space left on device : '/data/settings.json'"), "disk full" },
        { new UnauthorizedAccessException("Access to the path is denied."), "no permission to write in " },
        { new IOException("Read-only file system : '/data/settings.json'"), "the disk is read-only" },
    };

    [Theory]
    [MemberData(nameof(SaveFaults))]
    public void A_failed_save_says_why_in_a_few_words_and_the_next_save_retries(Exception fault, string problem)
    {
        FileSettingsStore store = Open();
        store.SetInt("Money", 3);
        _disk.SaveFault = fault;

        store.Flush();

        Assert.False(store.LastFlushSucceeded);
        Assert.StartsWith(problem, store.SaveProblem);
        // The faulty disk throws before it reaches the real Replace, so no file can have appeared.
        Assert.False(File.Exists(MainPath));

        _disk.SaveFault = null;
        store.Flush();
        // A save that succeeds also clears the problem of the one before; a text left standing
        // would report a fault that is over.
        Assert.Equal((true, null), (store.LastFlushSucceeded, store.SaveProblem));
        Assert.Equal(3, Open().GetInt("Money"));
    }
}
