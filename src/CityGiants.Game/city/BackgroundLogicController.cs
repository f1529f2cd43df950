using System.Numerics;
using CityGiants.Engine.Animation;
using CityGiants.Engine.Core;
using CityGiants.Engine.Timing;
using CityGiants.Game.Core;

namespace CityGiants.Game.City;

/// <summary>
/// Switches a background object's behaviours and animation off while the player giant is more than
/// 50 units away and on again when it comes back, checking twice a second and touching them only
/// when that changes.
/// </summary>
public sealed class BackgroundLogicController : Behaviour, IStaggeredCheck
{
    /// <summary>Seconds between checks, for every culled object.</summary>
    private static readonly float _updateTime = 0.5f;

    private const float FAR_DISTANCE = 50f;

    // Scene data; any of them may be missing.
    internal List<Behaviour>? _components;
    internal Animator? _animator;
    internal LegacyAnimation? _animation;

    private Transform? _player;
    private Transform _self = null!;
    private bool _disabled;
    private float _t;
    private bool _started;
    private int _tickIndex = -1;

    // Every culler of the scene is checked by one ticker, made by the first one switched on.
    private static StaggeredTicker? _ticker;

    /// <summary>True while the object is switched off.</summary>
    public bool IsCulled => _disabled;

    int IStaggeredCheck.TickIndex
    {
        get => _tickIndex;
        set => _tickIndex = value;
    }

    bool IStaggeredCheck.Started => _started;

    float IStaggeredCheck.Clock
    {
        get => _t;
        set => _t = value;
    }

    /// <summary>True once the culler has started: from then on its clock runs while it is switched on.</summary>
    internal bool Started => _started;

    /// <summary>Seconds gathered toward the next check; the ticker holds it while the culler is listed.</summary>
    internal float Clock
    {
        get => _t;
        set => _t = value;
    }

    /// <summary>Seconds between checks.</summary>
    internal static float Period => _updateTime;

    protected override void Awake() => _self = Transform;

    /// <summary>The scene's ticker if it has one.</summary>
    internal static StaggeredTicker? FindTicker() =>
        _ticker is { IsDestroyed: false } ticker && ticker.GameObject.World == World.Current ? ticker : null;

    protected override void OnEnable()
    {
        if (FindTicker() is null)
        {
            _ticker = new GameObject("Background Logic").AddComponent<StaggeredTicker>();
            _ticker.Period = Period;
        }
        _ticker!.Add(this);
    }

    protected override void OnDisable() => FindTicker()?.Remove(this);

    protected override void Start()
    {
        _player = RoundStage.Player?.Transform;
        _started = true;
        FindTicker()?.MarkStarted(this);
    }

    /// <summary>The check, when the culler's clock has gathered a period: switches the object off or on as the player is far or near.</summary>
    void IStaggeredCheck.Check() => Check();

    internal void Check()
    {
        _player ??= RoundStage.Player?.Transform;
        if (_player is null)
        {
            return;
        }
        bool far = Vector3.Distance(_player.Position, _self.Position) > FAR_DISTANCE;
        if (far == _disabled)
        {
            return;
        }
        _disabled = far;
        if (_components is not null)
        {
            foreach (Behaviour behaviour in _components)
            {
                behaviour.Enabled = !far;
            }
        }
        if (_animator is not null)
        {
            _animator.Enabled = !far;
        }
        if (_animation is not null)
        {
            _animation.Enabled = !far;
        }
    }
}
