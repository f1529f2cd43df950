using System.Globalization;
using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Input;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Timing;
using CityGiants.Engine.UI;
using CityGiants.Game.Core;

namespace CityGiants.Game.Giants;

/// <summary>
/// The giant the player steers; one per city scene, reached through <see cref="Player"/>. On top of
/// what every giant does: joystick steering through the mover, the stored speed and people-gain
/// upgrades, the camera that pulls back as the giant grows, the HUD's level and experience, a stun
/// after each knock-back flight and the waves of people that keep appearing near the giant.
/// </summary>
public partial class PlayerController : GiantController, IPlayerGiant
{
    /// <summary>The player's colour: r 0, g 156/255, b 1.</summary>
    public static readonly Color PlayerColor = new(0f, 0.6117647f, 1f, 1f);

    private static readonly NumberText XpTexts = new("", "<sprite=1>", prepared: 512);

    private static readonly NumberText LevelNumbers = new("", "", prepared: 64);

    /// <summary>Steering is off this long after a flight has landed, in seconds.</summary>
    public const float FLY_STUN = 1f;

    /// <summary>Shift of a people wave per level, toward +x and +z.</summary>
    private const float SPAWN_OFFSET_PER_LEVEL = 1.01f;

    /// <summary>The on-screen joystick; the scene's own one when the scene assigns none.</summary>
    internal FloatingJoystick? joyStick;

    /// <summary>Spread of a people wave around its centre.</summary>
    internal float peopleSpawnRadius = 1f;

    /// <summary>Extra shift of a people wave toward +x and +z; follows the level.</summary>
    internal float peopleSpawnOffset = 1f;

    /// <summary>Camera follow offset from level 2 on, the base of the higher levels' offsets. Scene data.</summary>
    internal Vector3 _titansCamera = new(0f, 18f, -22f);

    private float _flyStunDelay;

    /// <summary>People owed by the people-gain upgrade, in hundredths.</summary>
    private float sudenlyEaten;

    private Vector3 _startValue;

    /// <summary>The player giant of the current scene (the one that entered the stage).</summary>
    public static PlayerController? Player => RoundStage.Player as PlayerController;

    int IPlayerGiant.Level => Stats.Level;

    /// <summary>Seconds of stun left after a flight; the joystick is ignored while above 0.</summary>
    public float FlyStunDelay => _flyStunDelay;

    /// <summary>The fraction of a person the people-gain upgrade owes.</summary>
    public float SudenlyEaten => sudenlyEaten;

    /// <summary>The camera follow offset as the scene set it: the level-1 view.</summary>
    public Vector3 StartCameraOffset => _startValue;

    /// <summary>The level-2 camera offset, base of the higher levels'.</summary>
    public Vector3 TitansCamera
    {
        get => _titansCamera;
        set => _titansCamera = value;
    }

    /// <summary>The joystick the giant reads.</summary>
    public FloatingJoystick? JoyStick
    {
        get => joyStick;
        set => joyStick = value;
    }

    protected override void Awake()
    {
        base.Awake();
        RoundStage.Enter(this);
    }

    protected override void Start()
    {
        // Before anything is tinted; this first read makes the record.
        Stats.Color = PlayerColor;
        base.Start();
        Stats.Name = "Player";
        if (nameText is not null)
        {
            nameText.Text = "Player";
        }
        Tint(PlayerColor);
        joyStick ??= GameObject.FindObjectOfType<FloatingJoystick>();
        StartCoroutine(SpawnPeople());
        if (rigidBodyMover is not null)
        {
            // Read once: an upgrade bought later counts from the next round.
            rigidBodyMover.SpeedMultiplier = StoredProgress.Factor(StoredKeys.UPGRADE_SPEED);
        }
        IProgressHud? hud = Hud;
        if (hud is not null)
        {
            SetText(hud.XpLettering, Stats.XP.ToString(CultureInfo.InvariantCulture));
            if (hud.LvlSlider is not null)
            {
                hud.LvlSlider.Value = Stats.FeedPoints;
            }
            ShowLevel(hud);
        }
        VirtualCamera? rig = RoundStage.Current?.GameCamrigVCamera;
        _startValue = rig?.FollowOffset ?? Vector3.Zero;
        if (rig is not null)
        {
            KeepOffsetAccess(rig);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        RoundStage.Leave(this);
    }

    protected override void FixedUpdate()
    {
        GiantFixedStep();
        if (_flyStunDelay > 0f)
        {
            _flyStunDelay -= Time.DeltaTime;
            return;
        }
        if (joyStick is null || rigidBodyMover is null || isFlying)
        {
            return;
        }
        Vector2 d = joyStick.Direction;
        rigidBodyMover.ChangeVelocity(new Vector3(d.X, 0f, d.Y));
    }

    public override void LoseCompletely()
    {
        base.LoseCompletely();
        _flyStunDelay = FLY_STUN;
    }

    public override void Lose(Vector3 posOf, GiantController losedTo)
    {
        base.Lose(posOf, losedTo);
        UpdateCamera();
        peopleSpawnOffset = Stats.Level * SPAWN_OFFSET_PER_LEVEL;
        IProgressHud? hud = Hud;
        if (hud is null)
        {
            return;
        }
        ShowLevel(hud);
        ShowExperience(hud);
    }

    protected override void LvlUp()
    {
        base.LvlUp();
        peopleSpawnOffset = Stats.Level * SPAWN_OFFSET_PER_LEVEL;
        UpdateCamera();
        IProgressHud? hud = Hud;
        if (hud is null)
        {
            return;
        }
        ShowLevel(hud);
    }

    private static IProgressHud? Hud => RoundStage.Current?.Hud;

    // The level's number, and the bar's length to the next level.
    private void ShowLevel(IProgressHud hud)
    {
        SetText(hud.LvlText, LevelNumbers.Get(Stats.Level));
        if (hud.LvlSlider is not null)
        {
            hud.LvlSlider.MaxValue = Stats.FeedToNextLvl;
        }
    }

    // Experience with the XP icon, and the bar at the feed points.
    private void ShowExperience(IProgressHud hud)
    {
        SetText(hud.XpLettering, XpTexts.Get(Stats.XP));
        if (hud.LvlSlider is not null)
        {
            hud.LvlSlider.Value = Stats.FeedPoints;
        }
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
