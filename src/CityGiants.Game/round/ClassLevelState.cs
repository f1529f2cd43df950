using CityGiants.Game.Core;
using CityGiants.Game.Giants;
using CityGiants.Game.Screens;

namespace CityGiants.Game.Round;

/// <summary>
/// The game's class-level state, which outlives scene loads on purpose (the eatables' registry, the
/// restart flag, the giants' name source, the rival colours' missing-cycle report, the loading
/// scene's target). A new game session starts it fresh, so two sessions with the same seed and the
/// same input play the same round, whatever ran before them in the process.
/// </summary>
public static class ClassLevelState
{
    /// <summary>Call when a session starts, after the shared random source is seeded and before its first scene loads.</summary>
    public static void StartFresh()
    {
        EatableManager.StartFresh();
        GiantController.StartFresh();
        EnemyColors.StartFresh();
        GameManager._restarted = false;
        LoadingManager.NextScene = LoadingManager.DEFAULT_SCENE;
    }
}
