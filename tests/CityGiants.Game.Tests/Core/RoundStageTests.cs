/*
 * Checks what RoundStage reports as the current manager, player and tuning while those objects
 * live, after they are destroyed, and when newer ones have replaced them. The base scene supplies
 * the first manager and player.
 */
using CityGiants.Engine.Core;
using CityGiants.Game.Core;
using CityGiants.Game.Giants;
using CityGiants.Game.Round;

namespace CityGiants.Game.Tests.Core;

public sealed class RoundStageTests : RoundTestScene
{
    [Fact]
    public void The_round_manager_and_the_player_s_giant_are_on_the_stage_until_they_are_destroyed()
    {
        Assert.Same(Manager, RoundStage.Current);
        Assert.Same(Player, RoundStage.Player);
        Variables.GiantsCount = 7;
        Assert.Equal(7, RoundStage.Current!.Variables.GiantsCount);

        GameObject.Destroy(Manager.GameObject);
        GameObject.Destroy(Player.GameObject);
        // The tests step a frame after Destroy before looking at the stage, so that the removal
        // has been carried out.
        Host.StepFrames(1);

        Assert.Null(RoundStage.Current);
        Assert.Null(RoundStage.Player);
    }

    [Fact]
    public void The_stage_s_tuning_is_the_manager_s_record_and_the_defaults_once_the_manager_is_gone()
    {
        Variables.FeedToNextLvlAdder = 5;
        Assert.Same(Manager.Variables, RoundStage.Variables);

        GameObject.Destroy(Manager.GameObject);
        Host.StepFrames(1);

        // The destroyed manager's record still holds the 5 set above, so the stage must give a
        // different record with default values.
        Assert.NotSame(Manager.Variables, RoundStage.Variables);
        Assert.Equal(new GameVariables().FeedToNextLvlAdder, RoundStage.Variables.FeedToNextLvlAdder);
        Assert.Equal(new GameVariables().PlayerSizeMultiplier, RoundStage.Variables.PlayerSizeMultiplier);
    }

    [Fact]
    public void A_manager_or_a_player_s_giant_going_after_a_newer_one_woke_leaves_the_newer_one_on_the_stage()
    {
        // The newer pair is created while the old pair still lives, so the old pair's teardown
        // runs last and must not clear the newer references.
        GameManager next = new GameObject("next manager").AddComponent<GameManager>();
        PlayerController nextPlayer = new GameObject("next player").AddComponent<PlayerController>();
        nextPlayer.GameObject.AddComponent<GiantTransformer>();

        GameObject.Destroy(Manager.GameObject);
        GameObject.Destroy(Player.GameObject);
        Host.StepFrames(1);

        Assert.Same(next, RoundStage.Current);
        Assert.Same(next, GameManager.Instance);
        Assert.Same(nextPlayer, RoundStage.Player);
        Assert.Same(nextPlayer, PlayerController.Player);
    }
}
