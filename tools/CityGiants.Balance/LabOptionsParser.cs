/*
 * Turns the argument list into a LabOptions record, or into null and a message. Parse walks the
 * arguments once, with Value and Int taking an option's value and moving the shared index past it.
 * Rules that join several options, such as a shard needing a seed, wait until the walk is over, so
 * the options may come in any order. A leading "merge" switches to a second grammar that takes
 * folders and --out and refuses the options for playing.
 */
using System.Globalization;
using CityGiants.Balance.Sweeps;

namespace CityGiants.Balance;

/// <summary>Reads the lab's command line; every mistake gets a message saying what was wrong.</summary>
internal static class LabOptionsParser
{
    /// <summary>
    /// The defaults quoted here are typed by hand and have to match the initial values in
    /// LabOptions: 100 rounds, the folder report and one worker per core.
    /// </summary>
    public const string Usage = """
        Usage: CityGiants.Balance [options]
               CityGiants.Balance merge FOLDER... --out FOLDER

        Plays rounds of the game headless on every core, with the game's own bot, and writes
        rounds.csv, timeline.csv, PNG figures, report.md and report.html.

          --rounds N            rounds to play (default 100)
          --tuning FILE         tuning file to play (default: the game's own GameVariables.json)
          --versus FILE         a second tuning: every round is played with both, and the report
                                puts A beside B with the difference and its 95% interval
          --upgrades LIST       the shop's upgrades at the start of every round, as factors
                                (1 = not bought, each purchase adds 0.1), e.g. money=1.5,speed=1.2;
                                names: money, speed, people
          --out FOLDER          where the report goes (default report)
          --seed N              the sweep's seed, from which every round's seed is drawn
                                (default: a fresh one, printed)
          --shard I/N           play only the I-th of N slices of the sweep (needs --seed); merge
                                the slices' folders afterwards with the merge command
          --workers N           worker processes (default: one per core)
          --help                show this text
        """;

