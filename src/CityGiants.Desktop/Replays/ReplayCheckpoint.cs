using CityGiants.Game.Round;

namespace CityGiants.Desktop.Replays;

/// <summary>Where a round stood after frame <paramref name="Frame"/>: at a whole game second of round <paramref name="Round"/>, or at its end (<see cref="END"/>).</summary>
internal readonly record struct ReplayCheckpoint(int Frame, int Round, int Second, RoundCheckpoint State)
{
    /// <summary>The second of the checkpoint taken when a round ends.</summary>
    public const int END = -1;

    /// <summary>"round 2, second 17" or "round 2, its end".</summary>
    public string Where => Second == END ? $"round {Round}, at its end" : $"round {Round}, game second {Second}";
}
