/*
 * Runs HeadlessRunner from start to exit and judges it by its exit code, its round results, the
 * text it prints and the files it leaves. Each run gets a data folder with a fresh GUID in its
 * name or a TempFolder, so no saved progress carries over between runs. PlayedRounds is the shared
 * path for the tests that compare leaderboards: it plays a seed and returns the rows of each
 * round, which makes two runs comparable line by line.
 */
using CityGiants.Desktop.Hosting;

namespace CityGiants.Desktop.Tests;

public class HeadlessRunnerTests
{
    [Fact]
    public void Runs_the_city_for_the_asked_seconds_saves_and_prints_a_summary()
    {
        string folder = Path.Combine(Path.GetTempPath(), "citygiants-headless-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            var runner = new HeadlessRunner(new HostOptions { Headless = true, Seconds = 2f, Seed = 5, DataDir = folder }, output);
            Assert.Equal(0, runner.Run());
            // Two seconds at 60 frames a second give 120 frames, whatever the real time taken.
            Assert.Equal(120, runner.Frames);
            string summary = output.ToString();
            Assert.Contains("scene: city4", summary);
            Assert.Contains("frames: 120", summary);
            Assert.Contains("real-time factor: ", summary);
            Assert.True(File.Exists(Path.Combine(folder, "settings.json")), "the stored settings were not saved on exit");
            Assert.True(File.Exists(Path.Combine(folder, "citygiants.log")));
        }
        finally
        {
            // The folder may be missing if the run failed before creating it, and deleting a
            // missing folder would throw and hide the first failure.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void A_round_played_by_the_bot_ends_on_the_leaderboard_the_reward_and_the_money()
    {
        string folder = Path.Combine(Path.GetTempPath(), "citygiants-round-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            var runner = new HeadlessRunner(new HostOptions { Headless = true, Rounds = 1, Seed = 8, DataDir = folder, NoAnalytics = true }, output);
            Assert.Equal(0, runner.Run());

            HeadlessRunner.RoundResult round = Assert.Single(runner.Rounds);
            // The shipped city has 15 rivals; one row each and one for the player, best first.
            Assert.Equal(16, round.Rows.Length);
            // Each row ends in a space and the XP, so the text after the last space is the number:
            // a row ending in " 340" gives 340.
            int[] xp = [.. round.Rows.Select(r => int.Parse(r[(r.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture))];
            // Equal scores are allowed next to each other; only a rise from one row to the next
            // fails.
            Assert.Equal(xp.OrderByDescending(x => x), xp);
            Assert.StartsWith("1st ", round.Rows[0]);
            Assert.StartsWith("16th ", round.Rows[15]);
            // The spaces around the name keep a longer word that merely contains it from matching.
            string player = Assert.Single(round.Rows, r => r.Contains(" Player ", StringComparison.Ordinal));
            int playerXp = int.Parse(player[(player.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(playerXp > 0, "the bot ate nothing");
            // The cast drops the fraction: 25 XP is worth 62.5, which pays 62.
            Assert.Equal((int)(playerXp * 2.5f), round.Reward);
            // Money equals this one reward only if the player began with none, which is why the
            // data folder must be new.
            Assert.Equal(round.Reward, round.Money);
            string text = output.ToString();
            Assert.Contains(player, text);
            Assert.Contains($"reward: {round.Reward}", text);
            Assert.Contains($"money: {round.Money}", text);
            Assert.Contains("real-time factor: ", text);
            Assert.Contains("allocated per fixed step: ", text);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void A_second_session_in_the_same_process_plays_its_rounds_as_the_first_did()
    {
        // All three runs share one process. The first and third use the same seed and must agree
        // row for row, in both rounds.
        string[][] first = PlayedRounds(seed: 4, rounds: 2);
        // Another seed in between leaves the class-level state of a different round behind.
        PlayedRounds(seed: 9, rounds: 1);
        string[][] again = PlayedRounds(seed: 4, rounds: 2);
        Assert.Equal(first[0], again[0]);
        Assert.Equal(first[1], again[1]);
        // Guards the comparison itself: if each round gave the same rows, the equalities above
        // would prove nothing.
        Assert.NotEqual(first[0], first[1]);
    }

    [Fact]
    public void A_recorded_run_plays_as_an_unrecorded_one_and_its_record_replays_every_round()
    {
        using var folder = new TempFolder("recorded");
        string record = folder.File("run" + Desktop.Replays.ReplayFile.EXTENSION);
        // Recording must not disturb play, so the same seed is run with and without a record and
        // the rows are compared.
        string[][] recorded = PlayedRounds(seed: 6, rounds: 2, recordTo: record);
        string[][] plain = PlayedRounds(seed: 6, rounds: 2);
        Assert.Equal(plain[0], recorded[0]);
        Assert.Equal(plain[1], recorded[1]);

        (int code, string output, string errors) = Tests.Replays.ReplayHarness.Replay(record);
        // The replay's output and errors become the failure message, since a bare exit code would
        // not show where it diverged.
        Assert.True(code == 0, output + errors);
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The output opens with the "round 1" heading and then that round's rows, so the slice is
        // one longer than the row count.
        Assert.Equal(["round 1", .. recorded[0]], lines[..(recorded[0].Length + 1)]);
        Assert.Contains("round 2", lines);
        // Other lines may stand between the rounds, so the second heading is searched for, and the
        // row right after it must be the round's leader.
        Assert.Equal(recorded[1][0], lines[Array.IndexOf(lines, "round 2") + 1]);
        Assert.StartsWith("replay: matches the record (", lines[^1]);
    }

    /// <summary>
    /// Plays the rounds in a throwaway folder and returns one array of rows per round, in order. A
    /// non-zero exit code fails the calling test here.
    /// </summary>
    private static string[][] PlayedRounds(int seed, int rounds, string? recordTo = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "citygiants-session-" + Guid.NewGuid().ToString("N"));
        try
        {
            var runner = new HeadlessRunner(new HostOptions { Headless = true, Rounds = rounds, Seed = seed, DataDir = folder, NoAnalytics = true, RecordPath = recordTo }, new StringWriter());
            Assert.Equal(0, runner.Run());
            return [.. runner.Rounds.Select(r => r.Rows)];
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void A_save_that_fails_is_printed_when_it_happens_and_the_run_ends_with_the_save_failure_code()
    {
        string folder = Path.Combine(Path.GetTempPath(), "citygiants-nosave-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A folder where the settings file should be makes every save fail.
            Directory.CreateDirectory(Path.Combine(folder, "settings.json"));
            var output = new StringWriter();
            var errors = new StringWriter();
            var runner = new HeadlessRunner(new HostOptions { Headless = true, Seconds = 1f, Seed = 5, DataDir = folder, NoAnalytics = true }, output, errors);

            Assert.Equal(Program.SAVE_FAILED, runner.Run());

            string[] lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The first error line is the one printed while the run can still retry; the last is
            // the final verdict at exit. Lines in between are not checked.
            Assert.Equal("error: Progress could not be saved: settings.json is a folder — retrying", lines[0]);
            Assert.Equal("error: Progress could not be saved: settings.json is a folder. This session's progress is lost.", lines[^1]);
            // One second is 60 frames: the failed save did not cut the run short.
            Assert.Contains("frames: 60", output.ToString());
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