    /// <summary>
    /// Null goes with a set error and a result with a null one. Parsing stops at the first mistake.
    /// An option given twice keeps its last value, whereas merge folders add up.
    /// </summary>
    public static LabOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new LabOptions();
        int start = 0;
        // Only the first argument can select merge; later on, the word is treated like any other
        // argument.
        if (args.Count > 0 && args[0] == "merge")
        {
            o = o with { IsMerge = true };
            start = 1;
        }
        var folders = new List<string>();
        bool outGiven = false;
        bool seedGiven = false;
        for (int i = start; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    // Returns at once, so later arguments and the checks after the loop are
                    // skipped. A mistake that stands before --help is still reported instead.
                    return o with { ShowHelp = true };
                case "--out":
                    if (!Value(args, ref i, out string outDir, out error))
                    {
                        return null;
                    }
                    o = o with { Out = outDir };
                    outGiven = true;
                    break;
                // The guard recurs on each option for playing: under merge the case does not
                // match, and the option falls to the default branch, which names what merge
                // accepts.
                case "--rounds" when !o.IsMerge:
                    if (!Int(args, ref i, 1, out int rounds, out error))
                    {
                        return null;
                    }
                    o = o with { Rounds = rounds };
                    break;
                case "--workers" when !o.IsMerge:
                    if (!Int(args, ref i, 1, out int workers, out error))
                    {
                        return null;
                    }
                    o = o with { Workers = workers };
                    break;
                case "--seed" when !o.IsMerge:
                    // The lowest int as minimum means no lower bound, so --seed -5 is accepted.
                    if (!Int(args, ref i, int.MinValue, out int seed, out error))
                    {
                        return null;
                    }
                    o = o with { Seed = seed };
                    seedGiven = true;
                    break;
                case "--tuning" when !o.IsMerge:
                    if (!Value(args, ref i, out string a, out error))
                    {
                        return null;
                    }
                    o = o with { Tuning = a };
                    break;
                case "--versus" when !o.IsMerge:
                    if (!Value(args, ref i, out string b, out error))
                    {
                        return null;
                    }
                    o = o with { Versus = b };
                    break;
                case "--upgrades" when !o.IsMerge:
                    if (!Value(args, ref i, out string list, out error))
                    {
                        return null;
                    }
                    // Here too a null result signals a mistake, with the message already in error.
                    Upgrades? upgrades = Upgrades.Parse(list, out error);
                    if (upgrades is null)
                    {
                        return null;
                    }
                    o = o with { Upgrades = upgrades };
                    break;
                case "--shard" when !o.IsMerge:
                    if (!Value(args, ref i, out string shard, out error))
                    {
                        return null;
                    }
                    if (!TryShard(shard, out int s, out int n))
                    {
                        error = $"--shard expects I/N with 1 <= I <= N, e.g. 2/8, got \"{shard}\".";
                        return null;
                    }
                    o = o with { Shard = s, Shards = n };
                    break;
                default:
                    // Under merge, whatever does not start with two dashes is a folder, even a
                    // name with a single dash. The break below leaves the switch, not the loop.
                    if (o.IsMerge && !arg.StartsWith("--", StringComparison.Ordinal))
                    {
                        folders.Add(arg);
                        break;
                    }
                    // When playing, a single dash is enough to be called an option: -x is an
                    // unknown option, while foo is an unexpected argument.
                    error = arg.StartsWith('-')
                        ? $"Unknown option \"{arg}\"{(o.IsMerge ? " for merge (it takes the slices' folders and --out)" : "")}. Run with --help to see the options."
                        : $"Unexpected argument \"{arg}\". Run with --help to see the options.";
                    return null;
            }
        }
        if (o.IsMerge)
        {
            if (folders.Count == 0)
            {
                error = "merge needs the folders of the slices to merge, e.g. merge report-1 report-2 --out report.";
                return null;
            }
            // Out has a default, so its value cannot show whether the option was given; hence the
            // separate flag.
            if (!outGiven)
            {
                error = "merge needs --out FOLDER for the merged report.";
                return null;
            }
            return o with { Merge = folders };
        }
        // Without a given seed each slice would draw its own, and their rounds could not be merged
        // as one sweep.
        if (o.Shards > 1 && !seedGiven)
        {
            error = "--shard needs --seed N, the same for every slice, so the slices play one sweep.";
            return null;
        }
        // Compares the final values, wherever --rounds and --shard stood: 8 slices of 5 rounds are
        // refused. An unsliced run passes, as Shards is then 1 and Rounds at least 1.
        if (o.Shards > o.Rounds)
        {
            error = $"--shard {o.Shard}/{o.Shards} would leave slices without rounds: {o.Rounds} rounds make at most {o.Rounds} slices.";
            return null;
        }
        return o;
    }

    /// <summary>
    /// Accepts plain digits on both sides of the first slash, without signs or spaces. 2/8 gives 2
    /// and 8; /8, 2/, 1/2/3, 0/8 and 9/8 are refused.
    /// </summary>
    private static bool TryShard(string text, out int shard, out int shards)
    {
        // Both are set first because the chain of conditions can stop before either TryParse has
        // assigned them.
        shard = shards = 0;
        int slash = text.IndexOf('/');
        return slash > 0
            && int.TryParse(text.AsSpan(0, slash), NumberStyles.None, CultureInfo.InvariantCulture, out shard)
            && int.TryParse(text.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out shards)
            && shards >= 1 && shard >= 1 && shard <= shards;
    }

    /// <summary>
    /// Moves i onto the value only on success, and the loop's own increment then steps past it. A
    /// following argument with two dashes counts as the next option, so --out --seed 5 reports that
    /// --out needs a value.
    /// </summary>
    private static bool Value(IReadOnlyList<string> args, ref int i, out string value, out string? error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{args[i]} needs a value.";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }

    private static bool Int(IReadOnlyList<string> args, ref int i, int min, out int value, out string? error)
    {
        value = 0;
        // Kept before Value moves i; afterwards args[i] would be the value, and the message would
        // name that as the option.
        string flag = args[i];
        if (!Value(args, ref i, out string text, out error))
        {
            return false;
        }
        // Numbers too large for an int fail here as well: --rounds 3000000000 gets the same
        // message as --rounds abc.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || value < min)
        {
            error = min == int.MinValue ? $"{flag} expects a whole number, got \"{text}\"." : $"{flag} expects a whole number of at least {min}, got \"{text}\".";
            return false;
        }
        return true;
    }
}
