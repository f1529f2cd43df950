/*
 * Preferences are written to and read from a real file in a temporary folder, and two sets of them
 * count as equal when their serialised text is. Whole and Keys make the damaged files by editing
 * the text of the default file, so a bad entry that falls back to its default must read back as
 * the plain defaults. What the loader complained about is checked through an in-memory log sink.
 * The sinks are static state of Log, so the constructor clears them before adding its own and
 * Dispose clears them again.
 */
using System.Text;
using CityGiants.Desktop.Preferences;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Input;
using Prefs = CityGiants.Desktop.Preferences.Preferences;

namespace CityGiants.Desktop.Tests.Preferences;

public sealed class PreferencesFileTests : IDisposable
{
    private readonly TempFolder _folder = new("prefs");
    private readonly MemoryLogSink _log;

    public PreferencesFileTests()
    {
        Log.ClearSinks();
        _log = Log.AddSink(new MemoryLogSink());
    }

    public void Dispose()
    {
        Log.ClearSinks();
        _folder.Dispose();
    }

    /// <summary>
    /// Calls InFolder again at each use; a test that needs one object across several calls keeps it
    /// in a local. The name hides System.IO.File inside this class, which is why that one is
    /// written out in full.
    /// </summary>
    private PreferencesFile File => PreferencesFile.InFolder(_folder.Path);

    /// <summary>
    /// Comparing the written form covers all fields the format writes without naming them; a field
    /// the format leaves out would go unnoticed here.
    /// </summary>
    private static string Text(Prefs p) => Encoding.UTF8.GetString(PreferencesFormat.Write(p));

    /// <summary>
    /// Values close to the limits but still accepted: effects volume 0 where -0.1 is refused, dead
    /// zone 0.9 where 1 is refused, and a negative window position, which is legal.
    /// </summary>
    private static Prefs Changed()
    {
        var p = new Prefs
        {
            MasterVolume = 0.35f,
            EffectsVolume = 0f,
            Mute = true,
            Fullscreen = true,
            WindowWidth = 1600,
            WindowHeight = 900,
            WindowX = -1200,
            WindowY = 40,
            RenderScale = 0.5f,
            Shadows = false,
            Effects = EffectsDensity.Low,
            FrameLimit = FrameLimit.Fps144,
            ShowFps = true,
            CameraShake = false,
            DeadZone = 0.9f,
        };
        Assert.Equal(BindResult.Bound, p.Keys.TryBind(KeyAction.SteerUp, 0, Key.I, out _));
        // An emptied slot is a choice too: it must come back empty and not be filled with a
        // default key.
        Assert.Equal(BindResult.Bound, p.Keys.TryBind(KeyAction.SteerUp, 1, Key.None, out _));
        Assert.Equal(BindResult.Bound, p.Keys.TryBind(KeyAction.Restart, 1, Key.F5, out _));
        return p;
    }

    [Fact]
    public void Every_preference_survives_a_save_and_a_load()
    {
        Prefs saved = Changed();
        Assert.True(File.Save(saved));

        Prefs loaded = File.Load();

        Assert.Equal(Text(saved), Text(loaded));
        // Guards the comparison above: if Changed() wrote the same text as the defaults, a load
        // that ignored the file would pass as well.
        Assert.NotEqual(Text(new Prefs()), Text(loaded));
        Assert.Equal(0.35f, loaded.MasterVolume);
        Assert.Equal(-1200, loaded.WindowX);
        Assert.Equal(Key.I, loaded.Keys.Get(KeyAction.SteerUp, 0));
        Assert.Equal(Key.None, loaded.Keys.Get(KeyAction.SteerUp, 1));
        Assert.Equal(Key.F5, loaded.Keys.Get(KeyAction.Restart, 1));
        // An entry above Debug would mean the reader objected to something the writer had just
        // produced.
        Assert.DoesNotContain(_log.Entries, e => e.Level != LogLevel.Debug);
    }

