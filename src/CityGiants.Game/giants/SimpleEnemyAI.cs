using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Navigation;
using CityGiants.Engine.Physics;
using CityGiants.Engine.Spatial;
using CityGiants.Engine.Timing;
using CityGiants.Game.City;
using CityGiants.Game.Crowd;

namespace CityGiants.Game.Giants;

/// <summary>
/// A computer-controlled rival giant, steered by a navigation agent: it wanders between walk points,
/// from level 2 on it now and then walks up to the nearest building and punches it, and while it is
/// still at level 1 and far from the player it grows on its own by taking free minions. Off screen
/// a rival of level 2 and above stands still. It eats, fights and loses by the shared rules.
/// </summary>
public partial class SimpleEnemyAI : GiantController
{
    /// <summary>Seconds of un-stunned time before the first AI tick.</summary>
    public const float AI_UPDATE = 0.4f;

    /// <summary>The AI rests this long after a flight has landed, in seconds.</summary>
    public const float FLY_STUN = 2f;

    /// <summary>A rival still counts as seen this many pixels outside the screen.</summary>
    public const float SCREEN_MARGIN = 300f;

    /// <summary>A rival this far behind the camera, or farther, counts as unseen.</summary>
    public const float BEHIND_CAMERA_DEPTH = -100f;

    /// <summary>Candidate walk points considered for a new destination.</summary>
    private const int MOVE_POINT_CANDIDATES = 15;

    /// <summary>The rival's own body; takes the straight-line velocities. Scene data (its own body when unset).</summary>
    internal Rigidbody? _rb;

    private float _t;
    private float _delay;
    private float _stuckTimer;
    private float _buildingAttackDelay;
    private float _notAttackingTime;
    private float _addMinionDelay;
    private Vector3 _lastPos;
    private Building? _lastBuilding;

    // The last nearest-building answer, kept while the rival walks within its reach and no building changes.
    private NearestMemo _nearestBuilding;
    private bool _attackBuilding;
    private MovePoint[] _movePoints = [];
    private NavMeshAgent? _agent;
    private Camera? _cam;
    private float SCREEN_WIDTH;
    private float SCREEN_HEIGHT;
    private float _flyStunDelay;

    // Compared with the running test of the walk; nothing changes it.
    private readonly bool _lastRun = false;

    private readonly NavMeshPath _path = new();

    /// <summary>The current destination; zero for none.</summary>
    public Vector3 Destination => _lastPos;

    /// <summary>True while the rival is going for a building.</summary>
    public bool IsGoingForBuilding => _attackBuilding;

    /// <summary>Seconds left before the rival may decide again to go for a building.</summary>
    public float BuildingAttackDelay => _buildingAttackDelay;

    /// <summary>Seconds of AI rest left after a flight.</summary>
    public float FlyStunDelay => _flyStunDelay;

    /// <summary>The period of the free minions of level 1, drawn at start.</summary>
    public float MinionDelay => _delay;

    /// <summary>The steering agent.</summary>
    public NavMeshAgent? Agent => _agent;

    protected override void Awake()
    {
        base.Awake();
        _cam = Camera.Main;
        SCREEN_WIDTH = Screen.Width;
        SCREEN_HEIGHT = Screen.Height;
        _agent = GetComponent<NavMeshAgent>();
        _rb ??= GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        base.Start();
        _movePoints = new MovePoint[MOVE_POINT_CANDIDATES];
        _delay = Engine.Maths.Rng.Range(0.5f, 2f);
    }

    protected override void FixedUpdate()
    {
        GiantFixedStep();
        if (isFlying)
        {
            SetAgentEnabled(false);
            return;
        }
        float step = Time.DeltaTime;
        if (_flyStunDelay > 0f)
        {
            _flyStunDelay -= step;
            return;
        }
        _t += step;
        if (_t < AI_UPDATE)
        {
            return;
        }
        // Only one step comes off: after the warm-up the AI ticks on every fixed step.
        _t -= step;
        OnAITick();
    }

    public override void Lose(Vector3 posOf, GiantController losedTo)
    {
        base.Lose(posOf, losedTo);
        SetAgentEnabled(false);
    }

    public override void LoseCompletely()
    {
        base.LoseCompletely();
        _flyStunDelay = FLY_STUN;
        SetAgentEnabled(true);
    }

    /// <summary>True when the rival shows on screen, or within <see cref="SCREEN_MARGIN"/> pixels of it, and is not far behind the camera.</summary>
    public bool IsInScreenSpace()
    {
        _cam ??= Camera.Main;
        if (_cam is null)
        {
            // Nobody watches: nothing to hide from.
            return true;
        }
        Vector3 s = _cam.WorldToScreenPoint(Transform.Position);
        return s.X >= -SCREEN_MARGIN && s.Y >= -SCREEN_MARGIN
            && s.X <= SCREEN_WIDTH + SCREEN_MARGIN && s.Y <= SCREEN_HEIGHT + SCREEN_MARGIN
            && s.Z > BEHIND_CAMERA_DEPTH;
    }

    private void SetAgentEnabled(bool enabled)
    {
        if (_agent is not null && _agent.Enabled != enabled)
        {
            _agent.Enabled = enabled;
        }
    }
}
