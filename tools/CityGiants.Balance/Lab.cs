/*
 * Plays a sweep or merges slices already played; both paths end in Publish, which fills the report
 * folder. Run validates the tunings and the output folder, builds one job per round and tuning,
 * hands the jobs to a WorkerPool and polls it for failures and progress until its task ends. Merge
 * loads each slice's folder, checks that the slices belong to one sweep and pools their rounds.
 * Both return a process exit code; results go to output, while errors, warnings and progress go to
 * errors.
 */
using System.Diagnostics;
using CityGiants.Balance.Report;
using CityGiants.Balance.Rounds;
using CityGiants.Balance.Sweeps;
using CityGiants.Balance.Workers;
using CityGiants.Game.Core;

namespace CityGiants.Balance;

/// <summary>
/// The balance lab: checks everything it was given before a round runs, plays the sweep (or its
/// slice) on worker processes with a progress bar, and writes the tables and the report; or merges
/// slices played elsewhere into one report.
/// </summary>
internal sealed class Lab(TextWriter output, TextWriter errors)
{
    /// <summary>Exit code for a bad command line or input that cannot be used.</summary>
    public const int BAD_INPUT = 2;

    /// <summary>Exit code when the report was written but some rounds failed.</summary>
    public const int ROUNDS_FAILED = 1;

    /// <summary>How workers are started; tests put a stand-in here.</summary>
    public WorkerCommand Command { get; init; } = WorkerCommand.Game();

    /// <summary>Redraw the progress bar in place (a terminal) instead of a line per tenth.</summary>
    public bool Terminal { get; init; }

    /// <summary>Cancelled to stop early (Ctrl+C): the rounds in play finish and the report covers the rounds played.</summary>
    public CancellationToken Stop { get; init; }

    /// <summary>Where the game's own tuning file is.</summary>
    public string ShippedTuning { get; init; } = GameVariablesAsset.ShippedPath;

