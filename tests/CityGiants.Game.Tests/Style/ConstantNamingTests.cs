using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using CityGiants.Game.Core;

namespace CityGiants.Game.Tests.Style;

/// <summary>
/// The game writes its constants in capitals with underscores (BUILDINGS_HEALTH), the style of the
/// text it is built from; the engine keeps PascalCase. A constant here is a const field, or a
/// static readonly field of a number, flag or text worked out once (an animation parameter's hash).
/// The few that the game's text itself names otherwise keep that name, listed below with why.
/// </summary>
public sealed partial class ConstantNamingTests
{
    // Type (nested types joined with '+') and field, and why the name stays as it is.
    private static readonly Dictionary<string, string> Kept = new()
    {
        ["CityGiants.Game.Giants.GiantController.Punch"] = "the giant's animation parameter, named so in the game's text",
        ["CityGiants.Game.City.BackgroundLogicController._updateTime"] = "the buildings' check interval, a class-level field of the game's text kept under its name",
    };

    [Fact]
    public void Game_constants_are_written_in_capitals()
    {
        string[] offenders = [.. Constants().Where(c => !Capitals().IsMatch(c.Field.Name) && !Kept.ContainsKey(c.Name)).Select(c => c.Name)];

        Assert.True(offenders.Length == 0, $"constants not in CAPITALS_WITH_UNDERSCORES (rename them, or list one the game's text names otherwise among the kept names): {string.Join(", ", offenders)}");
    }

    [Fact]
    public void Every_kept_name_is_a_constant_that_still_needs_keeping()
    {
        var constants = Constants().ToDictionary(c => c.Name, c => c.Field.Name);
        string[] stale = [.. Kept.Keys.Where(k => !constants.TryGetValue(k, out string? name) || Capitals().IsMatch(name))];

        Assert.True(stale.Length == 0, $"kept names that are no constant of the game, or are in capitals already (drop them from the list): {string.Join(", ", stale)}");
    }

    private static IEnumerable<(string Name, FieldInfo Field)> Constants()
    {
        BindingFlags declared = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (Type type in typeof(GameVariables).Assembly.GetTypes())
        {
            if (type.IsEnum || type.IsDefined(typeof(CompilerGeneratedAttribute)))
            {
                continue;
            }
            foreach (FieldInfo field in type.GetFields(declared))
            {
                bool constant = field.IsLiteral || (field.IsInitOnly && (field.FieldType.IsPrimitive || field.FieldType == typeof(string)));
                if (constant && !field.IsDefined(typeof(CompilerGeneratedAttribute)))
                {
                    yield return ($"{type.FullName}.{field.Name}", field);
                }
            }
        }
    }

    [GeneratedRegex("^[A-Z][A-Z0-9]*(_[A-Z0-9]+)*$")]
    private static partial Regex Capitals();
}
