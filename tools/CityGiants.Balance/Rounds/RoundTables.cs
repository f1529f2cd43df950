/*
 * Saves a sweep's results as three CSV tables and rebuilds the same kind of records from them.
 * Write sorts the rounds once and uses that order for both rounds.csv and timeline.csv. Read
 * passes each table through ReadTable, which checks header and field count and hands each row to a
 * callback; the rows are gathered by tuning and round index, and only when all three tables have
 * been read are they joined into RoundRecords. The header constants tie both directions together.
 */
using System.Globalization;

namespace CityGiants.Balance.Rounds;

/// <summary>
/// The sweep's results as the designers open them: rounds.csv (one row per giant per round),
/// timeline.csv (one row per giant per game second) and failures.csv (rounds that gave no result),
/// written in round order, and read back for a merge.
/// </summary>
internal static class RoundTables
{
    public const string ROUNDS = "rounds.csv";
    public const string TIMELINE = "timeline.csv";
    public const string FAILURES = "failures.csv";

    /// <summary>
    /// Read compares the headers exactly and then picks fields by position, so a changed column
    /// also needs changes to the rows in Write and to the field counts and indices in Read.
    /// </summary>
    public const string ROUNDS_HEADER = "tuning,round,seed,place,giant,name,player,level,xp,feed,people_eaten,buildings_felled,fights_won,fights_lost,reward";
    public const string TIMELINE_HEADER = "tuning,round,seed,second,giant,xp,level,people_eaten,buildings_felled";
    public const string FAILURES_HEADER = "tuning,round,seed,reason";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The folder must already exist; tables already in it are overwritten.
    /// </summary>
    public static void Write(string folder, IEnumerable<RoundRecord> rounds, IEnumerable<RoundFailure> failures)
    {
        // Ordinal order does not depend on the machine's culture. The array is kept because two
        // tables walk it.
        RoundRecord[] ordered = [.. rounds.OrderBy(r => r.Tuning, StringComparer.Ordinal).ThenBy(r => r.Round)];
        using (var w = new StreamWriter(Path.Combine(folder, ROUNDS)))
        {
            w.WriteLine(ROUNDS_HEADER);
            foreach (RoundRecord r in ordered)
            {
                string head = string.Create(Inv, $"{Csv.Field(r.Tuning)},{r.Round},{r.Seed}");
                foreach (GiantRow g in r.Giants)
                {
                    // Only the player's row carries a reward; the others leave the last field
                    // empty, which Read turns into 0.
                    w.WriteLine(string.Create(Inv,
                        $"{head},{g.Place},{g.Giant},{Csv.Field(g.Name)},{(g.IsPlayer ? 1 : 0)},{g.Level},{g.XP},{g.Feed},{g.People},{g.Buildings},{g.Won},{g.Lost},{(g.IsPlayer ? g.Reward.ToString(Inv) : "")}"));
                }
            }
        }
        using (var w = new StreamWriter(Path.Combine(folder, TIMELINE)))
        {
            w.WriteLine(TIMELINE_HEADER);
            foreach (RoundRecord r in ordered)
            {
                string head = string.Create(Inv, $"{Csv.Field(r.Tuning)},{r.Round},{r.Seed}");
                for (int t = 0; t < r.Seconds; t++)
                {
                    for (int g = 0; g < r.GiantCount; g++)
                    {
                        int i = r.At(g, t);
                        // A sample with both values at -1 means the giant is gone, so no row is
                        // written. Nothing is lost by this, as a new RoundRecord starts with -1
                        // everywhere.
                        if (r.XP[i] >= 0 || r.Level[i] >= 0)
                        {
                            w.WriteLine(string.Create(Inv, $"{head},{t},{g},{r.XP[i]},{r.Level[i]},{r.People[i]},{r.Buildings[i]}"));
                        }
                    }
                }
            }
        }
        using (var w = new StreamWriter(Path.Combine(folder, FAILURES)))
        {
            w.WriteLine(FAILURES_HEADER);
            foreach (RoundFailure f in failures.OrderBy(f => f.Tuning, StringComparer.Ordinal).ThenBy(f => f.Round))
            {
                w.WriteLine(string.Create(Inv, $"{Csv.Field(f.Tuning)},{f.Round},{f.Seed},{Csv.Field(f.Reason)}"));
            }
        }
    }

