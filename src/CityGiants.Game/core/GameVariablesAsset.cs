using System.Globalization;
using System.Text.Json;
using CityGiants.Engine.Diagnostics;

namespace CityGiants.Game.Core;

/// <summary>
/// Reads a <see cref="GameVariables"/> record from its JSON data file: one object whose members are
/// the record's fields. A field the file leaves out keeps its default. A file that cannot be read or
/// parsed, or a field of the wrong type, is reported as one error line naming the file (and the
/// field) and the defaults stand in; a value outside its field's range is held at the nearer end,
/// with one error line naming the file, the field, the value and the range; loading never throws.
/// </summary>
public static class GameVariablesAsset
{
    /// <summary>The tuning file shipped with the game, next to the executable.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "scenes", "data", "GameVariables.json");

    /// <summary>
    /// The tuning file the city reads when it loads: the shipped one unless the host was pointed at
    /// another (its --tuning flag), so a designer can try a tuning without touching the shipped file.
    /// </summary>
    public static string? ChosenPath { get; set; }

    /// <summary>What one line of a check says: an error (the value is not used) or a warning.</summary>
    public readonly record struct Problem(bool IsError, string Message);

    // Where a reading's complaints go: the log while the game loads a city, a list when a file is checked.
    private delegate void Report(bool isError, string message);

    private static readonly Report ToLog = static (isError, message) =>
    {
        if (isError)
        {
            Log.Error(message);
        }
        else
        {
            Log.Warning(message);
        }
    };

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private enum FieldKind
    {
        Int,
        Float,
    }

    private readonly record struct Field(string Name, FieldKind Kind, float Min, float Max, Action<GameVariables, int> SetInt, Action<GameVariables, float> SetFloat);

    /// <summary>Most rivals a round spawns: each is a whole body with physics, animation and a name panel, and they share one minion pool.</summary>
    public const int MAX_GIANTS = 100;

    /// <summary>Most people a wave or the start may ask for: the people pool grows to the start's count, within the walker slots.</summary>
    public const int MAX_PEOPLE = 250;

    // Each field's range, within which the game plays as designed; the README's tuning table lists them.
    private static readonly Field[] Fields =
    [
        IntField(nameof(GameVariables.PeopleFeedPoints), 0, 1000, static (v, x) => v.PeopleFeedPoints = x),
        FloatField(nameof(GameVariables.InitialPlayerSpeed), 0f, 100f, static (v, x) => v.InitialPlayerSpeed = x),
        IntField(nameof(GameVariables.FeedToNextLvlAdder), 0, 10000, static (v, x) => v.FeedToNextLvlAdder = x),
        IntField(nameof(GameVariables.InitialFeedToNextLvl), 1, 100000, static (v, x) => v.InitialFeedToNextLvl = x),
        FloatField(nameof(GameVariables.PlayerSizeMultiplier), 0.5f, 2f, static (v, x) => v.PlayerSizeMultiplier = x),
        IntField(nameof(GameVariables.GiantsCount), 0, MAX_GIANTS, static (v, x) => v.GiantsCount = x),
        FloatField(nameof(GameVariables.RoundTime), 1f, 3600f, static (v, x) => v.RoundTime = x),
        IntField(nameof(GameVariables.PeopleToSpawn), 0, MAX_PEOPLE, static (v, x) => v.PeopleToSpawn = x),
        IntField(nameof(GameVariables.PeopleToSpawnAtStart), 0, MAX_PEOPLE, static (v, x) => v.PeopleToSpawnAtStart = x),
        FloatField(nameof(GameVariables.PeopleSpawnCD), 0.1f, 600f, static (v, x) => v.PeopleSpawnCD = x),
    ];

    /// <summary>
    /// Tuning that stands in for the shipped file while set (JSON, as <see cref="ToJson"/> writes it):
    /// a replay plays with the tuning its round was recorded with. The host sets it for each session.
    /// </summary>
    public static string? Replacement { get; set; }

    /// <summary>The shipped tuning file, or the defaults when it is missing or unreadable.</summary>
    public static GameVariables LoadShipped() => Load(ShippedPath);

    /// <summary>The record as one JSON object of all its fields, which <see cref="Parse(string, string)"/> reads back exactly.</summary>
    public static string ToJson(GameVariables variables)
    {
        var text = new System.Text.StringBuilder("{");
        foreach (System.Reflection.FieldInfo field in typeof(GameVariables).GetFields())
        {
            object? value = field.GetValue(variables);
            string number = value switch
            {
                int i => i.ToString(CultureInfo.InvariantCulture),
                float f => f.ToString("R", CultureInfo.InvariantCulture),
                _ => throw new InvalidOperationException($"GameVariables.{field.Name} is neither an int nor a float."),
            };
            text.Append(text.Length > 1 ? ", " : " ").Append('"').Append(field.Name).Append("\": ").Append(number);
        }
        return text.Append(" }").ToString();
    }

