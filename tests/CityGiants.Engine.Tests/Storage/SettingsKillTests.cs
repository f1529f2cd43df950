/*
 * Checks that a process killed in the middle of saving does not corrupt the settings. Several
 * lanes run side by side, each with its own folder, and in each run RunAndKill starts the writer,
 * follows its output and kills it. The lane then reloads the settings and compares them with the
 * last value the writer reported and with what the run before had left. Problems are collected in
 * a shared list under a lock and asserted once all lanes are done, so one bad run does not hide
 * the others.
 */
using System.Diagnostics;
using System.Globalization;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Storage;

namespace CityGiants.Engine.Tests.Storage;

/// <summary>
/// Kills a process that flushes the settings over and over, at random moments, and checks after
/// every kill that the settings load and hold the last value the writer reported flushed, or the
/// one it was flushing when it died.
/// </summary>
public sealed class SettingsKillTests : IDisposable
{
    private const int Lanes = 4;
    private const int KillsPerLane = 15;

    public SettingsKillTests() => Log.ClearSinks();

    public void Dispose() => Log.ClearSinks();

    [Fact]
    public void Every_reload_after_a_kill_holds_the_last_flushed_value_or_the_one_under_way()
    {
        // On Windows the test returns here and passes without having killed anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var failures = new List<string>();
        int kills = 0;
        Parallel.For(0, Lanes, lane =>
        {
            using var folder = new TempFolder();
            // Random is not safe to share between threads, so each lane has its own. The seed
            // differs by lane, which gives each one other draws.
            var random = new Random(1000 + lane);
            // The folder starts empty, so the first writer has to report that it started from 0.
            int loaded = 0;
            for (int run = 0; run < KillsPerLane; run++)
            {
                (int reported, int started) = RunAndKill(folder.Path, random);
                var store = FileSettingsStore.Open(folder.Path);
                int value = store.GetInt("Counter");
                float half = store.GetFloat("Half");
                List<string> aside = folder.Names().FindAll(n => n.Contains(FileSettingsStore.UnreadableLabel));
                // The lanes run on several threads, and this lock guards both the list and the
                // kill counter.
                lock (failures)
                {
                    kills++;
                    // The writer is a new process reading the same folder, so it must start from
                    // the very value that the last reload here saw.
                    if (started != loaded)
                    {
                        failures.Add($"lane {lane} run {run}: writer started from {started}, last reload held {loaded}");
                    }
                    // If 7 was the last value reported, the writer may have died before, during or
                    // just after the flush of 8, so 7 and 8 are both right. A 6 would be a lost
                    // save.
                    if (value != reported && value != reported + 1)
                    {
                        failures.Add($"lane {lane} run {run}: reported {reported} flushed, reload holds {value}");
                    }
                    // Both keys are written by one flush, so a mismatch would mean a file mixed
                    // from two saves. Zero is left out, as nothing may have been flushed yet.
                    if (value > 0 && half != value * 0.5f)
                    {
                        failures.Add($"lane {lane} run {run}: Counter {value} but Half {half}");
                    }
                    if (aside.Count > 0)
                    {
                        failures.Add($"lane {lane} run {run}: a flush left an unreadable file: {string.Join(", ", aside)}");
                    }
                }
                loaded = value;
            }
        });

        Assert.Equal(Lanes * KillsPerLane, kills);
        Assert.Empty(failures);
    }

    // Starts the writer, lets it flush a random number of times, kills it (SIGKILL) a random moment
    // later; returns the last value it reported flushed and the value it started from.
    private static (int Reported, int Started) RunAndKill(string folder, Random random)
    {
        using Process writer = StartWriter(folder);
        // A writer that hangs silent would block the reads below for ever; this kill ends them.
        using var hangGuard = new Timer(_ => KillQuietly(writer), null, TimeSpan.FromMinutes(5), Timeout.InfiniteTimeSpan);
        // -1 means that no line has been read yet. The start line sets both values, so a kill
        // before the first flush reports the starting value.
        int started = -1;
        int reported = -1;
        // Draws 0 to 11. With 0 the kill comes soon after the start line.
        int flushesBeforeKill = random.Next(0, 12);
        int flushesSeen = 0;
        string? line;
        while ((line = writer.StandardOutput.ReadLine()) is not null)
        {
            int value = ParseLine(line, out bool isStart);
            if (isStart)
            {
                started = reported = value;
            }
            else
            {
                reported = value;
                flushesSeen++;
            }
            // Even with a draw of 0 the loop waits for the start line; otherwise there would be no
            // value to compare the reload with.
            if (started >= 0 && flushesSeen >= flushesBeforeKill)
            {
                break;
            }
        }
        // A short spin of random length moves the kill to different points within a flush, far
        // finer than a sleep could.
        Thread.SpinWait(random.Next(0, 200_000));
        writer.Kill();
        // Lines written before the kill are still in the pipe.
        while ((line = writer.StandardOutput.ReadLine()) is not null)
        {
            int value = ParseLine(line, out bool isStart);
            if (isStart)
            {
                started = value;
            }
            reported = value;
        }
        writer.WaitForExit();
        // A writer that ends before printing its start line closes its output, which ends the
        // loops with started still at -1. Its error output then gives the reason.
        Assert.True(started >= 0, "The writer never started: " + writer.StandardError.ReadToEnd());
        return (reported, started);
    }

    /// <summary>
    /// Runs on a timer thread, where an uncaught exception would bring down the whole test process,
    /// so a process that has ended or been disposed is passed over.
    /// </summary>
    private static void KillQuietly(Process process)
    {
        try
        {
            process.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException)
        {
            // Already gone.
        }
    }

    /// <summary>
    /// "start 12" gives 12 with isStart true, and any other word before the number gives false.
    /// Without a space IndexOf returns -1, so the whole line is parsed. Text that is no number
    /// throws and fails the test.
    /// </summary>
    private static int ParseLine(string line, out bool isStart)
    {
        isStart = line.StartsWith("start ", StringComparison.Ordinal);
        string number = line[(line.IndexOf(' ', StringComparison.Ordinal) + 1)..];
        return int.Parse(number, CultureInfo.InvariantCulture);
    }

    private static Process StartWriter(string folder)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "CityGiants.SettingsWriter.dll");
        // If the tests themselves run under dotnet, the writer uses that same host. Otherwise the
        // path in DOTNET_HOST_PATH is used, and failing that whichever dotnet the system finds.
        string? host = Environment.ProcessPath;
        if (host is null || Path.GetFileNameWithoutExtension(host) != "dotnet")
        {
            host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        }
        // Output can be redirected only with UseShellExecute off, and the redirected output is how
        // the test learns what was flushed.
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList does its own quoting, so a folder path with spaces still arrives as one
        // argument.
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(folder);
        start.Environment["DOTNET_TieredPGO"] = "0";
        return Process.Start(start) ?? throw new InvalidOperationException("Could not start the settings writer.");
    }
}
