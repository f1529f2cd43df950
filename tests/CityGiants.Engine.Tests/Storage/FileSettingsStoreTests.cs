/*
 * Checks FileSettingsStore on the real file system: typed values, backups, recovery from broken
 * files and retries after a failed flush. Each test has its own temporary folder and often opens a
 * second store on it, since only a fresh load shows what really reached the disk. Flushing turns
 * the old main file into the backup, and loading falls back to that backup when the main file is
 * missing or unreadable. The last two tests break a good file in many ways and check that loading
 * leaves the backup untouched. The static log sinks are reset around each test.
 */
using System.Text;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Storage;

namespace CityGiants.Engine.Tests.Storage;

public sealed class FileSettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log;

    public FileSettingsStoreTests()
    {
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
    /// Opens by folder, the way a caller without a disk or key list of its own does. Each call
    /// loads from disk anew, so values not flushed by an earlier store are not seen.
    /// </summary>
    private FileSettingsStore Open() => FileSettingsStore.Open(_folder.Path);

    private List<string> Errors => _log.Messages(LogLevel.Error);

    [Fact]
    public void Values_survive_a_flush_and_reload_with_their_types_and_order()
    {
        FileSettingsStore store = Open();
        store.SetInt("Money", 1234);
        store.SetFloat("Upgrade_Speed", 1f);
        // Neither this value nor one third is a short decimal. The checks below allow no
        // tolerance, so the file must hold enough digits to give back the very same float.
        store.SetFloat("Tiny", 1e-30f);
        store.SetFloat("Third", 1f / 3f);
        store.SetInt("Negative", int.MinValue);
        store.Flush();

        FileSettingsStore reloaded = Open();

        Assert.Equal(SettingsSource.File, reloaded.LoadedFrom);
        // Keys come back in the order in which they were first set, so the file must keep that
        // order too.
        Assert.Equal(["Money", "Upgrade_Speed", "Tiny", "Third", "Negative"], reloaded.Keys);
        Assert.Equal(1234, reloaded.GetInt("Money"));
        Assert.Equal(1f, reloaded.GetFloat("Upgrade_Speed"));
        Assert.Equal(1e-30f, reloaded.GetFloat("Tiny"));
        Assert.Equal(1f / 3f, reloaded.GetFloat("Third"));
        Assert.Equal(int.MinValue, reloaded.GetInt("Negative"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_facade_saves_to_the_data_folder_it_is_pointed_at()
    {
        // The facade's store is static and shared with other code, so it is put back in the
        // finally block even when a check fails.
        SettingsStore previous = StoredSettings.Store;
        try
        {
            StoredSettings.UseDataFolder(_folder.Path);
            StoredSettings.SetInt("Money", 77);
            StoredSettings.SetFloat("Upgrade_Speed", 1.3f);
            // Deleting a key that does not exist must do no harm to the values set before it.
            StoredSettings.DeleteKey("Missing");
            StoredSettings.Save();

            FileSettingsStore reloaded = Open();
            Assert.Equal(77, reloaded.GetInt("Money"));
            Assert.Equal(1.3f, reloaded.GetFloat("Upgrade_Speed"));
            // "Level" was never set, so the default passed in comes back.
            Assert.Equal(1, StoredSettings.GetInt("Level", 1));
        }
        finally
        {
            StoredSettings.Store = previous;
        }
    }

    /// <summary>
    /// The last row is int.MinValue, which a float holds exactly, so even the lowest int converts
    /// without loss.
    /// </summary>
    [Theory]
    [InlineData(5, true, 5f, 5)]
    [InlineData(-3, true, -3f, -3)]
    [InlineData(5000f, false, 5000f, 5000)]
    [InlineData(-2147483648f, false, -2147483648f, int.MinValue)]
    public void A_value_of_the_other_type_converts_when_nothing_is_lost(float stored, bool asInt, float asFloat, int asInteger)
    {
        FileSettingsStore store = Open();
        if (asInt)
        {
            store.SetInt("Key", (int)stored);
        }
        else
        {
            store.SetFloat("Key", stored);
        }

        // The default of 7 matches no expected value, so a conversion that was refused would show
        // up as 7.
        Assert.Equal(asFloat, store.GetFloat("Key", 7f));
        Assert.Equal(asInteger, store.GetInt("Key", 7));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// One value has a fraction, one is int.MaxValue + 1 and one lies below int.MinValue. Casting
    /// any of them to int would give a wrong number without a word.
    /// </summary>
    [Theory]
    [InlineData(1.5f)]
    [InlineData(2147483648f)]
    [InlineData(-3e9f)]
    public void A_float_that_is_no_whole_int_reads_as_a_missing_int_with_one_error_line(float stored)
    {
        FileSettingsStore store = Open();
        store.SetFloat("Money", stored);

        Assert.Equal(7, store.GetInt("Money", 7));
        // A second failed read of the same key, now without a default, gives 0 and must add no
        // second error line.
        Assert.Equal(0, store.GetInt("Money"));
        Assert.Equal(stored, store.GetFloat("Money"));
        // A key that is simply missing gives 0 as well, but is no error.
        Assert.Equal(0, store.GetInt("Nothing"));
        Assert.Contains("\"Money\"", Assert.Single(Errors));
    }

    [Fact]
    public void Each_flush_keeps_the_file_it_replaces_as_the_backup_and_leaves_no_temp_files()
    {
        FileSettingsStore store = Open();
        store.SetInt("Money", 1);
        store.Flush();
        store.SetInt("Money", 2);
        store.Flush();
        // After this flush the main file holds 3 and the backup 2. The value 1 is gone, as only
        // one earlier file is kept.
        store.SetInt("Money", 3);
        store.Flush();

        // Comparing the whole list of names also catches temp files left behind by a flush.
        Assert.Equal([DataFolder.SettingsFileName, DataFolder.SettingsFileName + ".bak"], _folder.Names());
        Assert.Contains("3", File.ReadAllText(MainPath));
        Assert.Contains("2", File.ReadAllText(BackupPath));
    }

    /// <summary>
    /// The cases are an empty file, JSON cut short, text that is no JSON, valid JSON whose root is
    /// an array or a string, and NUL characters. Valid JSON is not enough: the root must be an
    /// object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"Money\": 99")]
    [InlineData("Money=99")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"just text\"")]
    [InlineData("\u0000\u0000\u0000")]
    public void An_unreadable_file_is_kept_aside_and_the_backup_used(string content)
    {
        File.WriteAllText(BackupPath, "{\"Money\": 40}");
        File.WriteAllText(MainPath, content);

        FileSettingsStore store = Open();

        Assert.Equal(SettingsSource.Backup, store.LoadedFrom);
        Assert.Equal(40, store.GetInt("Money"));
        string aside = Assert.Single(_folder.Names(), n => n.Contains(FileSettingsStore.UnreadableLabel));
        // The broken file is kept exactly as it was, so that its owner can still try to rescue it.
        Assert.Equal(content, File.ReadAllText(_folder.File(aside)));
        Assert.Single(Errors);
        // The error line names the kept file, which is how somebody reading the log can find it.
        Assert.Contains(aside, Errors[0]);

        // The next flush writes a new main file and leaves the backup as it was.
        store.SetInt("Money", 41);
        store.Flush();
        Assert.Equal("{\"Money\": 40}", File.ReadAllText(BackupPath));
        Assert.Equal(41, Open().GetInt("Money"));
    }

    [Fact]
    public void Unreadable_files_are_never_overwritten_when_kept_aside()
    {
        // The three opens follow each other closely, and each needs a name not yet taken. A name
        // used twice would leave fewer than three files.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(MainPath, $"broken {i}");
            // Opening alone moves the broken file aside; no flush is needed.
            Open();
        }

        List<string> aside = _folder.Names().FindAll(n => n.Contains(FileSettingsStore.UnreadableLabel));
        Assert.Equal(3, aside.Count);
        var contents = aside.ConvertAll(n => File.ReadAllText(_folder.File(n)));
        contents.Sort(StringComparer.Ordinal);
        Assert.Equal(["broken 0", "broken 1", "broken 2"], contents);
    }

    [Fact]
    public void A_missing_file_falls_back_to_the_backup_and_both_missing_is_a_quiet_fresh_start()
    {
        // With neither file present this is a first start, which must not look like a loss: no
        // values and no error lines.
        FileSettingsStore fresh = Open();
        Assert.Equal(SettingsSource.None, fresh.LoadedFrom);
        Assert.Equal(0, fresh.Count);
        Assert.Empty(Errors);

        // A backup without a main file means that something went missing, so the same quiet start
        // now logs one line.
        File.WriteAllText(BackupPath, "{\"Level\": 3}");
        FileSettingsStore fromBackup = Open();

        Assert.Equal(SettingsSource.Backup, fromBackup.LoadedFrom);
        Assert.Equal(3, fromBackup.GetInt("Level"));
        Assert.Single(Errors);
    }

    [Fact]
    public void With_no_readable_file_the_store_starts_empty_and_keeps_both_aside()
    {
        // Neither brace is JSON alone, so main file and backup both fail and both must be kept.
        File.WriteAllText(MainPath, "{");
        File.WriteAllText(BackupPath, "}");

        FileSettingsStore store = Open();

        Assert.Equal(SettingsSource.None, store.LoadedFrom);
        Assert.Equal(0, store.Count);
        Assert.Equal(2, _folder.Names().FindAll(n => n.Contains(FileSettingsStore.UnreadableLabel)).Count);
        Assert.Equal(3, Errors.Count);
    }

    [Fact]
    public void A_hand_edited_file_with_a_byte_order_mark_keeps_what_it_can_and_reports_the_rest()
    {
        // The comment, the trailing comma and the byte order mark must not stop the reader.
        // "Money" appears twice and the later 600 wins. "Huge" is above int.MaxValue and "Far"
        // above the largest float, about 3.4e38, so both are dropped like the text and the nested
        // object.
        File.WriteAllText(MainPath, """
            {
              // edited by hand
              "Money": 500,
              "Upgrade_Speed": 1,
              "Upgrade_PeopleGain": 1.5e0,
              "Name": "giant",
              "Huge": 3000000000,
              "Far": 1e39,
              "Nested": { "a": 1 },
              "Money": 600,
            }
            """, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        FileSettingsStore store = Open();

        Assert.Equal(SettingsSource.File, store.LoadedFrom);
        Assert.Equal(600, store.GetInt("Money"));
        Assert.Equal(1.5f, store.GetFloat("Upgrade_PeopleGain"));
        // Written without a decimal point, so it is an int, which reads as a float all the same.
        Assert.Equal(1, store.GetInt("Upgrade_Speed"));
        Assert.Equal(1f, store.GetFloat("Upgrade_Speed"));
        foreach (string key in new[] { "Name", "Huge", "Far", "Nested" })
        {
            Assert.False(store.HasKey(key));
            // Exactly one line for each dropped key, so each loss is reported and none is
            // repeated.
            Assert.Single(Errors, e => e.Contains($"\"{key}\""));
        }
        // Dropping some values does not make the whole file unreadable, so it is not moved aside
        // under that label.
        Assert.Empty(_folder.Names().FindAll(n => n.Contains(FileSettingsStore.UnreadableLabel)));
    }

    [Fact]
    public void Leftover_temp_files_of_a_killed_writer_are_removed_on_load()
    {
        File.WriteAllText(MainPath, "{\"Money\": 1}");
        // Stands for a write that was cut off. Its 2 must not be loaded, and the file must be gone
        // after opening.
        File.WriteAllText(MainPath + ".tmp-123-abc", "{\"Money\": 2");

        Assert.Equal(1, Open().GetInt("Money"));
        Assert.Equal([DataFolder.SettingsFileName], _folder.Names());
    }

    [Fact]
    public void A_failed_flush_is_logged_not_thrown_and_retried()
    {
        FileSettingsStore store = Open();
        store.SetInt("Money", 1);
        // A folder where the file should be makes every write fail.
        Directory.CreateDirectory(MainPath);

        store.Flush();
        Assert.False(store.LastFlushSucceeded);
        // The change stays marked as unsaved, which is what lets the next flush try again without
        // a new Set call.
        Assert.True(store.HasUnsavedChanges);
        Assert.Single(Errors);

        Directory.Delete(MainPath);
        // The same store writes the value it still holds, now that the folder is out of the way.
        store.Flush();
        Assert.True(store.LastFlushSucceeded);
        Assert.Equal(1, Open().GetInt("Money"));
    }

    [Fact]
    public void A_truncated_file_never_throws_and_never_costs_the_backup()
    {
        FileSettingsStore store = Open();
        store.SetInt("Money", 100);
        store.SetFloat("Upgrade_Speed", 1.1f);
        // This file becomes the backup at the second flush, so 100 means the backup was read and
        // 250 the main file.
        store.Flush();
        store.SetInt("Money", 250);
        store.SetFloat("Upgrade_Speed", 1.2f);
        store.SetInt("Level", 7);
        store.Flush();
        byte[] good = File.ReadAllBytes(MainPath);
        byte[] backup = File.ReadAllBytes(BackupPath);

        // Tries each length from 0 up to one byte short of the whole file. The loaded stores are
        // not flushed, so a changed backup could only come from loading.
        for (int length = 0; length < good.Length; length++)
        {
            File.WriteAllBytes(MainPath, good[..length]);
            FileSettingsStore loaded = Open();

            Assert.Equal(backup, File.ReadAllBytes(BackupPath));
            // Only the final newline may go without losing the file's values.
            int money = loaded.GetInt("Money");
            // At good.Length - 1 just the final newline is missing and 250 may still be read. At
            // shorter lengths the closing brace is gone as well, and the backup's 100 must come
            // back.
            Assert.True(money == 100 || (money == 250 && length >= good.Length - 1), $"length {length}: Money {money}");
            // Clears the file kept in this round, so that the folder does not grow by one for each
            // length tried.
            RemoveKeptAside();
        }
    }

    [Fact]
    public void Random_byte_flips_never_throw_and_never_cost_the_backup()
    {
        FileSettingsStore store = Open();
        store.SetInt("Money", 100);
        store.Flush();
        store.SetInt("Money", 250);
        store.SetFloat("Upgrade_Speed", 1.2f);
        store.SetInt("UpgradeCost_Speed", 50);
        store.Flush();
        byte[] good = File.ReadAllBytes(MainPath);
        byte[] backup = File.ReadAllBytes(BackupPath);
        // The fixed seed makes a failing round come out the same on the next run.
        var random = new Random(2024);

        for (int round = 0; round < 300; round++)
        {
            byte[] flipped = (byte[])good.Clone();
            int flips = 1 + random.Next(3);
            for (int f = 0; f < flips; f++)
            {
                // Flips a single bit. Two flips may hit the same bit and cancel out, in which case
                // the file is simply good again.
                flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
            }
            File.WriteAllBytes(MainPath, flipped);

            FileSettingsStore loaded = Open();

            Assert.Equal(backup, File.ReadAllBytes(BackupPath));
            // A flip can leave the file readable with another number in it, so no value is checked
            // here, only that one of the two files was loaded.
            Assert.True(loaded.LoadedFrom != SettingsSource.None, $"round {round}: {Encoding.UTF8.GetString(flipped)}");
            RemoveKeptAside();
        }
    }

    /// <summary>
    /// Deletes only files with the unreadable label; the main file, the backup and copies kept
    /// under another label stay.
    /// </summary>
    private void RemoveKeptAside()
    {
        foreach (string name in _folder.Names())
        {
            if (name.Contains(FileSettingsStore.UnreadableLabel))
            {
                File.Delete(_folder.File(name));
            }
        }
    }
}
