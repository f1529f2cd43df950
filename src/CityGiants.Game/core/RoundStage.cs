namespace CityGiants.Game.Core;

/// <summary>
/// Where the folders below the round manager and the giants reach the round in play and the
/// player's giant. The round manager and the player's giant enter themselves when they wake and
/// leave when their scene goes; the restart flag outlives the reload it causes.
/// </summary>
public static class RoundStage
{
    /// <summary>The round manager of the current scene, or null when there is none.</summary>
    public static IRoundStage? Current { get; private set; }

    /// <summary>The player's giant of the current scene, or null when there is none.</summary>
    public static IPlayerGiant? Player { get; private set; }

    /// <summary>Set by the HUD's restart; the next timed start then sends no start event (the restart event went out).</summary>
    public static bool Restarted { get; set; }

    public static void Enter(IRoundStage stage) => Current = stage;

    public static void Leave(IRoundStage stage)
    {
        if (Current == stage)
        {
            Current = null;
        }
    }

    public static void Enter(IPlayerGiant player) => Player = player;

    public static void Leave(IPlayerGiant player)
    {
        if (Player == player)
        {
            Player = null;
        }
    }
}
