namespace CityGiants.Desktop.Replays;

/// <summary>A file that cannot be replayed; the message says why in words a player can act on.</summary>
internal sealed class ReplayFileException(string message) : Exception(message);
