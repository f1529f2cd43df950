/*
 * Swaps the process-wide console for a string writer, plays one headless round, then looks for
 * three lines in that capture and in the run's log file: the log must hold them either way, the
 * console exactly when verbose is set.
 */
using CityGiants.Desktop.Hosting;

namespace CityGiants.Desktop.Tests;

public class ConsoleVerbosityTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_shows_debug_lines_only_when_verbose_and_the_log_file_always_keeps_them(bool verbose)
    {
        string folder = Path.Combine(Path.GetTempPath(), "citygiants-verbose-" + Guid.NewGuid().ToString("N"));
        TextWriter stdout = Console.Out, stderr = Console.Error;
        var console = new StringWriter();
        try
        {
            Console.SetOut(console);
            Console.SetError(console);
            // The runner's own output goes to TextWriter.Null, so whatever the capture holds was
            // written through Console.
            var runner = new HeadlessRunner(new HostOptions { Headless = true, Rounds = 1, Seed = 3, DataDir = folder, NoAnalytics = true, Verbose = verbose }, TextWriter.Null);
            Assert.Equal(0, runner.Run());
        }
        finally
        {
            // Console streams are shared by the process, so they go back before the assertions,
            // even if the run throws.
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
        try
        {
            string log = File.ReadAllText(Path.Combine(folder, "citygiants.log"));
            foreach (string line in new[] { "game started", "PLAYER LEADERBOARD STATS: False", "game finished" })
            {
                Assert.Contains(line, log);
                Assert.Equal(verbose, console.ToString().Contains(line, StringComparison.Ordinal));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
