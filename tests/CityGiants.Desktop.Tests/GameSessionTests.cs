using CityGiants.Desktop.Hosting;
using CityGiants.Desktop.Replays;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Storage;
using CityGiants.Game.Core;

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
        ReplayRecord? replay = kind == "replay" ? ReplayFile.Load(Replays.ReplayHarness.GoldenPath("keyboard")) : null;
        string shipped = GameVariablesAsset.ToJson(GameVariablesAsset.LoadShipped());
        var options = new HostOptions { Seed = 3, DataDir = folder.Path, NoAnalytics = true, TuningPath = replay is null ? tuning : null };

        SettingsStore used;
        string during;
        using (GameSession.Start(options, LogLevel.Error, replay))
        {
            used = StoredSettings.Store;
            during = GameVariablesAsset.ToJson(GameVariablesAsset.LoadChosen());
        }

        Assert.Equal(replay is null ? 7f : GameVariablesAsset.Parse(replay.Tuning, "the record").RoundTime, GameVariablesAsset.Parse(during, "the session").RoundTime);
        Assert.Equal(shipped, GameVariablesAsset.ToJson(GameVariablesAsset.LoadChosen()));
        Assert.NotSame(used, StoredSettings.Store);
    }
}
