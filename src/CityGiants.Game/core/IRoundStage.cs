using CityGiants.Engine.Cameras;

namespace CityGiants.Game.Core;

/// <summary>
/// The round in play as the folders below the round manager see it: the scene's tuning record, the
/// follow camera, the HUD's progress widgets, and the starts and the reload the screens ask for.
/// The round manager is the one stage; it enters <see cref="RoundStage"/> when it wakes.
/// </summary>
public interface IRoundStage
{
    /// <summary>The scene's tuning record.</summary>
    GameVariables Variables { get; }

    /// <summary>The follow camera, if the scene has one.</summary>
    VirtualCamera? GameCamrigVCamera { get; }

    /// <summary>The HUD's level and experience widgets, if the scene has a HUD.</summary>
    IProgressHud? Hud { get; }

    /// <summary>Starts a timed round.</summary>
    void GameStart();

    /// <summary>Starts a round that never ends by itself.</summary>
    void GameStartNoTimer();

    /// <summary>Reloads this city for the next round.</summary>
    void GameReload();
}