    [Fact]
    public void The_defaults_survive_too_with_no_window_position()
    {
        Assert.True(File.Save(new Prefs()));

        Prefs loaded = File.Load();

        Assert.Equal(Text(new Prefs()), Text(loaded));
        // No position is stored as null, and must not turn into 0, which is a real coordinate.
        Assert.Null(loaded.WindowX);
        Assert.DoesNotContain(_log.Entries, e => e.Level != LogLevel.Debug);
    }

    [Fact]
    public void A_save_keeps_the_previous_file_as_the_backup_which_stands_in_when_the_file_is_damaged()
    {
        Prefs first = Changed();
        File.Save(first);
        // The second save pushes the first one's content into the backup. As the main file now
        // holds defaults, only a read of the backup can give the first preferences back once the
        // main file is cut short.
        File.Save(new Prefs());
        System.IO.File.WriteAllText(File.Path, "{ \"masterVolume\": ");

        Prefs loaded = File.Load();

        Assert.Equal(Text(first), Text(loaded));
        Assert.Contains(_folder.Names(), n => n.StartsWith("preferences.json.unreadable-", StringComparison.Ordinal));
    }

    [Fact]
    public void No_file_at_all_gives_the_defaults_without_a_warning()
    {
        Prefs loaded = File.Load();

        Assert.Equal(Text(new Prefs()), Text(loaded));
        Assert.DoesNotContain(_log.Entries, e => e.Level != LogLevel.Debug);
        // Loading only reads: it must not leave a fresh default file behind.
        Assert.Empty(_folder.Names());
    }

    // A file and what it should read as: the defaults, except the fields named, and which of them the log names.
    public static TheoryData<string, string, string[]> BadFiles => new()
    {
        { "empty", "", [] },
        { "not JSON", "volume = loud", [] },
        { "a list", "[1, 2]", [] },
        { "not UTF-8", "\u00ff\u00fe{", [] },
        { "volume too loud", Whole("\"masterVolume\": 7"), ["masterVolume"] },
        { "volume negative", Whole("\"effectsVolume\": -0.1"), ["effectsVolume"] },
        { "mute as text", Whole("\"mute\": \"yes\""), ["mute"] },
        { "width too small", Whole("\"windowWidth\": 10"), ["windowWidth"] },
        { "width a fraction", Whole("\"windowWidth\": 1280.5"), ["windowWidth"] },
        { "width beyond int", Whole("\"windowHeight\": 1e40"), ["windowHeight"] },
        { "scale too small", Whole("\"renderScale\": 0.1"), ["renderScale"] },
        { "unknown effects", Whole("\"effects\": \"ultra\""), ["effects"] },
        { "frame limit a number", Whole("\"frameLimit\": 60"), ["frameLimit"] },
        { "dead zone a whole stick", Whole("\"deadZone\": 1"), ["deadZone"] },
        { "window far away", Whole("\"windowX\": 999999999"), ["windowX"] },
        { "field missing", Whole(null, drop: "shadows"), ["shadows"] },
        { "unknown key name", Whole("\"keys\": " + Keys("\"Pause\": [\"Escape\", \"Banana\"]")), ["Pause"] },
        { "key given as a number", Whole("\"keys\": " + Keys("\"Pause\": [\"Escape\", \"5\"]")), ["Pause"] },
        { "key bound twice", Whole("\"keys\": " + Keys("\"Restart\": [\"W\"]")), ["Restart"] },
        { "too many keys", Whole("\"keys\": " + Keys("\"Restart\": [\"R\", \"T\", \"Y\"]")), ["Restart"] },
        { "keys not an object", Whole("\"keys\": 3"), ["keys"] },
    };

