using System.Reflection;
using CityGiants.Game.Core;
using NetArchTest.Rules;

namespace CityGiants.Game.Tests.Layout;

// The folder rule of the game, as the README's layout writes it down: the folders stand in one
// order, bottom first, and each may reach only the folders before it, so no two folders reach
// each other. Read from the compiled code (method bodies included).
public sealed class FolderRuleTests
{
    private const string GAME = "CityGiants.Game.";

    private static readonly string[] Order =
    [
        "Core",      // tuning, stored progress, colours, the round's stage
        "Crowd",     // walk points, walkers and their batch mover, the people spawner, minion pools
        "City",      // buildings, debris, effects and sounds, background checks, the moments noted
        "Giants",    // eating, fights, levels, forms and the band, the player's and the rivals' steering
        "Eatables",  // the people and props giants eat and punch
        "Feel",      // the answers on screen to what giants do, the camera's clear view
        "Guidance",  // markers and arrows over the play
        "Screens",   // start screen and shop, HUD, results
        "Round",     // the round manager: start, spawning, the end, the reward
        "Scenes",    // the scene builders, templates and tuning data
    ];

    private static Assembly Game => typeof(GameVariables).Assembly;

    private static Type Outermost(Type type) => type.DeclaringType is { } outer ? Outermost(outer) : type;

    private static bool InAFolder(string? ns) =>
        ns is not null && ns.StartsWith(GAME, StringComparison.Ordinal) && Order.Contains(ns[GAME.Length..].Split('.')[0]);

    // The top folder has nothing above it to stay away from.
    public static TheoryData<string> FoldersBelowTheTop => new(Order[..^1]);

    [Theory]
    [MemberData(nameof(FoldersBelowTheTop))]
    public void A_folder_reaches_none_of_the_folders_above_it(string folder)
    {
        string[] above = Order[(Array.IndexOf(Order, folder) + 1)..];
        TestResult result = Types.InAssembly(Game)
            .That().ResideInNamespace(GAME + folder)
            .ShouldNot().HaveDependencyOnAny([.. above.Select(f => GAME + f)])
            .GetResult();

        Assert.True(result.IsSuccessful, $"{folder} reaches a folder above it ({string.Join(", ", above)}) from: {string.Join(", ", result.FailingTypes?.Select(t => t.FullName) ?? [])}");
    }

    [Fact]
    public void Every_folder_of_the_game_has_its_place_in_the_order()
    {
        string[] folders = [.. Game.GetTypes()
            .Select(t => t.Namespace)
            .OfType<string>()
            .Where(n => n.StartsWith(GAME, StringComparison.Ordinal))
            .Select(n => n[GAME.Length..].Split('.')[0])
            .Distinct()
            .Order(StringComparer.Ordinal)];

        Assert.Equal([.. Order.Order(StringComparer.Ordinal)], folders);
    }

    // A type outside every folder's namespace (the bare game namespace, a misspelt one) would be
    // held by no rule above; only what the compiler makes for itself ("<...>") stands outside.
    [Fact]
    public void Every_type_the_game_declares_is_in_a_folder_of_the_order()
    {
        string[] strays = [.. Game.GetTypes()
            .Where(t => !Outermost(t).Name.StartsWith('<') && !InAFolder(t.Namespace))
            .Select(t => t.FullName ?? t.Name)];

        Assert.True(strays.Length == 0, $"types outside the folders' namespaces: {string.Join(", ", strays)}");
    }

    [Fact]
    public void Nothing_in_the_game_reaches_the_scenes_but_the_scenes()
    {
        TestResult result = Types.InAssembly(Game)
            .That().DoNotResideInNamespace(GAME + "Scenes")
            .ShouldNot().HaveDependencyOnAny(GAME + "Scenes")
            .GetResult();

        Assert.True(result.IsSuccessful, $"the scenes are reached from: {string.Join(", ", result.FailingTypes?.Select(t => t.FullName) ?? [])}");
    }
}
