namespace CityGiants.Desktop.Replays;

/// <summary>Hears a <see cref="RoundWatch"/>: a checkpoint each game second and at a round's end, and the end itself.</summary>
internal interface ICheckpointSink
{
    void Checkpoint(in ReplayCheckpoint checkpoint);

    /// <summary>Round <paramref name="round"/> ended on its timer: the results screen shows its board.</summary>
    void RoundEnded(int round);
}