    public int Run(LabOptions o)
    {
        var tunings = new List<Tuning>();
        if (!AddTuning(tunings, o.Tuning) || (o.Versus is not null && !AddTuning(tunings, o.Versus)))
        {
            return BAD_INPUT;
        }
        // Two files in different folders can share a name, and the label is what the messages
        // print for a side. Comparing a/x.json with b/x.json gives A-x.json and B-x.json.
        if (tunings.Count == 2 && tunings[0].Label == tunings[1].Label)
        {
            tunings[0] = tunings[0] with { Label = "A-" + tunings[0].Label };
            tunings[1] = tunings[1] with { Label = "B-" + tunings[1].Label };
        }
        if (!Writable(o.Out))
        {
            return BAD_INPUT;
        }
        int seed = o.Seed ?? Random.Shared.Next();
        var sweep = new Sweep(seed, o.Rounds, o.Shard, o.Shards, tunings, o.Upgrades);
        // Seeds are drawn for the whole sweep, not just this slice, and looked up by the round's
        // number in the sweep. A slice therefore has to be given the full --rounds value, not its
        // own share.
        int[] seeds = Sweep.RoundSeeds(seed, o.Rounds);
        var jobs = new List<WorkerPool.Job>();
        for (int r = sweep.FirstRound; r < sweep.EndRound; r++)
        {
            // Both tunings get the same round number and seed, so A and B are compared on like
            // rounds. 100 rounds with a second tuning make 200 jobs, and the count printed below
            // is of jobs.
            foreach (Tuning t in tunings)
            {
                jobs.Add(new WorkerPool.Job(t, r, seeds[r]));
            }
        }
        // FirstRound counts from 0 and EndRound is exclusive, so only the first needs 1 added: 25
        // and 50 print as rounds 26 to 50.
        string slice = o.Shards > 1 ? $", slice {o.Shard} of {o.Shards} (rounds {sweep.FirstRound + 1} to {sweep.EndRound})" : "";
        output.WriteLine($"Sweep seed {seed} (give --seed {seed} to play the same rounds again){slice}.");
        output.WriteLine($"{jobs.Count} rounds of {string.Join(" and ", tunings.Select(t => t.Label))}, upgrades {o.Upgrades}, on {Math.Min(o.Workers, jobs.Count)} workers.");
        // Takes five jobs, not five rounds: with two tunings they span three rounds, and Distinct
        // drops the seeds that repeat within a round.
        output.WriteLine($"Round seeds: {string.Join(", ", jobs.Take(5).Select(j => j.Seed).Distinct())}{(jobs.Count > 5 ? ", … (all in rounds.csv)" : "")}.");

        string scratch = Path.Combine(Path.GetTempPath(), "citygiants-lab-" + Guid.NewGuid().ToString("N"));
        var pool = new WorkerPool(Command, scratch, o.Upgrades);
        var clock = Stopwatch.StartNew();
        var progress = new Progress(errors, Terminal, jobs.Count);
        using CancellationTokenRegistration stopping = Stop.Register(() =>
        {
            // Runs on the thread that cancels Stop, or at once during registration if Stop is
            // cancelled already. It only asks the pool to stop; the loop below still waits for the
            // pool's task to end.
            pool.Stop();
            errors.WriteLine();
            errors.WriteLine("Stopping: no new round starts; the report will cover the rounds played.");
        });
        try
        {
            Task run = pool.RunAsync(jobs, o.Workers);
            int told = 0;
            // Wait returns false after 250 ms without an end, so failures and progress are shown
            // about four times a second from this one thread.
            while (!run.Wait(250))
            {
                told = TellFailures(pool, told);
                progress.Show(pool.Done, clock.Elapsed.TotalSeconds);
            }
            run.GetAwaiter().GetResult();
            // Rounds can fail between the last poll and the end of the task; this call picks those
            // up before the bar is finished.
            TellFailures(pool, told);
            progress.Finish(pool.Done, clock.Elapsed.TotalSeconds);
        }
        finally
        {
            // Runs also when the pool throws, so the scratch folder does not outlive a broken run.
            TryDelete(scratch);
        }
        double wall = clock.Elapsed.TotalSeconds;
        RoundRecord[] rounds = [.. pool.Results];
        RoundFailure[] failures = [.. pool.Failures];
        // Failed rounds count as played, in the speed as in the number left over: 190 good and 10
        // failed in 50 s print 4.0 rounds per second.
        int played = rounds.Length + failures.Length;
        // The job count is passed only after an early stop; null means the run was not cut short.
        Publish(o.Out, sweep, rounds, failures, new ReportWriter.RunFacts(Math.Min(o.Workers, jobs.Count), wall, pool.Stopped ? jobs.Count : null));
        output.WriteLine($"{rounds.Length} rounds in {wall:0.0} s ({played / Math.Max(wall, 1e-9):0.0} rounds per second); {failures.Length} failed{(pool.Stopped ? $"; stopped early, {jobs.Count - played} not played" : "")}.");
        output.WriteLine($"Report: {Path.Combine(o.Out, ReportWriter.HTML)}");
        return failures.Length > 0 ? ROUNDS_FAILED : 0;
    }

    public int Merge(LabOptions o)
    {
        var slices = new List<(string Folder, Sweep Sweep)>();
        foreach (string folder in o.Merge)
        {
            Sweep? s = Sweep.Load(folder, out string? error);
            if (s is null)
            {
                errors.WriteLine($"error: {error}");
                return BAD_INPUT;
            }
            // Comparing with the first slice is enough, because each one accepted before was held
            // against it too.
            if (slices.Count > 0 && !slices[0].Sweep.SameSweepAs(s))
            {
                errors.WriteLine($"error: {folder} is a slice of another sweep than {slices[0].Folder} (its seed, rounds, slicing, tunings or upgrades differ); slices of one sweep only can be merged.");
                return BAD_INPUT;
            }
            // Find gives a default tuple when nothing matches, so a non-null Folder is what tells
            // a real twin from a miss.
            if (slices.Find(x => x.Sweep.Shard == s.Shard) is { Folder: not null } twin)
            {
                errors.WriteLine($"error: {folder} and {twin.Folder} are both slice {s.Shard} of {s.Shards}; give each slice once.");
                return BAD_INPUT;
            }
            slices.Add((folder, s));
        }
        if (!Writable(o.Out))
        {
            return BAD_INPUT;
        }
        var rounds = new List<RoundRecord>();
        var failures = new List<RoundFailure>();
        // Every folder is read into the same two lists before Publish writes anything, so an
        // unreadable slice stops the merge with no report begun.
        foreach ((string folder, _) in slices)
        {
            if (!RoundTables.Read(folder, rounds, failures, out string? error))
            {
                errors.WriteLine($"error: {error}");
                return BAD_INPUT;
            }
        }
        // Relies on at least one folder having been given, which the command-line parser enforces
        // for merge.
        Sweep first = slices[0].Sweep;
        // Shards are numbered from 1: given slices 1 and 3 of 4, this yields 2 and 4. Gaps only
        // cause a warning.
        int[] missing = [.. Enumerable.Range(1, first.Shards).Where(i => !slices.Exists(x => x.Sweep.Shard == i))];
        if (missing.Length > 0)
        {
            errors.WriteLine($"warning: slices {string.Join(", ", missing)} of {first.Shards} are missing; the report covers the slices given.");
        }
        // A complete set is saved as slice 1 of 1, that is, as a whole sweep. An incomplete one
        // keeps the first slice's numbering, so it does not pass for whole.
        Sweep merged = missing.Length == 0 ? first with { Shard = 1, Shards = 1 } : first;
        // Null because a merge has no worker count or playing time of its own to report.
        Publish(o.Out, merged, rounds, failures, null);
        output.WriteLine($"Merged {slices.Count} slices: {rounds.Count} rounds, {failures.Count} failed.");
        output.WriteLine($"Report: {Path.Combine(o.Out, ReportWriter.HTML)}");
        return 0;
    }

