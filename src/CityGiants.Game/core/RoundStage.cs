namespace CityGiants.Game.Core;

/// <summary>
/// Where the folders below the round manager and the giants reach the round in play and the
/// player's giant. The round manager and the player's giant enter themselves when they wake and
/// leave when their scene goes; the restart flag outlives the reload it causes.
/// </summary>
public static class RoundStage
{
    private static readonly GameVariables Defaults = new();

    /// <summary>The round manager of the current scene, or null when there is none.</summary>
    public static IRoundStage? Current { get; private set; }

    /// <summary>The scene's tuning record, or the defaults where the scene has no round manager.</summary>
    public static GameVariables Variables => Current?.Variables ?? Defaults;

    /// <summary>The player's giant of the current scene, or null when there is none.</summary>
    public static IPlayerGiant? Player { get; private set; }

    /// <summary>Set by the HUD's restart; the next timed start then sends no start event (the restart event went out).</summary>
    public static bool Restarted { get; set; }

    /// <summary>The round manager that woke last is the stage.</summary>
    public static void Enter(IRoundStage stage) => Current = stage;

    /// <summary>A manager that goes leaves the stage, unless a newer one took it already.</summary>
    public static void Leave(IRoundStage stage)
    {
        if (Current == stage)
        {
            Current = null;
        }
    }

    /// <summary>The player's giant that woke last is the player's.</summary>
    public static void Enter(IPlayerGiant player) => Player = player;

    /// <summary>A player's giant that goes leaves, unless a newer one took its place already.</summary>
    public static void Leave(IPlayerGiant player)
    {
        if (Player == player)
        {
            Player = null;
        }
    }
}
