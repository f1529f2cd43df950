using System.Globalization;
using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Storage;
using CityGiants.Engine.Timing;
using CityGiants.Engine.Tweening;
using CityGiants.Game.Core;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Round;

/// <summary>
/// The round manager of a city scene. At creation it freezes game time and seeds the stored
/// settings; the start screen starts a round (rivals spawn around the player, the round timer runs,
/// time moves); when the timer runs out it pays the reward, freezes time and hands the leaderboard
/// to the results screen. The folders below reach it as the round's stage (<see cref="RoundStage"/>): the
/// tuning record, the follow camera, the HUD's progress widgets, the starts and the reload.
/// </summary>
public sealed partial class GameManager : Behaviour, IRoundStage
{
    /// <summary>Set by the HUD's restart; the next timed start then sends no start event (the restart event went out).</summary>
    public static bool _restarted
    {
        get => RoundStage.Restarted;
        set => RoundStage.Restarted = value;
    }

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

    /// <summary>The round manager of the current scene (the stage it entered); the next scene's manager replaces it.</summary>
    public static GameManager? Instance => RoundStage.Current as GameManager;

    /// <summary>The scene's tuning record.</summary>
    public GameVariables Variables => variables;

    /// <summary>The follow camera: the giants' name panels turn with it and the player's giant moves it back as it grows.</summary>
    public VirtualCamera? GameCamrigVCamera => gameCamrigVCamera;

    /// <summary>The rival giants spawned this round, in spawn order (the player is not among them).</summary>
    public IReadOnlyList<GiantController> GiantControllers => giantControllers;

    IProgressHud? IRoundStage.Hud => gameUIManager;

    protected override void Awake()
    {
        Time.TimeScale = 0f;
        RoundStage.Enter(this);
        CheckStoredSettings();
        // The round's first shakes and growths then find tweens waiting instead of making them.
        Tween.System.Prepare(ROUND_TWEENS, ROUND_SHAKES, ROUND_SCALES, ROUND_CAMERA_MOVES);
    }

    // A manager gone with its scene is nobody's instance: a stale one would lend its tuning to
    // whatever reads it before the next city's manager wakes.
    protected override void OnDestroy()
    {
        RoundStage.Leave(this);
    }

    /// <summary>
    /// Writes the seed value of every stored key that is missing ("Level" excepted), then flushes.
    /// A value of the other type converts (2 → 2.0, 5000.0 → 5000); one that cannot, or that lies
    /// outside the range the shop can reach, is repaired (the file as read is kept aside first).
    /// </summary>
    public void CheckStoredSettings()
    {
        SeedInt(StoredKeys.MONEY, 0);
        SeedFactor(StoredKeys.UPGRADE_PEOPLE_GAIN);
        SeedFactor(StoredKeys.UPGRADE_SPEED);
        SeedFactor(StoredKeys.UPGRADE_MONEY_MULTIPLIER);
        SeedPrice(StoredKeys.UPGRADE_COST_PEOPLE_GAIN, 300);
        SeedPrice(StoredKeys.UPGRADE_COST_SPEED, 50);
        SeedPrice(StoredKeys.UPGRADE_COST_MONEY_MULTIPLIER, 150);
        SeedInt(StoredKeys.UPGRADE_COST_M_PEOPLE_GAIN, 50000);
        SeedInt(StoredKeys.UPGRADE_COST_M_SPEED, 1);
        SeedInt(StoredKeys.UPGRADE_COST_M_MONEY_MULTIPLIER, 1);
        RepairLevel();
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
        SettingsStore store = StoredSettings.Store;
        if (!store.TryGetValue(key, out SettingValue stored))
        {
            store.SetInt(key, value);
        }
        else if (!stored.IsInt)
        {
            if (SettingsStore.TryWhole(stored.Float, out int whole))
            {
                store.SetInt(key, whole);
            }
            else
            {
                store.Repair(key, SettingValue.Of(value), $"holds {stored.Float.ToString("R", CultureInfo.InvariantCulture)}, not a whole number");
            }
        }
    }

    // "Level" is never seeded, but a stored one of the wrong kind is repaired like the others.
    private static void RepairLevel()
    {
        if (StoredSettings.HasKey(StoredKeys.LEVEL))
        {
            SeedInt(StoredKeys.LEVEL, StoredKeys.LEVEL_FALLBACK);
        }
    }

    private static void SeedPrice(string key, int value)
    {
        SeedInt(key, value);
        int price = StoredSettings.GetInt(key);
        if (price < StoredProgress.PRICE_MIN)
        {
            StoredSettings.Store.Repair(key, SettingValue.Of(StoredProgress.PRICE_MIN), $"holds the price {price}, below the lowest price {StoredProgress.PRICE_MIN}");
        }
    }

    private static void SeedFactor(string key)
    {
        SettingsStore store = StoredSettings.Store;
        if (!store.TryGetValue(key, out SettingValue stored))
        {
            store.SetFloat(key, StoredProgress.FACTOR_MIN);
            return;
        }
        float factor = stored.IsInt ? stored.Int : stored.Float;
        float clamped = Math.Clamp(factor, StoredProgress.FACTOR_MIN, StoredProgress.FACTOR_MAX);
        if (clamped != factor)
        {
            string range = $"{StoredProgress.FACTOR_MIN.ToString(CultureInfo.InvariantCulture)} to {StoredProgress.FACTOR_MAX.ToString(CultureInfo.InvariantCulture)}";
            store.Repair(key, SettingValue.Of(clamped), $"holds {factor.ToString("R", CultureInfo.InvariantCulture)}, outside the range {range}");
        }
        else if (stored.IsInt)
        {
            store.SetFloat(key, factor);
        }
    }
}
