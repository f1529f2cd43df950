using CityGiants.Desktop.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.UI;
using CityGiants.Game.Round;
using CityGiants.Game.Screens;

namespace CityGiants.Desktop.Replays;

/// <summary>The buttons the headless runner presses itself, done the one way both the runner and a replay do them.</summary>
internal static class HostActions
{
    /// <summary>Does <paramref name="action"/>, noting it first in <paramref name="recorder"/> when there is one.</summary>
    public static void Perform(ReplayHostAction action, FrameRecorder? recorder)
    {
        recorder?.HostAction(action);
        Perform(action);
    }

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
            case ReplayHostAction.Restart:
                if (GameUIManager.Instance is { IsDestroyed: false } hud)
                {
                    hud.Restart();
                }
                break;
            case ReplayHostAction.QuitToStart:
                GameManager.Instance?.GameReload();
                break;
            case ReplayHostAction.PressPlay:
                PressPlay();
                break;
        }
    }

    private static readonly List<Button> Buttons = [];

    // The start screen's PLAY button, as a click on it.
    private static void PressPlay()
    {
        if (StartScreenManager.Instance is not { } start)
        {
            return;
        }
        Buttons.Clear();
        start.GameObject.GetComponentsInChildren(Buttons);
        foreach (Button button in Buttons)
        {
            if (button.GameObject.Name == "PlayButton" && button.IsActiveAndEnabled)
            {
                button.Click();
                return;
            }
        }
        Log.Warning("[Menu] The start screen has no PLAY button to start the restarted round.");
    }

    /// <summary>The draw the bot made from the game's shared source, made again.</summary>
    public static void Draw() => Rng.Shared.NextUInt();
}
