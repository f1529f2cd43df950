using System.Globalization;
using CityGiants.Engine.Diagnostics;

namespace CityGiants.Desktop.Replays;

/// <summary>
/// Where the window keeps the records of its rounds: each finished round's record goes to
/// <c>replays/</c> in the data folder (the last <see cref="KEPT"/> kept, the oldest removed first),
/// or to the one file of --record.
/// </summary>
internal static class RoundRecords
{
    /// <summary>Records kept in the data folder.</summary>
    public const int KEPT = 20;

    public const string FOLDER = "replays";

    /// <summary>Saves <paramref name="record"/>; a failure is logged and play goes on.</summary>
    public static void Save(ReplayRecord record, string? chosenPath, string dataFolder)
    {
        try
        {
            if (chosenPath is not null)
            {
                ReplayFile.Save(record, chosenPath);
                Log.Debug($"[Replays] Recorded {record.Boards.Length} round(s) to {chosenPath}.");
                return;
            }
            string folder = Path.Combine(dataFolder, FOLDER);
            string name = string.Create(CultureInfo.InvariantCulture, $"round-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{record.Boards.Length}{ReplayFile.EXTENSION}");
            string path = Path.Combine(folder, name);
            ReplayFile.Save(record, path);
            Log.Debug($"[Replays] Recorded the round to {path}.");
            Prune(folder, KEPT);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"[Replays] Could not save the round's record: {e.Message}");
        }
    }

    /// <summary>Removes the oldest records in <paramref name="folder"/> until <paramref name="kept"/> are left; names sort by time.</summary>
    public static void Prune(string folder, int kept)
    {
        string[] records = Directory.GetFiles(folder, "*" + ReplayFile.EXTENSION);
        Array.Sort(records, StringComparer.Ordinal);
        for (int i = 0; i < records.Length - kept; i++)
        {
            File.Delete(records[i]);
        }
    }
}
