using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Storage;
using CityGiants.Engine.Timing;
using CityGiants.Game.Core;
using CityGiants.Game.Giants;
using CityGiants.Game.Screens;

namespace CityGiants.Game.Round;

public sealed partial class GameManager
{
    /// <summary>Ends the round: the finish event, frozen time, the reward, the results screen with the leaderboard.</summary>
    public void GameEnd()
    {
        AnalyticsManager.Get()?.OnGameFinish();
        Time.TimeScale = 0f;
        Log.Debug("[GameEnd]: Show Leaderboard");

        GiantStats? player = PlayerController.Player is { IsDestroyed: false } p ? p.Stats : null;
        int reward = LoseScreenManager.Reward(player?.XP ?? 0, StoredProgress.Factor(StoredKeys.UPGRADE_MONEY_MULTIPLIER));
        StoredProgress.AddMoney(reward);
        StoredSettings.Save();

        loseScreenManager?.Lose();
        gameUIManager?.GameObject.SetActive(false);

        GiantStats[] ordered = BuildLeaderboard(player, out int playerListPos);
        Log.Debug("PLAYER LEADERBOARD STATS: " + (player is null ? "True" : "False"));
        loseScreenManager?.PopulateLeaderboard(ordered, playerListPos);
        Log.Debug("game finished");
    }

    /// <summary>
    /// The records of the surviving rivals in spawn order and the player's last, ordered by
    /// experience, highest first. The sort is stable, so on equal experience rivals keep their
    /// spawn order and the player comes after every rival it ties with.
    /// </summary>
    internal GiantStats[] BuildLeaderboard(GiantStats? player, out int playerListPos)
    {
        var list = new List<GiantStats>(giantControllers.Count + 1);
        foreach (GiantController giant in giantControllers)
        {
            if (!giant.IsDestroyed)
            {
                list.Add(giant.Stats);
            }
        }
        if (player is not null && !list.Contains(player))
        {
            list.Add(player);
        }

        GiantStats[] ordered = [.. list];
        // Insertion sort: stable, and a round has a few dozen giants at most.
        for (int i = 1; i < ordered.Length; i++)
        {
            GiantStats item = ordered[i];
            int j = i - 1;
            while (j >= 0 && ordered[j].XP < item.XP)
            {
                ordered[j + 1] = ordered[j];
                j--;
            }
            ordered[j + 1] = item;
        }

        playerListPos = player is null ? -1 : Array.LastIndexOf(ordered, player);
        return ordered;
    }
}
