using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using CityGiants.Engine.Core;
using CityGiants.Game.Core;

namespace CityGiants.Game.Tests.Style;

/// <summary>
/// The game writes its constants in capitals with underscores (BUILDINGS_HEALTH), the style of the
/// text it is built from; the engine writes them in PascalCase (MaxKept), as .NET does. A constant
/// here is a const field, or a static readonly field of a number, flag or text worked out once (an
/// animation parameter's hash). The few named otherwise by what they stand for keep that name,
/// listed below with why.
/// </summary>
public sealed partial class ConstantNamingTests
{
    // Type and field, and why the name stays as it is.
    private static readonly Dictionary<string, string> GameKept = new()
    {
        ["GiantController.Punch"] = "the giant's animation parameter, named so in the game's text",
        ["BackgroundLogicController._updateTime"] = "the buildings' check interval, a class-level field of the game's text kept under its name",
    };

    private static readonly Dictionary<string, string> EngineKept = new()
    {
        ["StorageFailure.ENOSPC"] = "the system's own name for the error number",
        ["StorageFailure.EROFS"] = "the system's own name for the error number",
        ["StorageFailure.EDQUOT"] = "the system's own name for the error number",
    };

    public static TheoryData<string> Layers => ["game", "engine"];

    [Theory]
    [MemberData(nameof(Layers))]
    public void Constants_follow_their_layers_style(string layer)
    {
        (Assembly assembly, Dictionary<string, string> kept, Func<string, bool> styled, string style) = Rule(layer);
        string[] offenders = [.. Constants(assembly).Where(c => !styled(c.Field.Name) && !kept.ContainsKey(c.Name)).Select(c => c.Name)];

        Assert.True(offenders.Length == 0, $"{layer} constants not in {style} (rename them, or list one named so by what it stands for among the kept names, with why): {string.Join(", ", offenders)}");
    }

    [Theory]
    [MemberData(nameof(Layers))]
    public void Every_kept_name_is_a_constant_that_still_needs_keeping(string layer)
    {
        (Assembly assembly, Dictionary<string, string> kept, Func<string, bool> styled, _) = Rule(layer);
        var needKeeping = Constants(assembly).Where(c => !styled(c.Field.Name)).Select(c => c.Name).ToHashSet();
        string[] stale = [.. kept.Keys.Where(k => !needKeeping.Contains(k))];

        Assert.True(stale.Length == 0, $"kept {layer} names that are no constant, or follow the style already (drop them from the list): {string.Join(", ", stale)}");
    }

    private static (Assembly Assembly, Dictionary<string, string> Kept, Func<string, bool> Styled, string Style) Rule(string layer) => layer switch
    {
        "game" => (typeof(GameVariables).Assembly, GameKept, name => Capitals().IsMatch(name), "CAPITALS_WITH_UNDERSCORES"),
        // Two capitals pass as an abbreviation (PX, the x of a position); more are a word in capitals.
        _ => (typeof(World).Assembly, EngineKept, name => Pascal().IsMatch(name) && !(name.Length > 2 && name.All(char.IsAsciiLetterUpper)), "PascalCase"),
    };

    // Every const field, and every static readonly number, flag or text, as "Type.Field".
    private static IEnumerable<(string Name, FieldInfo Field)> Constants(Assembly assembly)
    {
        BindingFlags declared = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (Type type in assembly.GetTypes())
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
                    yield return ($"{type.Name}.{field.Name}", field);
                }
            }
        }
    }

    [GeneratedRegex("^[A-Z][A-Z0-9]*(_[A-Z0-9]+)*$")]
    private static partial Regex Capitals();

    [GeneratedRegex("^[A-Z][A-Za-z0-9]*$")]
    private static partial Regex Pascal();
}
