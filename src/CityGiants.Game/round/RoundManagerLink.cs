using CityGiants.Engine.Core;
using CityGiants.Game.Screens;

namespace CityGiants.Game.Round;

/// <summary>
/// Hands the screens to the scene's round manager when the scene wakes (the manager is made
/// earlier in the scene, so it is awake by then). References the scene already set are kept.
/// </summary>
internal sealed class RoundManagerLink : Behaviour
{
    internal GameUIManager? hud;
    internal LoseScreenManager? results;

    /// <summary>Links the HUD and the results screen of <paramref name="screens"/> to the round manager when the scene wakes.</summary>
    public static void Attach(GameScreens screens)
    {
        RoundManagerLink link = screens.Canvas.GameObject.AddComponent<RoundManagerLink>();
        link.hud = screens.Hud;
        link.results = screens.Results;
    }

    protected override void Awake()
    {
        if (GameManager.Instance is not { IsDestroyed: false } round)
        {
            return;
        }
        round.gameUIManager ??= hud;
        round.loseScreenManager ??= results;
    }
}
