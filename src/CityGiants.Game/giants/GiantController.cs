using System.Numerics;
using CityGiants.Engine.Animation;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Navigation;
using CityGiants.Engine.Physics;
using CityGiants.Engine.UI;
using CityGiants.Game.Core;

namespace CityGiants.Game.Giants;

/// <summary>
/// What every giant shares: its progression record and what a level means (speed, catch radius,
/// labels), what it eats, the rule by which a bigger giant eats a smaller one and what a lost
/// fight costs, and the punches at the buildings ahead. The player's giant and the rivals derive
/// from it; a derived giant runs <see cref="GiantFixedStep"/> first in its own fixed step.
/// </summary>
public partial class GiantController : Behaviour, IEatableEntity
{
    /// <summary>Tag of everything a giant may eat, giants' bodies included.</summary>
    public const string EATABLE_TAG = "Eatable";

    /// <summary>Identifier of the state machine's "Punch" parameter.</summary>
    protected static readonly int Punch = Animator.StringToHash("Punch");

    // States of the forms' animation.
    private const string IDLE = "Idle";
    private const string FALL = "Fall";
    private const string FALL_LOW = "Sweep Fall";
    private const string PUNCH_HARD = "Punch_2";

    private static readonly string[] NameList = Enum.GetNames<Names>();

    // Picks the giants' names. Made from the game's shared source when the session's first giant
    // gets its stats, and made again in each new session, so a seeded session repeats.
    private static Rng? _R;

    /// <summary>Period of the building check, in seconds.</summary>
    internal float destructCD = 0.5f;

    /// <summary>Feed progress over the giant, tinted in its colour. Scene data.</summary>
    protected internal Image? ProgressBar;

    /// <summary>The circle over the giant, tinted in its colour. Scene data.</summary>
    protected internal Image? circularImage;

    /// <summary>Turns the name panel with the game camera. Scene data.</summary>
    internal RotationConstraint? upperCanvasC;

    /// <summary>"Lv." and the level. Scene data.</summary>
    internal TextLabel? lvlText;

    /// <summary>The giant's name. Scene data.</summary>
    protected internal TextLabel? nameText;

    /// <summary>Player of the level-1 form. Scene data.</summary>
    protected internal BakedAnimator? _shaderAnimator;

    protected CharacterRigidBodyMover? rigidBodyMover;
    protected Animator? animator;
    private NavMeshAgent? _agentt;
    private ObjectCatcher? objectCatcher;
    private SphereCollider? _catchSphere;
    private Rigidbody? rb;
    private bool _destroyed;
    private GiantTransformer? _giantTransformer;

    /// <summary>Knocked back after a lost fight and flying.</summary>
    protected bool isFlying;

    private float _initialY;
    private float _invicableTime;
    private float _defaultRadiusCollider;
    private GiantStats? _stats;
    private Transform? _transform;

    /// <summary>The last building check found a building to punch.</summary>
    public bool IsAttackingBuilding { get; private set; }

    /// <summary>The giant's forms and minion band.</summary>
    public GiantTransformer? giantTransformer
    {
        get => _giantTransformer ??= GetComponent<GiantTransformer>();
        private set => _giantTransformer = value;
    }

    /// <summary>The progression record, made on first use with a random name and the starting threshold.</summary>
    public GiantStats Stats => _stats ??= CreateStats();

    /// <summary>
    /// The giant's base speed: the mover's (without the speed upgrade) or the navigation agent's.
    /// The minions walk at fractions of it.
    /// </summary>
    public float Speed => rigidBodyMover is not null ? rigidBodyMover.Speed : _agentt is not null ? _agentt.Speed : 0f;

    /// <summary>Knocked back and flying after a lost fight.</summary>
    public bool IsFlying => isFlying;

    /// <summary>The giant's own body, if it has one.</summary>
    public Rigidbody? Body => rb;

    /// <summary>The catch sphere, if the giant has one.</summary>
    public SphereCollider? CatchSphere => _catchSphere;

    /// <summary>Scene time of the last lost fight or level gain; the giant cannot be eaten for 1.5 s after it.</summary>
    public float InvincibleSince => _invicableTime;

    /// <summary>The scene's tuning record, or the defaults where the scene has no round manager.</summary>
    protected static GameVariables Variables => RoundStage.Variables;

    /// <summary>The record as stored; null before the first read of <see cref="Stats"/>.</summary>
    public GiantStats? GetGiantStats() => _stats;

    public bool CanEat() => !isFlying;

    /// <summary>Giants have no eat cooldown.</summary>
    public void SetEatCooldown(float cooldown)
    {
    }

    public void SetDespawnInFarRadius(float cooldown, float radius) =>
        throw new NotImplementedException("Giants do not leave when far away.");

    public void OnSpawn() => EatableManager.Get().OnSpawn(GameObject, this);

    public void OnDespawn() => EatableManager.Get().OnDespawn(GameObject);

    public IEatableEntity.EATABLE_TYPE GetEatableType() => IEatableEntity.EATABLE_TYPE.GIANT;

    public Transform GetTransform() => _transform ?? Transform;

    protected override void Awake()
    {
        EatableManager.Get().OnSpawn(GameObject, this);
        _transform = Transform;
        _agentt = GetComponent<NavMeshAgent>();
        rigidBodyMover = GetComponent<CharacterRigidBodyMover>();
        animator = GetComponent<Animator>();
        objectCatcher = GameObject.GetComponentInChildren<ObjectCatcher>(true);
        _catchSphere = objectCatcher?.GetComponent<SphereCollider>();
        rb = GetComponent<Rigidbody>();
        giantTransformer = GetComponent<GiantTransformer>();
        _defaultRadiusCollider = _catchSphere?.Radius ?? 0f;
    }

    protected override void Start()
    {
        _initialY = Transform.Position.Y;
        Color color = Stats.Color;
        Tint(color);
        if (nameText is not null)
        {
            nameText.Text = Stats.Name;
        }
        Stats.OnLvlUp += LvlUp;
        if (objectCatcher is not null)
        {
            objectCatcher.OnFound += Found;
        }
        if (upperCanvasC is not null && RoundStage.Current?.GameCamrigVCamera is { } rig)
        {
            upperCanvasC.AddSource(new ConstraintSource(rig.Transform, 1f));
        }
        ColorBody(color);
    }

    /// <summary>Tints the progress bar and the circle over the giant.</summary>
    protected void Tint(Color color)
    {
        if (ProgressBar is not null)
        {
            ProgressBar.Color = color;
        }
        if (circularImage is not null)
        {
            circularImage.Color = color;
        }
    }

    protected override void OnDestroy()
    {
        _destroyed = true;
        EatableManager.Get().OnDespawn(GameObject);
    }

    private GiantStats CreateStats()
    {
        _R ??= new Rng((int)Rng.Shared.NextUInt());
        string name = NameList[_R.NextInt(0, NameList.Length)];
        return new GiantStats(this is PlayerController, Variables.InitialFeedToNextLvl, name);
    }

    /// <summary>Forgets the name source, so the next session draws its own.</summary>
    internal static void StartFresh() => _R = null;

    private bool IsPlayer => ReferenceEquals(this, PlayerController.Player);

    private static bool IsThePlayer(GiantController giant) => ReferenceEquals(giant, PlayerController.Player);

    private Vector3 Position => Transform.Position;
}
