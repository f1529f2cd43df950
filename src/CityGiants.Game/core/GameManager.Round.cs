using System.Collections;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Scenes;
using CityGiants.Engine.Storage;
using CityGiants.Engine.Timing;
using CityGiants.Game.Giants;
using CityGiants.Game.Screens;

namespace CityGiants.Game.Core;

public sealed partial class GameManager
{
    /// <summary>The results screen. Scene data.</summary>
    internal LoseScreenManager? loseScreenManager;

    /// <summary>The round HUD; other components reach its widgets through it. Scene data.</summary>
    public GameUIManager? gameUIManager;

    private readonly List<GiantStats> _leaderboard = [];

    /// <summary>Starts a timed round: the start event (unless it follows a restart), the rivals, the round timer, moving time.</summary>
    public void GameStart()
    {
        if (!_restarted)
        {
            AnalyticsManager.Get()?.OnGameStart();
        }
        _restarted = false;
        SpawnGiants();
        StartCoroutine(RoundTimer());
        Time.TimeScale = 1f;
        Log.Debug("game started");
    }

    /// <summary>Ends the round: the finish event, frozen time, the reward, the results screen with the leaderboard.</summary>
    public void GameEnd()
    {
        AnalyticsManager.Get()?.OnGameFinish();
        Time.TimeScale = 0f;
        Log.Debug("[GameEnd]: Show Leaderboard");

        GiantStats? player = PlayerController.Player is { IsDestroyed: false } p ? p.Stats : null;
        int reward = LoseScreenManager.Reward(player?.XP ?? 0, StoredSettings.GetFloat(StoredKeys.UpgradeMoneyMultiplier));
        StoredSettings.SetInt(StoredKeys.Money, StoredSettings.GetInt(StoredKeys.Money) + reward);
        StoredSettings.Save();

        loseScreenManager?.Lose();
        gameUIManager?.GameObject.SetActive(false);

        _leaderboard.Clear();
        foreach (var giant in giantControllers)
        {
            if (!giant.IsDestroyed && !giant.GameObject.IsDestroyed)
            {
                _leaderboard.Add(giant.Stats);
            }
        }
        if (player is not null && !_leaderboard.Contains(player))
        {
            _leaderboard.Add(player);
        }
        // Stable: equal experience keeps the collection order (rivals by spawn order, then the player).
        GiantStats[] ordered = [.. _leaderboard.OrderByDescending(s => s.XP)];
        Log.Debug("PLAYER LEADERBOARD STATS: " + (player is null ? "True" : "False"));
        int playerListPos = player is null ? -1 : Array.LastIndexOf(ordered, player);
        loseScreenManager?.PopulateLeaderboard(ordered, playerListPos);
        Log.Debug("game finished");
    }

    /// <summary>Reloads this city through the loading scene for the next round.</summary>
    public void GameReload() => LoadingManager.LoadNextScene(SceneManager.ActiveSceneName);

    private IEnumerator RoundTimer()
    {
        yield return new WaitForSeconds(variables.RoundTime);
        GameEnd();
    }
}
