namespace CityGiants.Desktop.Replays;

/// <summary>What the headless runner does in place of a player's click, kept in the record so a replay does the same.</summary>
internal enum ReplayHostAction : byte
{
    /// <summary>The start screen's play button.</summary>
    StartRound = 1,

    /// <summary>The results screen's "play again".</summary>
    Reload = 2,

    /// <summary>The round restarted from the pause menu (as the HUD's restart does).</summary>
    Restart = 3,

    /// <summary>Back to the start screen from the pause menu: the city reloads.</summary>
    QuitToStart = 4,

    /// <summary>The start screen's PLAY button clicked by the host (a restarted round begins at once).</summary>
    PressPlay = 5,
}
