using System.Globalization;
using System.Text.Json;
using CityGiants.Engine.Diagnostics;

namespace CityGiants.Game.Core;

/// <summary>
/// Reads a <see cref="GameVariables"/> record from its JSON data file: one object whose members are
/// the record's fields. A field the file leaves out keeps its default. A file that cannot be read or
/// parsed, or a field of the wrong type, is reported as one error line naming the file (and the
/// field) and the defaults stand in; loading never throws.
/// </summary>
public static class GameVariablesAsset
{
    /// <summary>The tuning file shipped with the game, next to the executable.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "scenes", "data", "GameVariables.json");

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

    private readonly record struct Field(string Name, FieldKind Kind, Action<GameVariables, int> SetInt, Action<GameVariables, float> SetFloat);

    private static readonly Field[] Fields =
    [
        IntField(nameof(GameVariables.PeopleFeedPoints), static (v, x) => v.PeopleFeedPoints = x),
        FloatField(nameof(GameVariables.InitialPlayerSpeed), static (v, x) => v.InitialPlayerSpeed = x),
        IntField(nameof(GameVariables.FeedToNextLvlAdder), static (v, x) => v.FeedToNextLvlAdder = x),
        IntField(nameof(GameVariables.InitialFeedToNextLvl), static (v, x) => v.InitialFeedToNextLvl = x),
        FloatField(nameof(GameVariables.PlayerSizeMultiplier), static (v, x) => v.PlayerSizeMultiplier = x),
        IntField(nameof(GameVariables.GiantsCount), static (v, x) => v.GiantsCount = x),
        FloatField(nameof(GameVariables.RoundTime), static (v, x) => v.RoundTime = x),
        IntField(nameof(GameVariables.PeopleToSpawn), static (v, x) => v.PeopleToSpawn = x),
        IntField(nameof(GameVariables.PeopleToSpawnAtStart), static (v, x) => v.PeopleToSpawnAtStart = x),
        FloatField(nameof(GameVariables.PeopleSpawnCD), static (v, x) => v.PeopleSpawnCD = x),
    ];

    /// <summary>The shipped tuning file, or the defaults when it is missing or unreadable.</summary>
    public static GameVariables LoadShipped() => Load(ShippedPath);

    /// <summary>Reads the file at <paramref name="path"/>; see the type's remarks for what happens on errors.</summary>
    public static GameVariables Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"[GameVariables]: cannot read {path}: {e.Message} Using the default values.");
            return new GameVariables();
        }
        return Parse(text, path);
    }

    /// <summary>Reads a record from JSON text; <paramref name="source"/> names it in error lines.</summary>
    public static GameVariables Parse(string json, string source)
    {
        var variables = new GameVariables();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, ReadOptions);
        }
        catch (JsonException e)
        {
            Log.Error($"[GameVariables]: {source} is not valid JSON ({e.Message}). Using the default values.");
            return variables;
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"[GameVariables]: {source} must hold one JSON object of fields, found {Describe(root)}. Using the default values.");
                return variables;
            }
            foreach (JsonProperty property in root.EnumerateObject())
            {
                Apply(variables, property, source);
            }
        }
        return variables;
    }

    private static void Apply(GameVariables variables, JsonProperty property, string source)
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
                    field.SetInt(variables, i);
                    return;
                }
                WrongType(source, field, "a whole number", value);
                return;
            }
            if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f))
            {
                field.SetFloat(variables, f);
                return;
            }
            WrongType(source, field, "a number", value);
            return;
        }
        Log.Warning($"[GameVariables]: {source}: unknown field \"{property.Name}\" is ignored.");
    }

    private static void WrongType(string source, Field field, string expected, JsonElement value) =>
        Log.Error($"[GameVariables]: {source}: field \"{field.Name}\" must be {expected} ({(field.Kind == FieldKind.Int ? "int" : "float")}), found {Describe(value)}. Keeping its default value.");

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

    private static Field IntField(string name, Action<GameVariables, int> set) => new(name, FieldKind.Int, set, static (_, _) => { });

    private static Field FloatField(string name, Action<GameVariables, float> set) => new(name, FieldKind.Float, static (_, _) => { }, set);
}