    /// <summary>Reads the three tables of <paramref name="folder"/>; a damaged line stops the read with <paramref name="error"/> naming it.</summary>
    public static bool Read(string folder, List<RoundRecord> rounds, List<RoundFailure> failures, out string? error)
    {
        // Results are added to the caller's lists without clearing them, so several folders can be
        // read into the same pair. When false is returned, rounds is untouched, but failures may
        // already hold rows read before the error.
        error = null;
        var giants = new Dictionary<(string, int), (int Seed, List<GiantRow> Rows)>();
        var samples = new Dictionary<(string, int), List<int[]>>();
        try
        {
            // The || chain stops at the first table that fails, so error keeps that table's
            // message.
            if (!ReadTable(Path.Combine(folder, ROUNDS), ROUNDS_HEADER, 15, f =>
                {
                    var key = (f[0], I(f[1]));
                    if (!giants.TryGetValue(key, out var entry))
                    {
                        entry = (I(f[2]), []);
                        giants[key] = entry;
                    }
                    // The table has place before giant while GiantRow takes giant first, hence
                    // f[4] ahead of f[3].
                    entry.Rows.Add(new GiantRow(I(f[4]), I(f[3]), f[5], f[6] == "1", I(f[7]), I(f[8]), I(f[9]), I(f[10]), I(f[11]), I(f[12]), I(f[13]), f[14].Length == 0 ? 0 : I(f[14])));
                }, out error)
                || !ReadTable(Path.Combine(folder, TIMELINE), TIMELINE_HEADER, 9, f =>
                {
                    var key = (f[0], I(f[1]));
                    if (!samples.TryGetValue(key, out var list))
                    {
                        list = [];
                        samples[key] = list;
                    }
                    list.Add([I(f[3]), I(f[4]), I(f[5]), I(f[6]), I(f[7]), I(f[8])]);
                }, out error)
                || !ReadTable(Path.Combine(folder, FAILURES), FAILURES_HEADER, 4, f => failures.Add(new RoundFailure(f[0], I(f[1]), I(f[2]), f[3])), out error))
            {
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
        foreach (((string tuning, int index), (int seed, List<GiantRow> rows)) in giants)
        {
            // A round without timeline rows is still kept, with zero seconds and empty sample
            // arrays.
            List<int[]> own = samples.GetValueOrDefault((tuning, index)) ?? [];
            // Giants and seconds both count from 0, so each size is the highest number seen plus
            // one: a last sample at second 59 gives 60 seconds. The timeline can raise the giant
            // count too, since a giant may have samples but no leaderboard row.
            int giantCount = rows.Max(g => g.Giant) + 1;
            int seconds = 0;
            foreach (int[] s in own)
            {
                seconds = Math.Max(seconds, s[0] + 1);
                giantCount = Math.Max(giantCount, s[1] + 1);
            }
            var round = new RoundRecord(tuning, index, seed, [.. rows.OrderBy(g => g.Place)], giantCount, seconds);
            foreach (int[] s in own)
            {
                // The sizes found above keep this index in range: with 60 seconds, giant 2 at
                // second 5 lands at 2 * 60 + 5 = 125. Slots without a row stay -1.
                int i = round.At(s[1], s[0]);
                round.XP[i] = s[2];
                round.Level[i] = s[3];
                round.People[i] = s[4];
                round.Buildings[i] = s[5];
            }
            rounds.Add(round);
        }
        return true;
    }

    /// <summary>
    /// Returns false with error set on a bad header, field count or number format; file errors are
    /// thrown on to Read, which catches them.
    /// </summary>
    private static bool ReadTable(string path, string header, int fields, Action<List<string>> take, out string? error)
    {
        error = null;
        using var r = new StreamReader(path);
        string? first = r.ReadLine();
        // An empty file gives null here and so fails like a wrong header.
        if (first != header)
        {
            error = $"{path} does not start with the header {header}";
            return false;
        }
        int number = 1;
        string? line;
        while ((line = r.ReadLine()) is not null)
        {
            number++;
            if (line.Length == 0)
            {
                continue;
            }
            List<string> f = Csv.Split(line);
            if (f.Count != fields)
            {
                error = $"{path}, line {number}: expected {fields} fields, found {f.Count}";
                return false;
            }
            try
            {
                take(f);
            }
            catch (FormatException)
            {
                error = $"{path}, line {number}: a number is not a whole number";
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Accepts a sign, as samples can be -1, but no spaces, decimals or thousands separators; those
    /// raise the FormatException that ReadTable reports.
    /// </summary>
    private static int I(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, Inv);
}