    /// <summary>
    /// Two kinds of row share this body. An empty list of names means the file is useless as a
    /// whole and is moved aside; otherwise only the named entry falls back and the file stays where
    /// it is. Each row runs in a new instance of the class, so folder and log start empty.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_or_value_reads_as_the_default_with_one_line_each(string label, string content, string[] named)
    {
        // Latin-1 writes the "not UTF-8" case as the lone bytes it names.
        System.IO.File.WriteAllText(File.Path, content, label.StartsWith("not UTF-8", StringComparison.Ordinal) ? Encoding.Latin1 : new UTF8Encoding(false));

        Prefs loaded = File.Load();

        Assert.Equal(Text(new Prefs()), Text(loaded));
        List<string> warnings = _log.Messages(LogLevel.Warning);
        if (named.Length == 0)
        {
            // Unusable as a whole: kept aside, byte for byte, and the game starts on the defaults.
            Assert.Single(warnings, w => w.Contains("kept it as", StringComparison.Ordinal));
            string aside = Assert.Single(_folder.Names(), n => n.Contains(".unreadable-", StringComparison.Ordinal));
            // Compares sizes. The three characters of the "not UTF-8" row become three bytes in
            // Latin-1, where UTF-8 would take 2 + 2 + 1 = 5, so that row's size is given as 3. The
            // other rows are written as UTF-8 without a byte order mark, so the byte count of the
            // content is the file's size.
            Assert.Equal(System.IO.File.ReadAllBytes(_folder.File(aside)).Length, label.StartsWith("not UTF-8", StringComparison.Ordinal) ? 3 : Encoding.UTF8.GetByteCount(content));
        }
        else
        {
            // Equal counts rule out extra complaints about neighbouring fields; the failure
            // message lists the warnings that did come.
            Assert.True(named.Length == warnings.Count, $"{label}: {string.Join(" | ", warnings)}");
            foreach (string name in named)
            {
                Assert.Single(warnings, w => w.Contains($"\"{name}\"", StringComparison.Ordinal));
            }
            Assert.Equal([PreferencesFile.FILE_NAME], _folder.Names());
        }
    }

    [Fact]
    public void One_bad_value_costs_only_itself()
    {
        Prefs saved = Changed();
        // Depends on the writer's exact form, one space after the colon and 0.35 unrounded. If the
        // text were not found, the volume would load as 0.35 and the check for 1 would fail.
        string text = Text(saved).Replace("\"masterVolume\": 0.35", "\"masterVolume\": \"loud\"", StringComparison.Ordinal);
        System.IO.File.WriteAllText(File.Path, text);

        Prefs loaded = File.Load();

        Assert.Equal(1f, loaded.MasterVolume);
        saved.MasterVolume = 1f;
        Assert.Equal(Text(saved), Text(loaded));
    }

    [Fact]
    public void A_key_taken_from_another_action_leaves_the_later_action_its_default_and_never_doubles_a_key()
    {
        // Steering up is moved to S; steering down, read later, would clash and keeps its other key.
        System.IO.File.WriteAllText(File.Path, Whole("\"keys\": " + Keys("\"SteerUp\": [\"S\"]")));

        Prefs loaded = File.Load();

        Assert.Equal(Key.S, loaded.Keys.Get(KeyAction.SteerUp, 0));
        // With S taken, the key that is left must sit in slot 0, so the action still has a first
        // key.
        Assert.Equal(Key.DownArrow, loaded.Keys.Get(KeyAction.SteerDown, 0));
        var seen = new HashSet<Key>();
        foreach (KeyAction action in KeyBindings.Actions)
        {
            Assert.NotEqual(Key.None, loaded.Keys.Get(action, 0));
            for (int slot = 0; slot < KeyBindings.SLOTS; slot++)
            {
                Key key = loaded.Keys.Get(action, slot);
                // None marks an empty slot and may repeat; for a real key, Add returns false the
                // second time it turns up.
                Assert.True(key == Key.None || seen.Add(key), $"{key} is bound twice");
            }
        }
        Assert.Single(_log.Messages(LogLevel.Warning), w => w.Contains("\"SteerDown\"", StringComparison.Ordinal));
    }

