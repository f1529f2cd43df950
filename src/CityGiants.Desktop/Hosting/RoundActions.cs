using CityGiants.Desktop.Replays;
using CityGiants.Game.Screens;

namespace CityGiants.Desktop.Hosting;

/// <summary>
/// What the menu's round choices do to the game. Restart is the HUD's restart (the restart event,
/// no start event for the next round, the city reloaded through the loading scene) followed by
/// PLAY once the new start screen is up; quitting to the start screen is the results screen's
/// reload. Each goes through <see cref="HostActions"/>, so a recorded round replays them.
/// </summary>
internal sealed class RoundActions
{
    /// <summary>Told of each action, when the round is being recorded.</summary>
    public FrameRecorder? Recorder { get; set; }

    /// <summary>A restarted round waits to be started on the next start screen.</summary>
    public bool PlayPending { get; private set; }

    /// <summary>Restarts the round as the HUD's RESTART does; false when there is no round to restart.</summary>
    public bool Restart()
    {
        if (GameUIManager.Instance is not { IsDestroyed: false })
        {
            return false;
        }
        HostActions.Perform(ReplayHostAction.Restart, Recorder);
        PlayPending = true;
        return true;
    }

    /// <summary>Back to the start screen: the city is reloaded, nothing is started.</summary>
    public void QuitToStart()
    {
        PlayPending = false;
        HostActions.Perform(ReplayHostAction.QuitToStart, Recorder);
    }

    /// <summary>After a world step: presses PLAY on the reloaded start screen of a restart.</summary>
    public void AfterStep()
    {
        if (!PlayPending || !RoundView.OnStartScreen)
        {
            return;
        }
        PlayPending = false;
        HostActions.Perform(ReplayHostAction.PressPlay, Recorder);
    }
}
