/*
 * Converts Preferences to UTF-8 JSON and back for PreferencesFile. The Fields table drives both
 * directions: Write walks it to emit each value, and Read walks it over a fresh Preferences, whose
 * defaults stay wherever a field's reader reports a problem. Key bindings go through ReadKeys
 * instead, because a key may sit in one slot only and each action's result depends on the actions
 * read before it. Read returns null only when there is no JSON object to work from, which makes
 * PreferencesFile move the file aside and try the backup.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Input;

namespace CityGiants.Desktop.Preferences;

/// <summary>
/// The text of <c>preferences.json</c>: one JSON object, a field per preference and a <c>keys</c>
/// object of action → list of key names. Every field is read on its own, so one bad value costs only
/// itself: it reads as its default, with one warning line naming it.
/// </summary>
internal static class PreferencesFormat
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };
    /// <summary>
    /// Comments and trailing commas are accepted in a hand-edited file, but the next save drops
    /// them, as Write builds the text from the preferences alone.
    /// </summary>
    private static readonly JsonDocumentOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// A name's index is its enum value, so both lists must follow the order of their enums. They
    /// must also stay above Fields: static fields are initialised in text order, and Choice would
    /// otherwise be handed null.
    /// </summary>
    private static readonly string[] EffectsNames = ["low", "medium", "high"];
    private static readonly string[] FrameLimitNames = ["vsync", "30", "60", "120", "144", "unlimited"];

    /// <summary>
    /// The order here is the order in the saved file. Names are matched exactly, including case,
    /// and renaming one makes the value in existing files read as missing.
    /// </summary>
    private static readonly Field[] Fields =
    [
        Number("masterVolume", 0f, 1f, static p => p.MasterVolume, static (p, v) => p.MasterVolume = v),
        Number("effectsVolume", 0f, 1f, static p => p.EffectsVolume, static (p, v) => p.EffectsVolume = v),
        Flag("mute", static p => p.Mute, static (p, v) => p.Mute = v),
        Flag("fullscreen", static p => p.Fullscreen, static (p, v) => p.Fullscreen = v),
        Whole("windowWidth", Preferences.MIN_WINDOW_WIDTH, Preferences.MAX_WINDOW_SIDE, static p => p.WindowWidth, static (p, v) => p.WindowWidth = v),
        Whole("windowHeight", Preferences.MIN_WINDOW_HEIGHT, Preferences.MAX_WINDOW_SIDE, static p => p.WindowHeight, static (p, v) => p.WindowHeight = v),
        Place("windowX", static p => p.WindowX, static (p, v) => p.WindowX = v),
        Place("windowY", static p => p.WindowY, static (p, v) => p.WindowY = v),
        Number("renderScale", Preferences.MIN_RENDER_SCALE, 1f, static p => p.RenderScale, static (p, v) => p.RenderScale = v),
        Flag("shadows", static p => p.Shadows, static (p, v) => p.Shadows = v),
        Choice("effects", EffectsNames, static p => (int)p.Effects, static (p, v) => p.Effects = (EffectsDensity)v),
        Choice("frameLimit", FrameLimitNames, static p => (int)p.FrameLimit, static (p, v) => p.FrameLimit = (FrameLimit)v),
        Flag("showFps", static p => p.ShowFps, static (p, v) => p.ShowFps = v),
        Flag("cameraShake", static p => p.CameraShake, static (p, v) => p.CameraShake = v),
        Number("deadZone", 0f, Preferences.MAX_DEAD_ZONE, static p => p.DeadZone, static (p, v) => p.DeadZone = v),
    ];

    /// <summary>Name of the key bindings object.</summary>
    public const string KEYS = "keys";

    public static byte[] Write(Preferences preferences)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        // The writer has to be disposed before the newline is appended below, because disposing it
        // flushes the last of the JSON into the buffer.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (Field field in Fields)
            {
                writer.WritePropertyName(field.Name);
                field.Write(writer, preferences);
            }
            writer.WriteStartObject(KEYS);
            foreach (KeyAction action in KeyBindings.Actions)
            {
                writer.WriteStartArray(action.ToString());
                for (int slot = 0; slot < KeyBindings.SLOTS; slot++)
                {
                    Key key = preferences.Keys.Get(action, slot);
                    // Empty slots are left out rather than written as a name, so Fullscreen is
                    // saved as ["F11"]. A name's position in the list is its slot when read back.
                    if (key != Key.None)
                    {
                        writer.WriteStringValue(KeyNames.FileName(key));
                    }
                }
                writer.WriteEndArray();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// The preferences in <paramref name="bytes"/>, or null (with the reason) when they are not a
    /// JSON object at all. <paramref name="where"/> names the file in the log lines.
    /// </summary>
    public static Preferences? Read(byte[] bytes, string where, out string reason)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes.AsMemory(), ReaderOptions);
        }
        catch (JsonException e)
        {
            // An empty file also arrives as a JsonException, so its length is checked to give a
            // plainer reason.
            reason = bytes.Length == 0 ? "it is empty" : $"it is not valid JSON ({FirstLine(e.Message)})";
            return null;
        }
        catch (ArgumentException e)
        {
            // Bytes that are not UTF-8 text.
            reason = $"it is not text ({FirstLine(e.Message)})";
            return null;
        }
        // Elements are valid only until the document is disposed, so all reading happens inside
        // this block and only plain values leave it.
        using (document)
        {
            JsonElement root = document.RootElement;
            // TryGetProperty throws on anything but an object, so this check must come first. A
            // file holding [] gives "it holds a JSON array, not an object".
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = $"it holds a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object";
                return null;
            }
            var preferences = new Preferences();
            foreach (Field field in Fields)
            {
                if (!root.TryGetProperty(field.Name, out JsonElement value))
                {
                    // Nothing has set this field yet, so the text logged is its default.
                    Log.Warning($"[Preferences] \"{field.Name}\" is missing from the {where}; using {field.Text(preferences)}.");
                    continue;
                }
                // Readers set the value only after all their checks pass; a reported problem
                // therefore means the default is still in place, and the warning can show it.
                string? problem = field.Read(value, preferences);
                if (problem is not null)
                {
                    Log.Warning($"[Preferences] \"{field.Name}\" in the {where} {problem}; using {field.Text(preferences)}.");
                }
            }
            ReadKeys(root, preferences.Keys, where);
            foreach (JsonProperty property in root.EnumerateObject())
            {
                // A misspelt name gives two warnings: "Mute" is reported here, and "mute" as
                // missing above. Unknown fields are not kept, so the next save removes them.
                if (property.Name != KEYS && Array.FindIndex(Fields, f => f.Name == property.Name) < 0)
                {
                    Log.Warning($"[Preferences] \"{property.Name}\" in the {where} is not a preference; it is left out.");
                }
            }
            reason = string.Empty;
            return preferences;
        }
    }

    // Slots are read in action order; a slot whose key is unknown, or taken by a slot read before it,
    // gets its default key if that is still free, else stays empty (a first slot then keeps its default).
    private static void ReadKeys(JsonElement root, KeyBindings keys, string where)
    {
        // Returning before ClearAll leaves the default keys that the Preferences constructor put
        // in.
        if (!root.TryGetProperty(KEYS, out JsonElement table) || table.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"[Preferences] \"{KEYS}\" in the {where} is missing or not an object; using the default keys.");
            return;
        }
        // The defaults must go first, or they would block the file's own choices: SteerUp set to S
        // would be refused because SteerDown still held S.
        keys.ClearAll();
        foreach (KeyAction action in KeyBindings.Actions)
        {
            string name = action.ToString();
            var wanted = new Key[KeyBindings.SLOTS];
            string? problem = null;
            if (!table.TryGetProperty(name, out JsonElement list))
            {
                // Defaults are only wished for at this point. They pass through TryBind below like
                // keys from the file, since an earlier action may have taken them.
                problem = "is missing";
                wanted[0] = KeyBindings.Default(action, 0);
                wanted[1] = KeyBindings.Default(action, 1);
            }
            else if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() is 0 or > KeyBindings.SLOTS)
            {
                // An empty or overlong list is replaced as a whole, not cut to fit.
                problem = $"is not a list of 1 to {KeyBindings.SLOTS} key names";
                wanted[0] = KeyBindings.Default(action, 0);
                wanted[1] = KeyBindings.Default(action, 1);
            }
            else
            {
                int slot = 0;
                foreach (JsonElement item in list.EnumerateArray())
                {
                    // "None" parses as a key but is treated as unknown, since an empty slot is
                    // expressed by a shorter list.
                    if (item.ValueKind == JsonValueKind.String && KeyNames.TryParse(item.GetString(), out Key key) && key != Key.None)
                    {
                        wanted[slot] = key;
                    }
                    else
                    {
                        // Only the first problem of an action is kept, so each action logs at most
                        // one line.
                        problem ??= $"names an unknown key ({item.GetRawText()})";
                        wanted[slot] = KeyBindings.Default(action, slot);
                    }
                    slot++;
                }
            }
            for (int slot = 0; slot < KeyBindings.SLOTS; slot++)
            {
                // ClearAll has already emptied the slot, and TryBind would answer Invalid for None
                // in the first slot.
                if (wanted[slot] == Key.None)
                {
                    continue;
                }
                // Keys repeated within one action are refused too: for SteerUp, ["W", "W"] binds
                // W, then the second slot conflicts and falls back to UpArrow.
                if (keys.TryBind(action, slot, wanted[slot], out KeyAction holder) == BindResult.Bound)
                {
                    continue;
                }
                problem ??= $"gives {KeyNames.FileName(wanted[slot])}, which {holder} already uses";
                // The default, when it is free; otherwise the slot stays empty (and a first slot is filled below).
                Key fallback = KeyBindings.Default(action, slot);
                if (fallback != Key.None)
                {
                    // The result is ignored on purpose: when the default is taken as well, the
                    // slot stays empty.
                    keys.TryBind(action, slot, fallback, out _);
                }
            }
            // Say SteerUp was given ["S"] and SteerDown is missing. SteerDown's default S is
            // refused twice, DownArrow goes into its second slot, and that key is moved to the
            // first slot here.
            if (keys.Get(action, 0) == Key.None)
            {
                // Only the second slot was given: it moves up, a first slot is never empty.
                Key second = keys.Get(action, 1);
                if (second != Key.None)
                {
                    // The second slot is cleared before the move, because TryBind refuses a key
                    // that the action's other slot still holds.
                    keys.TryBind(action, 1, Key.None, out _);
                    keys.TryBind(action, 0, second, out _);
                }
                else
                {
                    BindFirstFree(keys, action);
                }
            }
            if (problem is not null)
            {
                // Built after all fallbacks, so it names the keys really bound, not those asked
                // for.
                Log.Warning($"[Preferences] Key binding \"{name}\" in the {where} {problem}; using {KeyNames.FileName(keys.Get(action, 0))}"
                    + (keys.Get(action, 1) == Key.None ? "." : $" and {KeyNames.FileName(keys.Get(action, 1))}."));
            }
        }
    }

    /// <summary>
    /// Called with both slots of the action empty. The last action, Restart, can find at most 12
    /// keys held by the six before it, while R and F1 to F12 make 13 candidates, so one is free.
    /// More actions or slots would upset that count.
    /// </summary>
    private static void BindFirstFree(KeyBindings keys, KeyAction action)
    {
        if (keys.TryBind(action, 0, KeyBindings.Default(action, 0), out _) == BindResult.Bound)
        {
            return;
        }
        for (Key key = Key.F1; key <= Key.F12; key++)
        {
            if (keys.TryBind(action, 0, key, out _) == BindResult.Bound)
            {
                return;
            }
        }
    }

    private static string FirstLine(string message)
    {
        // Exception messages can span lines; cutting at the first break keeps the log entry to
        // one.
        int end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }

    /// <summary>
    /// A fractional number with both ends of the range allowed. Values are written rounded to four
    /// decimals, so 0.33333 is saved as 0.3333.
    /// </summary>
    private static Field Number(string name, float min, float max, Func<Preferences, float> get, Action<Preferences, float> set) => new(
        name,
        (e, p) =>
        {
            // The kind is tested first because TryGetDouble throws on an element that is not a
            // number.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d))
            {
                return $"is {Kind(e)}, not a number";
            }
            // Narrowed before the range check so that both sides are floats. As a double, 0.9 is
            // slightly above 0.9f, and a dead zone saved at its maximum would be refused.
            float v = (float)d;
            if (!float.IsFinite(v) || v < min || v > max)
            {
                return $"is {e.GetRawText()}, outside {Format(min)} to {Format(max)}";
            }
            set(p, v);
            return null;
        },
        (w, p) => w.WriteNumberValue(MathF.Round(get(p), 4)),
        p => Format(get(p)));

    private static Field Whole(string name, int min, int max, Func<Preferences, int> get, Action<Preferences, int> set) => new(
        name,
        (e, p) =>
        {
            // TryGetInt32 is false for fractions and for numbers beyond the int range, so 1280.5
            // is refused here, not rounded.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v))
            {
                return $"is {(e.ValueKind == JsonValueKind.Number ? e.GetRawText() : Kind(e))}, not a whole number";
            }
            if (v < min || v > max)
            {
                return $"is {v}, outside {min} to {max}";
            }
            set(p, v);
            return null;
        },
        (w, p) => w.WriteNumberValue(get(p)),
        p => get(p).ToString(CultureInfo.InvariantCulture));

    // A window corner: a whole number of pixels, or null for "let the system place it".
    private static Field Place(string name, Func<Preferences, int?> get, Action<Preferences, int?> set) => new(
        name,
        (e, p) =>
        {
            // Null is a valid choice here, not a problem, so it is stored without a warning.
            if (e.ValueKind == JsonValueKind.Null)
            {
                set(p, null);
                return null;
            }
            // The limit is 4 × 16384 = 65536 pixels to either side of zero. Negative corners are
            // normal for a window on a screen left of or above the main one.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v) || Math.Abs(v) > Preferences.MAX_WINDOW_SIDE * 4)
            {
                return $"is {e.GetRawText()}, not a window position";
            }
            set(p, v);
            return null;
        },
        (w, p) =>
        {
            if (get(p) is int v)
            {
                w.WriteNumberValue(v);
            }
            else
            {
                // Null is written out because a field left out would be reported as missing on the
                // next load.
                w.WriteNullValue();
            }
        },
        p => get(p)?.ToString(CultureInfo.InvariantCulture) ?? "null");

    private static Field Flag(string name, Func<Preferences, bool> get, Action<Preferences, bool> set) => new(
        name,
        (e, p) =>
        {
            // Only the JSON literals count: the text "true" and the number 1 are both refused.
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                return $"is {e.GetRawText()}, not true or false";
            }
            set(p, e.GetBoolean());
            return null;
        },
        (w, p) => w.WriteBooleanValue(get(p)),
        p => get(p) ? "true" : "false");

    /// <summary>
    /// Stores an enum as a name from the list, with the index standing for the enum value in both
    /// directions.
    /// </summary>
    private static Field Choice(string name, string[] names, Func<Preferences, int> get, Action<Preferences, int> set) => new(
        name,
        (e, p) =>
        {
            // The match is exact and needs text: "60" gives index 2, which is Fps60, while the
            // bare number 60 or the name "VSync" gives −1.
            int i = e.ValueKind == JsonValueKind.String ? Array.IndexOf(names, e.GetString()) : -1;
            if (i < 0)
            {
                return $"is {e.GetRawText()}, not one of {string.Join(", ", names)}";
            }
            set(p, i);
            return null;
        },
        (w, p) => w.WriteStringValue(names[get(p)]),
        p => "\"" + names[get(p)] + "\"");

    /// <summary>
    /// Text, lists and objects are named by kind, which keeps long content out of the log; numbers,
    /// true and false are short enough to quote.
    /// </summary>
    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "text",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.Null => "null",
        _ => e.GetRawText(),
    };

    /// <summary>
    /// The invariant culture keeps the decimal point on every system, as in the JSON itself; 0.5
    /// gives "0.5" and 1 gives "1".
    /// </summary>
    private static string Format(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// One row of the table. Read returns null once it has stored the value, or else a phrase
    /// starting with "is" that completes the warning in the caller. Text gives the current value as
    /// the file would spell it, for the end of that warning.
    /// </summary>
    private sealed record Field(string Name, Func<JsonElement, Preferences, string?> Read, Action<Utf8JsonWriter, Preferences> Write, Func<Preferences, string> Text);
}
