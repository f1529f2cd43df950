using System.Numerics;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Timing;
using CityGiants.Game.Crowd;

namespace CityGiants.Game.Giants;

public partial class GiantTransformer
{
    /// <summary>A joining minion walks at this share of its giant's speed.</summary>
    private const float JOIN_SPEED = 0.94f;

    /// <summary>The band's speed pulse: a slow phase and a fast phase, as shares of the giant's speed.</summary>
    private const float SLOW_PHASE = 2f;
    private const float FAST_PHASE = 0.6f;
    private const float SLOW_SPEED = 0.9f;
    private const float FAST_SPEED = 1.8f;

    /// <summary>Thrown-away minions fly toward a point this far out (and up), at this speed, and leave after this long.</summary>
    private const float THROW_DISTANCE = 300f;
    private const float THROW_SPEED = 50f;
    private const float THROW_TARGET_LIFE = 7f;
    private const float THROW_RELEASE = 5f;

    // Room from the start for every walker the batch mover can hold, so minions joining mid-round grow no list.
    private readonly List<ToTargetController> minionControllers = new(ToTargetMinionManager.ALLOCATE_COUNT);

    /// <summary>Minions that joined since the last level change or lost fight: the index of the next formation slot.</summary>
    private int formLocOffsetLvl;

    private float _speedupTimer;
    private bool _speedUp;

    /// <summary>The giant's minions, in the order they joined.</summary>
    public IReadOnlyList<ToTargetController> Minions => minionControllers;

    /// <summary>The band is in its fast phase.</summary>
    public bool IsSpeedingUp => _speedUp;

    /// <summary>The giant adopts <paramref name="minion"/>: a formation slot, a speed and the giant's colour.</summary>
    public void AddMinion(ToTargetController minion)
    {
        minionControllers.Add(minion);
        GiantController? giant = Controller;
        float speed = giant?.Speed ?? 0f;
        minion.SetTargetPoint(NextSlot(), speed * JOIN_SPEED);
        if (giant is not null)
        {
            minion.SetColor(giant.Stats.Color);
        }
        formLocOffsetLvl += 1;
    }

    /// <summary>
    /// This giant lost to <paramref name="losedTo"/> at <paramref name="enemyPos"/>: the first half of
    /// the band is thrown away, the rest goes over to the winner, who is fed once per minion.
    /// </summary>
    public void Lose(Vector3 enemyPos, GiantController losedTo)
    {
        int n = minionControllers.Count;
        int k = n / 2;
        MoveTargetPool? targets = MoveTargetPool.Get();
        for (int i = 0; i < k; i++)
        {
            ToTargetController minion = minionControllers[i];
            Vector3 dir = VectorMath.Normalized(minion.Trans.Position - enemyPos);
            var away = new Vector3(THROW_DISTANCE * dir.X, THROW_DISTANCE, THROW_DISTANCE * dir.Z);
            minion.SetTargetPoint(targets?.GetMoveTarget(away, THROW_TARGET_LIFE), THROW_SPEED);
            minion.SetFlying(true);
            minion.Release(THROW_RELEASE);
        }
        PoolsManager? pools = PoolsManager.Get();
        for (int i = k; i < n; i++)
        {
            ToTargetController minion = minionControllers[i];
            losedTo.Eat();
            ToTargetController? replacement = pools?.GetMinion(minion.Trans.Position);
            minion.Release();
            if (replacement is not null)
            {
                losedTo.giantTransformer?.AddMinion(replacement);
            }
        }
        if (Controller is { } giant)
        {
            giant.Stats.SudenlyEaten = 0f;
        }
        formLocOffsetLvl = 0;
        minionControllers.Clear();
    }

    protected override void FixedUpdate()
    {
        _speedupTimer += Time.FixedDeltaTime;
        if ((_speedUp && _speedupTimer > FAST_PHASE) || (!_speedUp && _speedupTimer > SLOW_PHASE))
        {
            _speedUp = !_speedUp;
            _speedupTimer = 0f;
            UpdateMinionsSpeed();
        }
    }

    private void UpdateMinionsSpeed()
    {
        float speed = (Controller?.Speed ?? 0f) * (_speedUp ? FAST_SPEED : SLOW_SPEED);
        for (int i = 0; i < minionControllers.Count; i++)
        {
            minionControllers[i].UpdateSpeed(speed);
        }
    }

    /// <summary>A level gain absorbs the whole band: every minion goes back to the pool at once.</summary>
    private void ReleaseBand()
    {
        for (int i = 0; i < minionControllers.Count; i++)
        {
            minionControllers[i].Release();
        }
        minionControllers.Clear();
    }

    /// <summary>
    /// The slot of the next minion: the next free slot of the next form's formation; past the last
    /// form, or when a formation has fewer slots than minions join, a random slot of that list
    /// (never its last one).
    /// </summary>
    private MoveTarget NextSlot()
    {
        if (playerForms.Count == 0)
        {
            return BandSlot(formLocOffsetLvl);
        }
        int next = formOffsetLvl + 1;
        if (next < playerForms.Count)
        {
            List<MoveTarget> slots = _minionPositions[next];
            return formLocOffsetLvl < slots.Count ? slots[formLocOffsetLvl] : RandomSlot(slots);
        }
        return RandomSlot(_minionPositions[playerForms.Count - 1]);
    }

    private static MoveTarget RandomSlot(List<MoveTarget> slots) => slots[Rng.Range(0, slots.Count - 1)];
}
