using CityGiants.Engine.Core;
using CityGiants.Game.Core;
using CityGiants.Game.Round;

namespace CityGiants.Game.Screens;

/// <summary>
/// Hands the screens to the scene's round manager when the scene wakes (the manager is made
/// earlier in the scene, so it is awake by then). References the scene already set are kept.
/// </summary>
internal sealed class RoundManagerLink : Behaviour
{
    internal GameUIManager? hud;
    internal LoseScreenManager? results;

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