    [Fact]
    public void What_can_be_neither_read_nor_moved_aside_is_never_written_over()
    {
        // A folder where the file should be: reading it fails, and so does moving it as a file.
        Directory.CreateDirectory(File.Path);
        System.IO.File.WriteAllText(Path.Combine(File.Path, "inside"), "kept");
        // Load and Save go through the same object, so that what Load ran into can make Save
        // refuse.
        PreferencesFile file = File;

        Prefs loaded = file.Load();
        bool saved = file.Save(Changed());

        Assert.Equal(Text(new Prefs()), Text(loaded));
        Assert.False(saved);
        Assert.Equal("kept", System.IO.File.ReadAllText(Path.Combine(File.Path, "inside")));
        Assert.Single(_log.Messages(LogLevel.Warning), w => w.Contains("will not be written over", StringComparison.Ordinal));
    }

    [Fact]
    public void Unknown_fields_are_named_and_left_out()
    {
        System.IO.File.WriteAllText(File.Path, Whole("\"gamma\": 2.2"));

        Prefs loaded = File.Load();

        Assert.Equal(Text(new Prefs()), Text(loaded));
        Assert.Single(_log.Messages(LogLevel.Warning), w => w.Contains("\"gamma\"", StringComparison.Ordinal));
    }

    // The default file with one field replaced (or added), or one left out.
    private static string Whole(string? field, string? drop = null)
    {
        string text = Text(new Prefs());
        var lines = text.Split('\n').ToList();
        if (drop is not null)
        {
            lines.RemoveAll(l => l.TrimStart().StartsWith($"\"{drop}\"", StringComparison.Ordinal));
            return string.Join('\n', lines);
        }
        ArgumentNullException.ThrowIfNull(field);
        // Cuts the quoted name with its colon, as in "mute": from "mute": "yes". Quote and colon
        // together keep the search from matching a longer name that starts the same way.
        string name = field[..(field.IndexOf(':') + 1)];
        int at = lines.FindIndex(l => l.TrimStart().StartsWith(name, StringComparison.Ordinal));
        if (at < 0)
        {
            return text.Replace("{\n", "{\n  " + field + ",\n", StringComparison.Ordinal);
        }
        if (name == "\"keys\":")
        {
            // The key table spans several lines and ends at the first line that is exactly two
            // spaces and a brace. No comma is expected there, so this works only while the table
            // is the last field of the file.
            int end = lines.FindIndex(at, l => l == "  }");
            lines.RemoveRange(at, end - at + 1);
            lines.Insert(at, "  " + field);
            return string.Join('\n', lines);
        }
        // The new line takes over the old one's comma, or its absence, so the text stays valid
        // JSON and only the value under test is wrong.
        lines[at] = "  " + field + (lines[at].TrimEnd().EndsWith(',') ? "," : "");
        return string.Join('\n', lines);
    }

    // The default key table with one action's entry replaced.
    private static string Keys(string entry)
    {
        string action = entry[..(entry.IndexOf(':') + 1)];
        var parts = new List<string>();
        // Keeps the order of Actions, because in a clash the later action loses: Restart given W
        // is the one warned about, not the action that already holds W.
        foreach (KeyAction a in KeyBindings.Actions)
        {
            if ($"\"{a}\":" == action)
            {
                parts.Add(entry);
                continue;
            }
            var names = new List<string>();
            for (int s = 0; s < KeyBindings.SLOTS; s++)
            {
                // Empty slots are skipped, so a list may be shorter than SLOTS.
                if (KeyBindings.Default(a, s) != Key.None)
                {
                    names.Add($"\"{KeyBindings.Default(a, s)}\"");
                }
            }
            parts.Add($"\"{a}\": [{string.Join(", ", names)}]");
        }
        return "{ " + string.Join(", ", parts) + " }";
    }
}
