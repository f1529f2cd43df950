using CityGiants.Engine.Storage;

namespace CityGiants.Desktop.Replays;

/// <summary>
/// A session of play as a record: what it started from (game version, seed, tuning, stored
/// settings, screen), the frames the host handed the world, a checkpoint each game second of every
/// round, and each finished round's board as the headless runner prints it.
/// </summary>
internal sealed class ReplayRecord
{
    /// <summary>Version of the file layout; a file of another version is refused.</summary>
    public const int FORMAT_VERSION = 1;

    public required string GameVersion { get; init; }

    public required int Seed { get; init; }

    /// <summary>The city's tuning record as JSON.</summary>
    public required string Tuning { get; init; }

    /// <summary>The stored settings as the session found them, in their store's order.</summary>
    public required KeyValuePair<string, SettingValue>[] Settings { get; init; }

    public required int Width { get; init; }

    public required int Height { get; init; }

    public required float DpiScale { get; init; }

    /// <summary>"window" or "headless": where it was played.</summary>
    public required string Source { get; init; }

    /// <summary>The frame stream (see <see cref="FrameRecorder"/>).</summary>
    public required byte[] Frames { get; init; }

    public required int FrameCount { get; init; }

    public required ReplayCheckpoint[] Checkpoints { get; init; }

    /// <summary>Each finished round's lines: "round N", one row per giant, "reward: R", "money: M".</summary>
    public required string[][] Boards { get; init; }
}
