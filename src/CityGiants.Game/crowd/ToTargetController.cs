using System.Collections;
using System.Runtime.CompilerServices;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Maths;
using CityGiants.Game.Core;

namespace CityGiants.Game.Crowd;

/// <summary>
/// A walker: a person of the crowd or a minion following a giant. It holds what it follows, its
/// movement record and its look; the batch mover moves it every fixed step and hands the record
/// back through <see cref="SetData"/>, which also switches between the idle and run clips.
/// </summary>
public sealed partial class ToTargetController : Behaviour
{
    public const string IDLE_CLIP = "Idle";
    public const string RUN_CLIP = "Run";
    public const string FLY_CLIP = "Sweep Fall";

    private MoveTarget? _target;
    private MinionData _data;
    private Transform _trans = null!;
    private GameObject _go = null!;
    private bool _isFlying;

    // Counts the times the walker was switched off or destroyed; a queued second tint from before is dropped.
    private int _tintEpoch;

    // The batch mover keeping a copy of the released flag for the walker's first slot, so that its
    // step passes a released walker by without reading it.
    private ToTargetMinionManager? _flagMover;
    private int _flagSlot = -1;

    /// <summary>The walker's slot in the batch mover; −1 when it had no slot.</summary>
    public int Index { get; set; } = -1;

    /// <summary>The last waypoint the walker was sent to.</summary>
    public MovePoint? LastMovePoint { get; private set; }

    public MoveTarget? MoveTarget => _target;

    public MinionData Data => _data;

    public Transform Trans => _trans;

    public GameObject GO => _go;

    public bool IsFlying => _isFlying;

    protected override void Awake()
    {
        // The walker's clip player is asked for its clips by name.
        FigureClips.Register();
        _go = GameObject;
        _trans = Transform;
        CacheLook();
        ToTargetMinionManager? manager = ToTargetMinionManager.Get();
        if (manager is null)
        {
            Log.Warning($"[ToTargetController] No batch mover in the scene; {_go.Name} will not move.");
            Index = -1;
            return;
        }
        manager.OnSpawn(this);
    }

    /// <summary>Follow <paramref name="target"/> (or nothing); a speed of 0 keeps the current speed.</summary>
    public void SetTargetPoint(MoveTarget? target, float speed)
    {
        _target = target;
        if (speed != 0f)
        {
            _data.speed = speed;
        }
        if (target is not null && !target.IsDestroyed && _data.destroyed)
        {
            _data.destroyed = false;
            ReleasedChanged();
        }
        ToTargetMinionManager.Get()?.UpdateTarget(this);
    }

    /// <summary>Walk to a waypoint by following its target; speed and state stay as they are.</summary>
    public void SetTargetMovePoint(MovePoint movePoint)
    {
        LastMovePoint = movePoint;
        _target = movePoint.MoveTarget;
        ToTargetMinionManager.Get()?.UpdateTarget(this);
    }

    public void UpdateSpeed(float speed) => _data.speed = speed;

    public void SetFlying(bool isFlying)
    {
        _isFlying = isFlying;
        CrossFade(isFlying ? FLY_CLIP : IDLE_CLIP);
    }

    /// <summary>Takes a new movement record; ignored entirely while flying.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetData(MinionData data)
    {
        if (_isFlying)
        {
            return;
        }
        if (data.isNearTarget != _data.isNearTarget)
        {
            CrossFade(data.isNearTarget ? IDLE_CLIP : RUN_CLIP);
        }
        bool releasedChanged = data.destroyed != _data.destroyed;
        _data = data;
        if (releasedChanged)
        {
            ReleasedChanged();
        }
    }

    /// <summary>Tints the walker now and again one frame later, so a tint set in between is overwritten.</summary>
    public void SetColor(Color color)
    {
        ApplyTint(color);
        // The batch mover's routine brings the second tint, so a tint makes no routine of its own;
        // without a batch mover (or on an inactive walker, which logs it) the walker's own routine does.
        if (ToTargetMinionManager.Get()?.QueueTint(this, color, _tintEpoch) != true)
        {
            StartCoroutine(TintNextFrame(color));
        }
    }

    /// <summary>The second tint of <see cref="SetColor"/>, unless the walker was switched off or destroyed since.</summary>
    internal void ReapplyTint(Color color, int epoch)
    {
        if (epoch == _tintEpoch && !IsDestroyed && _go.ActiveInHierarchy)
        {
            ApplyTint(color);
        }
    }

    // A walker switched off or destroyed drops the second tint, as it would drop a routine.
    protected override void OnDisable()
    {
        if (IsDestroyed || !_go.ActiveInHierarchy)
        {
            _tintEpoch++;
        }
    }

    private IEnumerator TintNextFrame(Color color)
    {
        yield return null;
        ApplyTint(color);
    }

    /// <summary>Releases the walker after <paramref name="t"/> seconds.</summary>
    public void Release(float t) => Invoke(nameof(Release), t);

    /// <summary>Releases the walker now: the batch mover skips it and it goes back to the minion pool.</summary>
    public void Release()
    {
        if (!_data.destroyed)
        {
            _data.destroyed = true;
            ReleasedChanged();
        }
        SetTargetPoint(null, 0f);
        _isFlying = false;
        CrossFade(IDLE_CLIP);
        PoolsManager.Get()?.ReleaseMinion(_go, 0f);
    }

    /// <summary>
    /// Lets <paramref name="mover"/> keep the released flag of <paramref name="slot"/> for this walker;
    /// false when another slot keeps it already (a walker listed twice is read every time).
    /// </summary>
    internal bool ShareReleasedFlag(ToTargetMinionManager mover, int slot)
    {
        if (_flagMover is not null)
        {
            return false;
        }
        _flagMover = mover;
        _flagSlot = slot;
        return true;
    }

    private void ReleasedChanged() => _flagMover?.SetReleased(_flagSlot, _data.destroyed);

    /// <summary>The pose the walker heads for: its target's, else its last waypoint's, else none.</summary>
    internal Transform? ResolveTargetPose()
    {
        if (_target is not null)
        {
            return _target.GetTransform(out Transform? pose) ? pose : null;
        }
        if (LastMovePoint?.MoveTarget is { } pointTarget && pointTarget.GetTransform(out Transform? pointPose))
        {
            return pointPose;
        }
        return null;
    }
}
