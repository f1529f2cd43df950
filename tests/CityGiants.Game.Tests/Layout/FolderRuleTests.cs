using CityGiants.Game.Core;
using NetArchTest.Rules;

namespace CityGiants.Game.Tests.Layout;

// The folder rules of the game, as the README's layout writes them down: each folder and the
// folders it must not reach, read from the compiled code (method bodies included).
public sealed class FolderRuleTests
{
    private const string GAME = "CityGiants.Game.";

    public static TheoryData<string, string[]> Rules => new()
    {
        // The bottom: tuning, stored progress, colours, the destructible base.
        { "Core", ["Giants", "Crowd", "City", "Guidance", "Screens", "Round", "Scenes"] },
        // The play: giants eat people and fell buildings, people flee giants, buildings let people out.
        { "Giants", ["Scenes"] },
        { "Crowd", ["Guidance", "Screens", "Scenes"] },
        { "City", ["Guidance", "Screens", "Round", "Scenes"] },
        // Markers and arrows over the play.
        { "Guidance", ["City", "Crowd", "Screens", "Scenes"] },
        // The screens show the round and the giants.
        { "Screens", ["City", "Crowd", "Scenes"] },
        // The round starts, spawns, ends and rewards.
        { "Round", ["City", "Guidance", "Scenes"] },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_folder_reaches_none_of_the_folders_its_rule_forbids(string folder, string[] forbidden)
    {
        TestResult result = Types.InAssembly(typeof(GameVariables).Assembly)
            .That().ResideInNamespace(GAME + folder)
            .ShouldNot().HaveDependencyOnAny([.. forbidden.Select(f => GAME + f)])
            .GetResult();

        Assert.True(result.IsSuccessful, $"{folder} reaches a forbidden folder from: {string.Join(", ", result.FailingTypes?.Select(t => t.FullName) ?? [])}");
    }

    [Fact]
    public void Nothing_in_the_game_reaches_the_scenes_but_the_scenes()
    {
        TestResult result = Types.InAssembly(typeof(GameVariables).Assembly)
            .That().DoNotResideInNamespace(GAME + "Scenes")
            .ShouldNot().HaveDependencyOnAny(GAME + "Scenes")
            .GetResult();

        Assert.True(result.IsSuccessful, $"the scenes are reached from: {string.Join(", ", result.FailingTypes?.Select(t => t.FullName) ?? [])}");
    }
}