    /// <summary>The <see cref="Replacement"/> when set, else the chosen tuning file (<see cref="ChosenPath"/>), else the shipped one.</summary>
    public static GameVariables LoadChosen() => Replacement is { } json ? Parse(json, "the replay's tuning") : Load(ChosenPath ?? ShippedPath);

    /// <summary>Reads the file at <paramref name="path"/>; see the type's remarks for what happens on errors.</summary>
    public static GameVariables Load(string path) => Read(path, ToLog);

    /// <summary>Reads a record from JSON text; <paramref name="source"/> names it in error lines.</summary>
    public static GameVariables Parse(string json, string source) => Parse(json, source, ToLog);

    /// <summary>
    /// Reads the file at <paramref name="path"/> as the city would and returns what the city would
    /// log about it, without logging: an empty list means the file is used as written.
    /// </summary>
    public static List<Problem> Check(string path, out GameVariables variables)
    {
        var problems = new List<Problem>();
        variables = Read(path, (isError, message) => problems.Add(new Problem(isError, message)));
        return problems;
    }

    private static GameVariables Read(string path, Report report)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            report(true, $"[GameVariables]: cannot read {path}: {e.Message} Using the default values.");
            return new GameVariables();
        }
        return Parse(text, path, report);
    }

    private static GameVariables Parse(string json, string source, Report report)
    {
        var variables = new GameVariables();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, ReadOptions);
        }
        catch (JsonException e)
        {
            report(true, $"[GameVariables]: {source} is not valid JSON ({e.Message}). Using the default values.");
            return variables;
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                report(true, $"[GameVariables]: {source} must hold one JSON object of fields, found {Describe(root)}. Using the default values.");
                return variables;
            }
            foreach (JsonProperty property in root.EnumerateObject())
            {
                Apply(variables, property, source, report);
            }
        }
        return variables;
    }

    private static void Apply(GameVariables variables, JsonProperty property, string source, Report report)
    {
        foreach (Field field in Fields)
        {
            if (!string.Equals(field.Name, property.Name, StringComparison.Ordinal))
            {
                continue;
            }
            JsonElement value = property.Value;
            if (field.Kind == FieldKind.Int)
            {
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i))
                {
                    int clamped = Math.Clamp(i, (int)field.Min, (int)field.Max);
                    if (clamped != i)
                    {
                        report(true, OutOfRange(source, field, value, clamped.ToString(CultureInfo.InvariantCulture)));
                    }
                    field.SetInt(variables, clamped);
                    return;
                }
                report(true, WrongType(source, field, "a whole number", value));
                return;
            }
            if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f))
            {
                float clamped = Math.Clamp(f, field.Min, field.Max);
                if (clamped != f)
                {
                    report(true, OutOfRange(source, field, value, clamped.ToString(CultureInfo.InvariantCulture)));
                }
                field.SetFloat(variables, clamped);
                return;
            }
            report(true, WrongType(source, field, "a number", value));
            return;
        }
        report(false, $"[GameVariables]: {source}: unknown field \"{property.Name}\" is ignored.");
    }

    private static string OutOfRange(string source, Field field, JsonElement value, string used) =>
        $"[GameVariables]: {source}: field \"{field.Name}\" is {value.GetRawText()}, outside its range {field.Min.ToString(CultureInfo.InvariantCulture)} to {field.Max.ToString(CultureInfo.InvariantCulture)}; using {used}.";

    /// <summary>The range of the tuning field <paramref name="name"/>, as the README's table gives it.</summary>
    public static (float Min, float Max) RangeOf(string name)
    {
        foreach (Field field in Fields)
        {
            if (field.Name == name)
            {
                return (field.Min, field.Max);
            }
        }
        throw new ArgumentException($"No tuning field {name}.", nameof(name));
    }

    private static string WrongType(string source, Field field, string expected, JsonElement value) =>
        ($"[GameVariables]: {source}: field \"{field.Name}\" must be {expected} ({(field.Kind == FieldKind.Int ? "int" : "float")}), found {Describe(value)}. Keeping its default value.");

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number => "the number " + value.GetRawText(),
        JsonValueKind.String => "the text " + value.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => "the value " + value.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => value.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture),
    };

    private static Field IntField(string name, int min, int max, Action<GameVariables, int> set) => new(name, FieldKind.Int, min, max, set, static (_, _) => { });

    private static Field FloatField(string name, float min, float max, Action<GameVariables, float> set) => new(name, FieldKind.Float, min, max, static (_, _) => { }, set);
}
