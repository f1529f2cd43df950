using CityGiants.Engine.Analytics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Scenes;
using CityGiants.Engine.Storage;
using CityGiants.Engine.Timing;
using CityGiants.Game.Core;

namespace CityGiants.Game.Screens;

/// <summary>
/// Reports the life of each round — start, restart, finish — and keeps the round counter "Level"
/// that numbers them. Optional: callers ask <see cref="Get"/> and skip the call when the scene has none.
/// </summary>
public sealed class AnalyticsManager : Behaviour
{
    public const string START_EVENT = "level_start";
    public const string RESTART_EVENT = "level_restart";
    public const string FINISH_EVENT = "level_finish";

    private static AnalyticsManager? _instance;

    /// <summary>The stored round counter; a fresh install reads as round 1.</summary>
    private static int Level
    {
        get => StoredSettings.GetInt(StoredKeys.LEVEL, StoredKeys.LEVEL_FALLBACK);
        set => StoredSettings.SetInt(StoredKeys.LEVEL, value);
    }

    /// <summary>The analytics manager of the current scene, or null when it has none.</summary>
    public static AnalyticsManager? Get() => _instance is { IsDestroyed: false } manager ? manager : null;

    /// <summary>A timed round has started (not sent for the round that follows a restart).</summary>
    public void OnGameStart()
    {
        Log.Debug("[AnalyticsManager.OnGameStart]: Send Start event");
        SendEvent(START_EVENT, CommonParameters());
    }

    /// <summary>The player restarts from the HUD; sent before the scene reloads.</summary>
    public void OnGameRestart()
    {
        Log.Debug("[AnalyticsManager.OnGameRestart]: Send Restart event");
        SendEvent(RESTART_EVENT, CommonParameters());
    }

    /// <summary>The round time ran out: reports the finish, then counts the round.</summary>
    public void OnGameFinish()
    {
        SendGameEnd(true);
        // Not flushed here: the round end saves the store right after.
        Level += 1;
    }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private void SendGameEnd(bool win)
    {
        Log.Debug("[AnalyticsManager.SendGameEnd]: Send End event");
        AnalyticsParameters parameters = CommonParameters()
            .Add("result", win ? "win" : "lose")
            .Add("time", Time.TimeSinceLevelLoad)
            .Add("progress", win ? 100 : 0)
            .Add("continue", 0);
        SendEvent(FINISH_EVENT, parameters);
    }

    private static AnalyticsParameters CommonParameters()
    {
        int number = Level;
        string scene = SceneManager.ActiveSceneName;
        int count = Level;
        return new AnalyticsParameters()
            .Add("level_number", number)
            .Add("level_name", scene)
            .Add("level_count", count)
            .Add("level_diff", "easy")
            .Add("level_loop", 1)
            .Add("level_random", true)
            .Add("level_type", "normal")
            .Add("game_mode", "classic");
    }

    private static void SendEvent(string eventName, AnalyticsParameters eventParams)
    {
        IAnalyticsReporter reporter = AnalyticsReporter.Current;
        reporter.ReportEvent(eventName, eventParams);
        reporter.SendNow();
    }
}
