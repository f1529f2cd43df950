namespace CityGiants.Desktop.Replays;

/// <summary>What the headless runner does in place of a player's click, kept in the record so a replay does the same.</summary>
internal enum ReplayHostAction : byte
{
    /// <summary>The start screen's play button.</summary>
    StartRound = 1,

    /// <summary>The results screen's "play again".</summary>
    Reload = 2,
}