    /// <summary>
    /// Shared by Run and Merge so that both leave the same kinds of output in the folder, including
    /// the sweep description and round tables.
    /// </summary>
    private void Publish(string folder, Sweep sweep, IReadOnlyList<RoundRecord> rounds, IReadOnlyList<RoundFailure> failures, ReportWriter.RunFacts? run)
    {
        RoundTables.Write(folder, rounds, failures);
        sweep.Save(folder);
        // The stored settings a replay of one of these rounds starts from.
        sweep.Upgrades.WriteTo(folder);
        ReportWriter.Write(folder, sweep, rounds, failures, run);
    }

    /// <summary>
    /// The argument told is the number of failures already reported; the caller passes the returned
    /// count back in on its next poll.
    /// </summary>
    private int TellFailures(WorkerPool pool, int told)
    {
        RoundFailure[] all = [.. pool.Failures];
        if (all.Length <= told)
        {
            return told;
        }
        foreach (RoundFailure f in all.OrderBy(f => f.Round).Skip(told))
        {
            // In a terminal the progress bar is redrawn in place, so a line break first keeps the
            // message off the bar's line.
            if (Terminal)
            {
                errors.WriteLine();
            }
            errors.WriteLine($"round {f.Round + 1} ({f.Tuning}, seed {f.Seed}) failed: {f.Reason}");
        }
        return all.Length;
    }

    // A tuning file is played as written or not at all: the game would replace a bad value by its
    // default, or skip a misspelt field, and the sweep would quietly measure another tuning.
    private bool AddTuning(List<Tuning> tunings, string? file)
    {
        string path = file ?? ShippedTuning;
        List<GameVariablesAsset.Problem> problems = GameVariablesAsset.Check(path, out _);
        if (problems.Count > 0)
        {
            // Lists every problem found, so a file with several mistakes can be mended in one go.
            foreach (GameVariablesAsset.Problem p in problems)
            {
                errors.WriteLine($"error: tuning {path}: {p.Message}");
            }
            errors.WriteLine("error: no round was played; mend the tuning file and run again.");
            return false;
        }
        // A null path marks the game's own tuning. A given file keeps its full path, which no
        // longer depends on the working directory, and its text is read here, ahead of the rounds.
        tunings.Add(new Tuning(file is null ? Tuning.SHIPPED : Path.GetFileName(file), file is null ? null : Path.GetFullPath(file), File.ReadAllText(path)));
        return true;
    }

    /// <summary>
    /// Tries a real write, because creating a folder that already exists succeeds even where files
    /// cannot be written. It runs before the long work, so a bad path costs no played rounds; the
    /// folder stays behind, the probe file does not.
    /// </summary>
    private bool Writable(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, ".balance-write-test");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"error: cannot write the report to {folder}: {e.Message} No round was played.");
            return false;
        }
    }

    /// <summary>
    /// Swallows the usual file errors because it is called from a finally block, where a new
    /// exception would replace the one already on its way out. The folder may also never have been
    /// created.
    /// </summary>
    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
