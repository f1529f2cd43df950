using System.Numerics;
using System.Runtime.InteropServices;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Timing;
using CityGiants.Game.Core;

namespace CityGiants.Game.Crowd;

/// <summary>
/// Keeps the people wandering the walk network: a few times a second every person near its waypoint
/// is sent on to a random neighbour of it, people without a target get their nearest waypoint, and
/// while the player's giant is small, people far from it are brought back into a ring around it.
/// </summary>
public sealed class PeopleController : Behaviour
{
    /// <summary>Beyond this distance from a small player giant people are pulled back.</summary>
    public const float MAX_DISTANCE = 80f;

    /// <summary>Inner radius of the ring people are pulled back into.</summary>
    public const float MIN_FARNESS = 20f;

    /// <summary>Scatter around the waypoint a pulled-back person lands at.</summary>
    public const float SPAWN_RANGE = 4f;

    // The pull-back stops once the player's giant is past this level.
    private const int PULL_IN_MAX_LEVEL = 4;
    private const float NEXT_WAYPOINT_DISTANCE = 5f;

    private float _updateTime = 0.3f;
    private MovePoint[] _points = null!;
    private float _t;

    /// <summary>The people currently out of the pool.</summary>
    public List<ToTargetController> PeopleMovers { get; } = new(ToTargetMinionManager.ALLOCATE_COUNT);

    /// <summary>Seconds between re-targeting passes.</summary>
    public float UpdateTime
    {
        get => _updateTime;
        set => _updateTime = value;
    }

    protected override void Awake() => _points = new MovePoint[15];

    public void OnSpawn(ToTargetController mover) => PeopleMovers.Add(mover);

    /// <summary>Takes the first listing of <paramref name="mover"/> off the list, the others keeping their order.</summary>
    public void OnDespawn(ToTargetController mover)
    {
        // The list's own Remove asks every person before it whether it equals this one; a walker
        // equals only itself, so comparing references finds the same listing.
        Span<ToTargetController> movers = CollectionsMarshal.AsSpan(PeopleMovers);
        for (int i = 0; i < movers.Length; i++)
        {
            if (ReferenceEquals(movers[i], mover))
            {
                PeopleMovers.RemoveAt(i);
                return;
            }
        }
    }

    protected override void FixedUpdate() => Tick(Time.FixedDeltaTime);

    /// <summary>Gathers <paramref name="delta"/> and runs at most one pass when the interval is reached.</summary>
    internal void Tick(float delta)
    {
        _t += delta;
        if (_updateTime > _t)
        {
            return;
        }
        _t -= _updateTime;
        RetargetPass();
    }

    /// <summary>One re-targeting pass over every person out of the pool.</summary>
    internal void RetargetPass()
    {
        IPlayerGiant? player = RoundStage.Player;
        if (player is null)
        {
            return;
        }
        int level = player.Level;
        Vector3 center = player.Transform.Position;
        int i = 0;
        while (i < PeopleMovers.Count)
        {
            ToTargetController m = PeopleMovers[i];
            Vector3 p = m.Trans.Position;
            if (level <= PULL_IN_MAX_LEVEL && Vector3.Distance(center, p) > MAX_DISTANCE)
            {
                m.SetTargetPoint(null, 0f);
                int n = MovePoint.GetAllInRadius(center, MAX_DISTANCE - 10f, MIN_FARNESS, ref _points);
                if (n == 0)
                {
                    // No waypoint on the ring to bring this one to: it goes back to the pool.
                    PeopleSpawner.Get()?.ReleaseHuman(m);
                    if (i < PeopleMovers.Count && PeopleMovers[i] == m)
                    {
                        i++;
                    }
                    continue;
                }
                MovePoint ringPoint = _points[Rng.Range(0, n)];
                float u = Rng.Range(-SPAWN_RANGE, SPAWN_RANGE);
                float v = Rng.Range(-SPAWN_RANGE, SPAWN_RANGE);
                p = ringPoint.Position + new Vector3(u, 0f, v);
                m.Trans.Position = p;
            }
            if (m.MoveTarget is null || m.MoveTarget.IsDestroyed)
            {
                MovePoint? nearest = MovePoint.GetNearestPoint(p);
                if (nearest is not null)
                {
                    m.SetTargetMovePoint(nearest);
                }
            }
            MovePoint? last = m.LastMovePoint;
            if (last is not null && Vector3.Distance(last.Position, p) < NEXT_WAYPOINT_DISTANCE)
            {
                m.SetTargetMovePoint(last.GetRandomNeighbour());
            }
            i++;
        }
    }
}
