/*
 * Starts complete game sessions inside the test process and checks them through static state: the
 * chosen tuning, the settings store and the round on screen. One test compares that state during
 * and after a session, another compares rounds from the two ways of starting, and the last checks
 * where a refused start is thrown. Sessions are disposed before their temporary folder, because
 * the folder is declared first.
 */
using CityGiants.Desktop.Hosting;
using CityGiants.Desktop.Replays;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Storage;
using CityGiants.Game.Core;
using CityGiants.Game.Round;

namespace CityGiants.Desktop.Tests;

public sealed class GameSessionTests
{
    public static TheoryData<string> Kinds => new() { "tuning file", "replay" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_closed_session_leaves_neither_its_tuning_nor_its_settings_to_the_next_world(string kind)
    {
        using var folder = new TempFolder("session-state");
        string tuning = folder.File("short.json");
        File.WriteAllText(tuning, """{ "RoundTime": 7 }""");
        // Exactly one source of tuning is in play per case: a replay brings its own, so TuningPath
        // stays null for it.
        ReplayRecord? replay = kind == "replay" ? ReplayFile.Load(Replays.ReplayHarness.GoldenPath("keyboard")) : null;
        string shipped = GameVariablesAsset.ToJson(GameVariablesAsset.LoadShipped());
        var options = new HostOptions { Seed = 3, DataDir = folder.Path, NoAnalytics = true, TuningPath = replay is null ? tuning : null };

        SettingsStore used;
        string during;
        using (GameSession.Start(options, LogLevel.Error, replay))
        {
            used = StoredSettings.Store;
            // Kept as JSON text because the session is already closed when the assertions compare
            // it.
            during = GameVariablesAsset.ToJson(GameVariablesAsset.LoadChosen());
        }

        Assert.Equal(replay is null ? 7f : GameVariablesAsset.Parse(replay.Tuning, "the record").RoundTime, GameVariablesAsset.Parse(during, "the session").RoundTime);
        // The whole tuning is compared here, so any value left over from the session fails the
        // test, not just RoundTime.
        Assert.Equal(shipped, GameVariablesAsset.ToJson(GameVariablesAsset.LoadChosen()));
        Assert.NotSame(used, StoredSettings.Store);
    }

    [Fact]
    public void A_session_started_behind_the_window_plays_its_round_as_one_started_in_place()
    {
        Assert.Equal(PlayFiveSeconds(behind: false), PlayFiveSeconds(behind: true));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_used_is_refused_before_anything_starts_behind_the_window()
    {
        using var folder = new TempFolder("session-refused");
        string notAFolder = folder.File("taken");
        File.WriteAllText(notAFolder, "a file where the data folder should be");

        // Thrown here, on the calling thread, not by the task: the window must not open for it.
        Task<GameSession>? started = null;
        // The assignment runs only if StartBehind returns, so a null task afterwards proves that
        // the exception came from the call itself.
        Action start = () => started = GameSession.StartBehind(new HostOptions { DataDir = notAFolder, NoAnalytics = true }, LogLevel.Error, out _);

        var refused = Assert.Throws<SessionStartException>(start);

        Assert.Null(started);

        Assert.Contains(notAFolder, refused.Message);
    }

    // The round's fingerprint after the city loaded, PLAY was pressed and five seconds were played.
    private static RoundCheckpoint PlayFiveSeconds(bool behind)
    {
        using var folder = new TempFolder("session-behind");
        var options = new HostOptions { Seed = 5, DataDir = folder.Path, NoAnalytics = true };
        using GameSession session = behind
            ? GameSession.StartBehind(options, LogLevel.Error, out _).GetAwaiter().GetResult()
            : GameSession.Start(options, LogLevel.Error);
        const float frame = 1f / 60f;
        // Loading may take up to 600 frames, ten seconds of game time at 60 a second; the loop
        // stops as soon as the start screen is up.
        for (int i = 0; i < 600 && !RoundView.OnStartScreen; i++)
        {
            session.World.Step(frame);
        }
        Assert.True(RoundView.OnStartScreen, "the start screen never came");
        HostActions.Perform(ReplayHostAction.PressPlay);
        // 300 frames of 1/60 s make the five seconds. Both kinds of start step the same count
        // after PLAY, so their checkpoints can be compared.
        for (int i = 0; i < 300; i++)
        {
            session.World.Step(frame);
        }
        Assert.True(RoundView.InRound, "the round never started");
        return RoundCheckpoint.Take();
    }
}
