using System.Collections;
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
public sealed class ToTargetMinionManager : Behaviour
{
    /// <summary>Walker slots allocated at creation.</summary>
    public const int ALLOCATE_COUNT = 400;

    // Seconds a walker stands within ARRIVE_DISTANCE of its target before it counts as settled.
    private const float SETTLE_TIME = 0.3f;
    private const float ARRIVE_DISTANCE = 0.01f;

    // Each step a walker turns TURN_RATE × the step's length of the way toward its heading.
    private const float TURN_RATE = 6f;

    private static ToTargetMinionManager? _instance;

    // Second tints of walkers, in the order they were asked for, each with the frame it was asked in.
    private readonly List<PendingTint> _tints = new(ALLOCATE_COUNT);
    private Coroutine? _tintRoutine;

    private ToTargetController[] _controllers = null!;

    // Keeps each slot's walker pose and the pose it heads for, and steps them.
    private readonly WalkerBatchMover _mover = new(ALLOCATE_COUNT);

    // Pauses the walker step; nothing in the game sets it.
    private bool _moving;

    /// <summary>
    /// Walkers keep within this distance of the scene's centre along x and z (the city's wall);
    /// a move that would take one past it stops on the line. Unbounded unless the scene sets it.
    /// </summary>
    public float Edge
    {
        get => _mover.Edge;
        set => _mover.Edge = value;
    }

    /// <summary>While true the walker step is skipped.</summary>
    public bool Moving
    {
        get => _moving;
        set => _moving = value;
    }

    /// <summary>The live batch mover, or null when the scene has none.</summary>
    public static ToTargetMinionManager? Get() => _instance;

    /// <summary>Number of slots taken.</summary>
    public int Count => _mover.Count;

    protected override void Awake()
    {
        _instance = this;
        _controllers = new ToTargetController[ALLOCATE_COUNT];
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
        int slot = _mover.Add(targetController.Trans, targetController.ResolveTargetPose());
        targetController.Index = slot;
        if (slot < 0)
        {
            return;
        }
        _controllers[slot] = targetController;
        _mover.SetParked(slot, targetController.ShareReleasedFlag(this, slot) && targetController.Data.destroyed);
    }

    /// <summary>Points the walker's slot at its current target pose.</summary>
    public void UpdateTarget(ToTargetController targetController)
    {
        int index = targetController.Index;
        if (index < 0 || index >= Count || _controllers[index] != targetController)
        {
            return;
        }
        _mover.SetTarget(index, targetController.ResolveTargetPose());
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
        for (int i = 0; i < Count; i++)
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
            UpdateControllers(Time.FixedDeltaTime, 0, Count);
        }
    }

    /// <summary>
    /// The walker step for slots start to end − 1: each walker moves straight toward the pose it
    /// follows at its speed, turns in heading toward where it is going, and settles at its target.
    /// </summary>
    internal void UpdateControllers(float delta, int start, int end)
    {
        var walkers = new Walkers(_controllers, delta);
        _mover.Step(ref walkers, delta, TURN_RATE * delta, start, end);
    }

    /// <summary>Steps the walker in slot <paramref name="i"/> alone, from the poses it sees now.</summary>
    internal void StepWalker(int i, float delta)
    {
        var walkers = new Walkers(_controllers, delta);
        _mover.StepOne(ref walkers, i, delta, TURN_RATE * delta);
    }

    /// <summary>The released flag of the walker in <paramref name="slot"/>, kept for it by the walker.</summary>
    internal void SetReleased(int slot, bool released) => _mover.SetParked(slot, released);

    // A walker settles once it has stood within ARRIVE_DISTANCE of its target for SETTLE_TIME, and
    // stops being settled as soon as its target is that far off again; the record goes back whole.
    private static void Settle(ToTargetController w, MinionData data, float distance, float delta)
    {
        float timer = data.stoppingTimer;
        bool near = data.isNearTarget;
        if (distance < ARRIVE_DISTANCE && timer + delta < SETTLE_TIME)
        {
            timer += delta;
        }
        else
        {
            timer = 0f;
            near = distance < ARRIVE_DISTANCE;
        }
        w.SetData(new MinionData(data.speed, false, timer, near));
    }

    // What the mover asks of the walkers: a released walker is not moved, a stepped one settles; a
    // walker whose speed changed since it was read is stepped again alone.
    private readonly struct Walkers : IWalkerRecords
    {
        private readonly ToTargetController[] _controllers;
        private readonly float _delta;

        public Walkers(ToTargetController[] controllers, float delta)
        {
            _controllers = controllers;
            _delta = delta;
        }

        public bool TryGetSpeed(int slot, out float speed)
        {
            MinionData data = _controllers[slot].Data;
            speed = data.speed;
            return !data.destroyed;
        }

        public bool TryStep(int slot, float speed, float distance)
        {
            ToTargetController w = _controllers[slot];
            MinionData data = w.Data;
            if (data.destroyed || BitConverter.SingleToInt32Bits(data.speed) != BitConverter.SingleToInt32Bits(speed))
            {
                return false;
            }
            Settle(w, data, distance, _delta);
            return true;
        }
    }

    private readonly record struct PendingTint(ToTargetController Walker, Color Color, long Frame, int Epoch);
}
