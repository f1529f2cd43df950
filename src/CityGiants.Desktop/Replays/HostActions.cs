using CityGiants.Desktop.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Game.Screens;

namespace CityGiants.Desktop.Replays;

/// <summary>The buttons the headless runner presses itself, done the one way both the runner and a replay do them.</summary>
internal static class HostActions
{
    public static void Perform(ReplayHostAction action)
    {
        switch (action)
        {
            case ReplayHostAction.StartRound:
                // What the start screen's play button does: the HUD's countdown, then the round.
                GameUIManager.Instance?.GameStart();
                StartScreenManager.Instance?.GameStart();
                break;
            case ReplayHostAction.Reload:
                HeadlessRunner.FindResults()?.ReloadGame();
                break;
        }
    }

    /// <summary>The draw the bot made from the game's shared source, made again.</summary>
    public static void Draw() => Rng.Shared.NextUInt();
}
