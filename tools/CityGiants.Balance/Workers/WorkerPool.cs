using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using CityGiants.Balance.Rounds;
using CityGiants.Balance.Sweeps;

namespace CityGiants.Balance.Workers;

/// <summary>
/// Plays a sweep's rounds on worker processes, each one the game's headless runner serving rounds
/// (the game keeps class-level state, so workers are processes, not threads). Every worker slot
/// takes the next round of its tuning, sends the seed and reads the results; a worker that dies or
/// hangs costs only the round it was playing, which is reported with its seed, and a fresh worker
/// takes its place.
/// </summary>
internal sealed class WorkerPool(WorkerCommand command, string scratchFolder, Upgrades upgrades)
{
    /// <summary>A worker silent this long on one round is taken to hang and is stopped.</summary>
    public TimeSpan RoundTimeout { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>A slot whose fresh workers die this many times in a row without a result gives up.</summary>
    public const int MAX_FRESH_DEATHS = 3;

    /// <summary>Longest wait for a worker whose output ended to exit and finish its error output.</summary>
    private const int ENDING_GRACE_MS = 10_000;

    /// <summary>Lines of a worker's error output kept for the report of its death.</summary>
    private const int KEPT_ERROR_LINES = 12;

    /// <summary>One round to play: a tuning, the round's place in the sweep and its seed.</summary>
    internal sealed record Job(Tuning Tuning, int Round, int Seed);

    private int _done;
    private volatile bool _stopping;

    /// <summary>Rounds finished so far, with or without a result.</summary>
    public int Done => Volatile.Read(ref _done);

    public ConcurrentBag<RoundRecord> Results { get; } = [];

    public ConcurrentBag<RoundFailure> Failures { get; } = [];

    /// <summary>No round is started after this; rounds in play finish, and one cut short by the stop is dropped, not failed.</summary>
    public void Stop() => _stopping = true;

    public bool Stopped => _stopping;

    /// <summary>Plays every job on <paramref name="workers"/> slots in all, shared out between the tunings.</summary>
    public async Task RunAsync(IReadOnlyList<Job> jobs, int workers)
    {
        var byTuning = jobs.GroupBy(j => j.Tuning.Label).ToList();
        var slots = new List<Task>();
        int perTuning = Math.Max(1, (int)Math.Ceiling(workers / (double)Math.Max(1, byTuning.Count)));
        foreach (var group in byTuning)
        {
            var queue = new ConcurrentQueue<Job>(group);
            Tuning tuning = group.First().Tuning;
            for (int k = 0; k < Math.Min(perTuning, queue.Count); k++)
            {
                string dataDir = Path.Combine(scratchFolder, $"worker-{slots.Count + 1}");
                upgrades.WriteTo(dataDir);
                slots.Add(Task.Run(() => RunSlotAsync(queue, tuning, dataDir)));
            }
        }
        await Task.WhenAll(slots);
    }

    private async Task RunSlotAsync(ConcurrentQueue<Job> queue, Tuning tuning, string dataDir)
    {
        Worker? worker = null;
        int freshDeaths = 0;
        var output = new WorkerOutput();
        try
        {
            while (!_stopping && queue.TryDequeue(out Job? job))
            {
                string? failure;
                bool gone;
                bool fresh = worker is null || worker.RoundsPlayed == 0;
                try
                {
                    worker ??= Worker.Start(command, command.Arguments(tuning.File, dataDir));
                    (failure, gone) = await PlayAsync(worker, job, output);
                }
                catch (System.ComponentModel.Win32Exception e)
                {
                    (failure, gone) = ($"cannot start the worker {command.FileName}: {e.Message}", true);
                }
                if (failure is null && worker is not null)
                {
                    worker.RoundsPlayed++;
                    freshDeaths = 0;
                    continue;
                }
                failure ??= "the worker gave no result";
                if (_stopping)
                {
                    // Ctrl+C reaches the workers too: a round cut short by the stop is not the game's fault.
                    break;
                }
                Failures.Add(new RoundFailure(job.Tuning.Label, job.Round, job.Seed, failure));
                Interlocked.Increment(ref _done);
                if (gone)
                {
                    worker?.Dispose();
                    worker = null;
                    if (fresh && ++freshDeaths >= MAX_FRESH_DEATHS)
                    {
                        // A worker that cannot play even one round will not play the rest: give them back as failures.
                        while (queue.TryDequeue(out Job? left))
                        {
                            Failures.Add(new RoundFailure(left.Tuning.Label, left.Round, left.Seed, $"not played: {MAX_FRESH_DEATHS} fresh workers in a row died ({failure})"));
                            Interlocked.Increment(ref _done);
                        }
                    }
                }
            }
        }
        finally
        {
            worker?.Close();
            worker?.Dispose();
        }
    }

    // The round's failure (null when its results came in), and whether the worker is gone with it.
    private async Task<(string? Failure, bool Gone)> PlayAsync(Worker worker, Job job, WorkerOutput output)
    {
        output.Begin(job.Seed);
        using var deadline = new CancellationTokenSource(RoundTimeout);
        try
        {
            await worker.Input.WriteLineAsync(job.Seed.ToString(CultureInfo.InvariantCulture));
            await worker.Input.FlushAsync();
            while (true)
            {
                string? line = await worker.Output.ReadLineAsync(deadline.Token);
                if (line is null)
                {
                    return (worker.DeathReport(), true);
                }
                if (output.Take(line, job.Tuning.Label, job.Round, out RoundRecord? round, out string? failure))
                {
                    if (round is not null)
                    {
                        Results.Add(round);
                        Interlocked.Increment(ref _done);
                    }
                    return (failure, false);
                }
            }
        }
        catch (OperationCanceledException)
        {
            worker.Kill();
            return ($"the worker gave no result for {RoundTimeout.TotalSeconds:0} s and was stopped", true);
        }
        catch (IOException)
        {
            // The pipe broke: the worker is gone.
            return (worker.DeathReport(), true);
        }
    }

    /// <summary>One worker process and the last lines of its error output.</summary>
    private sealed class Worker : IDisposable
    {
        private readonly Process _process;
        private readonly Queue<string> _errors = new();

        private Worker(Process process) => _process = process;

        public StreamWriter Input => _process.StandardInput;

        public StreamReader Output => _process.StandardOutput;

        public int RoundsPlayed { get; set; }

        // Set once the error output has ended and every line of it has been kept. Never disposed:
        // the last callback may come after the worker is.
        private readonly ManualResetEventSlim _errorsEnded = new(false);

        // A worker whose output ended is on its way out; give it a while to say how it ended. The
        // wait only guards against one that closed its output and lives on: a timed wait for the
        // exit does not wait for the last error lines, so their end is awaited on its own.
        private bool Ended()
        {
            try
            {
                bool exited = _process.WaitForExit(ENDING_GRACE_MS);
                _errorsEnded.Wait(ENDING_GRACE_MS);
                return exited;
            }
            catch (InvalidOperationException)
            {
                return true;
            }
        }

        public static Worker Start(WorkerCommand command, IReadOnlyList<string> args)
        {
            var info = new ProcessStartInfo(command.FileName)
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (string a in args)
            {
                info.ArgumentList.Add(a);
            }
            var process = new Process { StartInfo = info };
            var worker = new Worker(process);
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null)
                {
                    worker._errorsEnded.Set();
                    return;
                }
                lock (worker._errors)
                {
                    worker._errors.Enqueue(e.Data);
                    if (worker._errors.Count > KEPT_ERROR_LINES)
                    {
                        worker._errors.Dequeue();
                    }
                }
            };
            process.Start();
            process.BeginErrorReadLine();
            return worker;
        }

        public string DeathReport()
        {
            string code = Ended() ? $"exit code {_process.ExitCode}" : "still running";
            string said;
            lock (_errors)
            {
                // Worth reading: the lines that say what went wrong, not a whole stack trace.
                said = string.Join(" | ", _errors.Where(l => !l.TrimStart().StartsWith("at ", StringComparison.Ordinal)).Take(4));
            }
            return said.Length == 0 ? $"the worker died ({code})" : $"the worker died ({code}): {said}";
        }

        public void Kill()
        {
            try
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
            }
        }

        /// <summary>No more seeds: the worker ends by itself.</summary>
        public void Close()
        {
            try
            {
                _process.StandardInput.Close();
                if (!_process.WaitForExit(30_000))
                {
                    Kill();
                }
            }
            catch (Exception e) when (e is IOException or InvalidOperationException)
            {
            }
        }

        public void Dispose() => _process.Dispose();
    }
}
