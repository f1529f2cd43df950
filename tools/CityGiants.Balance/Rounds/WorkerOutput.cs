using System.Globalization;

namespace CityGiants.Balance.Rounds;

/// <summary>
/// Reads what a worker (the game's --serve-rounds) prints about one round: its "giant" and
/// "second" lines until "done", or "failed" with a reason. Other lines (the game's own warnings)
/// are not the lab's business and are skipped.
/// </summary>
internal sealed class WorkerOutput
{
    private readonly List<GiantRow> _giants = [];
    private readonly List<(int Second, int Giant, int XP, int Level, int People, int Buildings)> _samples = [];
    private int _seed;

    /// <summary>Starts listening for the round of <paramref name="seed"/>.</summary>
    public void Begin(int seed)
    {
        _seed = seed;
        _giants.Clear();
        _samples.Clear();
    }

    /// <summary>
    /// Takes one line. Returns true when the round is over: then either <paramref name="round"/> is
    /// the finished round or <paramref name="failure"/> says why there is none.
    /// </summary>
    public bool Take(string line, string tuning, int roundIndex, out RoundRecord? round, out string? failure)
    {
        round = null;
        failure = null;
        string[] f = line.Split('\t');
        if (f.Length < 2 || Int(f[1]) is not int seed || seed != _seed)
        {
            return false;
        }
        switch (f[0])
        {
            case "giant" when f.Length == 14:
                _giants.Add(new GiantRow(Int(f[2]) ?? -1, Int(f[3]) ?? 0, f[4], f[5] == "1", Int(f[6]) ?? 0, Int(f[7]) ?? 0, Int(f[8]) ?? 0,
                    Int(f[9]) ?? 0, Int(f[10]) ?? 0, Int(f[11]) ?? 0, Int(f[12]) ?? 0, Int(f[13]) ?? 0));
                return false;
            case "second" when f.Length == 8:
                _samples.Add((Int(f[2]) ?? 0, Int(f[3]) ?? 0, Int(f[4]) ?? 0, Int(f[5]) ?? 0, Int(f[6]) ?? 0, Int(f[7]) ?? 0));
                return false;
            case "failed":
                failure = f.Length > 2 ? f[2] : "the worker gave no reason";
                return true;
            case "done":
                round = Build(tuning, roundIndex, out failure);
                return true;
            default:
                return false;
        }
    }

    private RoundRecord? Build(string tuning, int roundIndex, out string? failure)
    {
        failure = null;
        if (!_giants.Exists(g => g.IsPlayer) || _giants.Exists(g => g.Giant < 0))
        {
            failure = "the worker's results had no player";
            return null;
        }
        int giantCount = 0;
        int seconds = 0;
        foreach (GiantRow g in _giants)
        {
            giantCount = Math.Max(giantCount, g.Giant + 1);
        }
        foreach (var s in _samples)
        {
            giantCount = Math.Max(giantCount, s.Giant + 1);
            seconds = Math.Max(seconds, s.Second + 1);
        }
        var round = new RoundRecord(tuning, roundIndex, _seed, [.. _giants.OrderBy(g => g.Place)], giantCount, seconds);
        foreach (var s in _samples)
        {
            if (s.Giant < 0 || s.Second < 0)
            {
                continue;
            }
            int i = round.At(s.Giant, s.Second);
            round.XP[i] = s.XP;
            round.Level[i] = s.Level;
            round.People[i] = s.People;
            round.Buildings[i] = s.Buildings;
        }
        return round;
    }

    private static int? Int(string s) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : null;
}
