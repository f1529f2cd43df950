using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Storage;
using CityGiants.Engine.Timing;
using CityGiants.Engine.Tweening;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Core;

/// <summary>
/// The round manager of a city scene. At creation it freezes game time and seeds the stored
/// settings; the start screen starts a round (rivals spawn around the player, the round timer runs,
/// time moves); when the timer runs out it pays the reward, freezes time and hands the leaderboard
/// to the results screen. Other components reach the tuning record and the HUD through <see cref="Instance"/>.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    /// <summary>Set by the HUD's restart; the next timed start then sends no start event (the restart event went out).</summary>
    public static bool _restarted;

    /// <summary>Tweens a round may run at once: building shakes, growing labels, the camera's pull-back, screen effects.</summary>
    private const int ROUND_TWEENS = 256;

    /// <summary>Building shakes a round may run at once (a fifth of a second each, one per hit).</summary>
    private const int ROUND_SHAKES = 64;

    /// <summary>Label growths a round may run at once (one per giant's level change).</summary>
    private const int ROUND_SCALES = 64;

    /// <summary>Camera pull-backs a round may run at once (one per level change of the player).</summary>
    private const int ROUND_CAMERA_MOVES = 8;

    // Scene data.
    internal GameVariables variables = new();
    internal VirtualCamera? gameCamrigVCamera;

    private readonly List<Transform> giantsTransforms = [];
    private readonly List<GiantController> giantControllers = [];

    // Where the rivals appear, drawn in the editor only; the spawn rule does not use them.
    internal Vector3 giantsSpawnOffset;
    internal float giantsSpawnRaduis = 1f;

    /// <summary>The rival giant: a template whose copy carries a <see cref="GiantController"/>. Scene data.</summary>
    internal Template? giantTemplate;

    /// <summary>The round manager of the current scene; the next scene's manager replaces it.</summary>
    public static GameManager? Instance { get; private set; }

    /// <summary>The scene's tuning record.</summary>
    public GameVariables Variables => variables;

    /// <summary>The follow camera: the giants' name panels turn with it and the player's giant moves it back as it grows.</summary>
    public VirtualCamera? GameCamrigVCamera => gameCamrigVCamera;

    /// <summary>The rival giants spawned this round, in spawn order (the player is not among them).</summary>
    public IReadOnlyList<GiantController> GiantControllers => giantControllers;

    protected override void Awake()
    {
        Time.TimeScale = 0f;
        Instance = this;
        CheckStoredSettings();
        // The round's first shakes and growths then find tweens waiting instead of making them.
        Tween.System.Prepare(ROUND_TWEENS, ROUND_SHAKES, ROUND_SCALES, ROUND_CAMERA_MOVES);
    }

    /// <summary>Writes the seed value of every stored key that is missing ("Level" excepted), then flushes.</summary>
    public void CheckStoredSettings()
    {
        SeedInt(StoredKeys.Money, 0);
        SeedFloat(StoredKeys.UpgradePeopleGain, 1f);
        SeedFloat(StoredKeys.UpgradeSpeed, 1f);
        SeedFloat(StoredKeys.UpgradeMoneyMultiplier, 1f);
        SeedInt(StoredKeys.UpgradeCostPeopleGain, 300);
        SeedInt(StoredKeys.UpgradeCostSpeed, 50);
        SeedInt(StoredKeys.UpgradeCostMoneyMultiplier, 150);
        SeedInt(StoredKeys.UpgradeCostMPeopleGain, 50000);
        SeedInt(StoredKeys.UpgradeCostMSpeed, 1);
        SeedInt(StoredKeys.UpgradeCostMMoneyMultiplier, 1);
        StoredSettings.Save();
    }

    /// <summary>Starts a round that never ends by itself.</summary>
    public void GameStartNoTimer()
    {
        SpawnGiants();
        Time.TimeScale = 1f;
        Log.Debug("game started");
    }

    private static void SeedInt(string key, int value)
    {
        if (!StoredSettings.HasKey(key))
        {
            StoredSettings.SetInt(key, value);
        }
    }

    private static void SeedFloat(string key, float value)
    {
        if (!StoredSettings.HasKey(key))
        {
            StoredSettings.SetFloat(key, value);
        }
    }
}
