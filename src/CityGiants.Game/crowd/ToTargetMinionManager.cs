using System.Collections;
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Steering;
using CityGiants.Engine.Timing;

namespace CityGiants.Game.Crowd;

/// <summary>
/// Moves every walker of the scene, people and minions alike, in one loop per fixed step: straight
/// toward the pose it follows, turned in heading only, settled after standing still a moment.
/// Slots are handed out once, at a walker's creation, and never freed within a scene.
/// </summary>
public sealed partial class ToTargetMinionManager : Behaviour
{
    /// <summary>Walker slots allocated at creation.</summary>
    public const int ALLOCATE_COUNT = 400;

    private static ToTargetMinionManager? _instance;

    // Second tints of walkers, in the order they were asked for, each with the frame it was asked in.
    private readonly List<PendingTint> _tints = new(ALLOCATE_COUNT);
    private Coroutine? _tintRoutine;

    private ToTargetController[] _controllers = null!;
    private Transform?[] _transforms = null!;
    private int _counter;

    // Pauses the walker step; nothing in the game sets it.
    private bool _moving;

    /// <summary>
    /// Walkers keep within this distance of the scene's centre along x and z (the city's wall);
    /// a move that would take one past it stops on the line. Unbounded unless the scene sets it.
    /// </summary>
    public float Edge { get; set; } = float.PositiveInfinity;

    /// <summary>While true the walker step is skipped.</summary>
    public bool Moving
    {
        get => _moving;
        set => _moving = value;
    }

    /// <summary>The live batch mover, or null when the scene has none.</summary>
    public static ToTargetMinionManager? Get() => _instance;

    /// <summary>Number of slots taken.</summary>
    public int Count => _counter;

    protected override void Awake()
    {
        _instance = this;
        _controllers = new ToTargetController[ALLOCATE_COUNT];
        _transforms = new Transform?[ALLOCATE_COUNT];
        _poses = new Transform[ALLOCATE_COUNT];
        _released = new bool[ALLOCATE_COUNT];
        _batch = new WalkerSteering(BATCH);
        _lanes = new Lane[Math.Max(READ_PER_BATCH, _batch.Capacity)];
        _tintRoutine = StartCoroutine(ReapplyTints());
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>Gives the walker the next slot, or Index −1 when every slot is taken.</summary>
    public void OnSpawn(ToTargetController targetController)
    {
        if (_counter >= ALLOCATE_COUNT)
        {
            targetController.Index = -1;
            return;
        }
        _controllers[_counter] = targetController;
        _transforms[_counter] = targetController.ResolveTargetPose();
        _targetChanges++;
        _poses[_counter] = targetController.Trans;
        _released[_counter] = targetController.ShareReleasedFlag(this, _counter) && targetController.Data.destroyed;
        targetController.Index = _counter;
        _counter++;
    }

    /// <summary>Points the walker's slot at its current target pose.</summary>
    public void UpdateTarget(ToTargetController targetController)
    {
        int index = targetController.Index;
        if (index < 0 || index >= _counter || _controllers[index] != targetController)
        {
            return;
        }
        _transforms[index] = targetController.ResolveTargetPose();
        _targetChanges++;
    }

    /// <summary>
    /// Queues the second tint of <paramref name="walker"/> for the next frame's routines, where its own
    /// routine would have brought it; false when the walker is inactive or the queue is not running.
    /// </summary>
    internal bool QueueTint(ToTargetController walker, Color color, int epoch)
    {
        if (_tintRoutine is null || _tintRoutine.IsDone || walker.IsDestroyed || !walker.GO.ActiveInHierarchy)
        {
            return false;
        }
        _tints.Add(new PendingTint(walker, color, Time.FrameCount, epoch));
        return true;
    }

    // One routine for every walker's second tint: each frame it applies, in order, the tints asked
    // for in an earlier frame, exactly when a routine of their own would have resumed.
    private IEnumerator ReapplyTints()
    {
        while (true)
        {
            yield return null;
            long frame = Time.FrameCount;
            int kept = 0;
            for (int i = 0; i < _tints.Count; i++)
            {
                PendingTint tint = _tints[i];
                if (tint.Frame >= frame)
                {
                    _tints[kept++] = tint;
                    continue;
                }
                tint.Walker.ReapplyTint(tint.Color, tint.Epoch);
            }
            _tints.RemoveRange(kept, _tints.Count - kept);
        }
    }

    /// <summary>The registered walker on <paramref name="obj"/>, or null.</summary>
    public ToTargetController? FindController(GameObject obj)
    {
        for (int i = 0; i < _counter; i++)
        {
            if (_controllers[i].GO == obj)
            {
                return _controllers[i];
            }
        }
        return null;
    }

    protected override void FixedUpdate()
    {
        if (!_moving)
        {
            UpdateControllers(Time.FixedDeltaTime, 0, _counter);
        }
    }

    private readonly record struct PendingTint(ToTargetController Walker, Color Color, long Frame, int Epoch);
}
