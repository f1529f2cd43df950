using System.Collections;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Scenes;
using CityGiants.Engine.Timing;
using CityGiants.Game.Screens;

namespace CityGiants.Game.Round;

public sealed partial class GameManager
{
    /// <summary>The results screen. Scene data.</summary>
    internal LoseScreenManager? loseScreenManager;

    /// <summary>The round HUD; other components reach its widgets through it. Scene data.</summary>
    public GameUIManager? gameUIManager;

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

    /// <summary>Reloads this city through the loading scene for the next round.</summary>
    public void GameReload() => LoadingManager.LoadNextScene(SceneManager.ActiveSceneName);

    private IEnumerator RoundTimer()
    {
        // The round length is read once, when the timer starts.
        float roundTime = variables.RoundTime;
        yield return new WaitForSeconds(roundTime);
        GameEnd();
    }
}
