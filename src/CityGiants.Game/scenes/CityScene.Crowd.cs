using CityGiants.Engine.Core;
using CityGiants.Engine.Pooling;
using CityGiants.Game.Crowd;

namespace CityGiants.Game.Scenes;

// The crowd of the city: walk points from the layout, the batch mover, the people and the minion pools.
public sealed partial class CityScene
{
    /// <summary>Pooled short-lived follow targets (thrown-away minions).</summary>
    public const int MOVE_TARGETS = 64;

    /// <summary>Seconds between the people spawner's ticks.</summary>
    public const float PEOPLE_SPAWN_TIME = 0.5f;

    /// <summary>People added at each spawn tick until the people pool is empty.</summary>
    public const float PEOPLE_SPAWN_COUNT = 2f;

    /// <summary>One walk point per <see cref="CityLayout.WalkPoints"/> entry, same order.</summary>
    public List<MovePoint> MovePoints { get; } = [];

    public ToTargetMinionManager WalkerMover { get; private set; } = null!;

    public PeopleSpawner People { get; private set; } = null!;

    public PoolsManager Minions { get; private set; } = null!;

    partial void AddCrowd()
    {
        var crowd = new GameObject("Crowd");
        // First, so that it wakes before any walker registers with it.
        WalkerMover = crowd.AddComponent<ToTargetMinionManager>();
        WalkerMover.Edge = Layout.Edge - WalkerFigures.PERSON_RADIUS;

        var points = new GameObject("Walk Points");
        points.Transform.SetParent(crowd.Transform, false);
        foreach (WalkPoint walkPoint in Layout.WalkPoints)
        {
            var go = new GameObject("Walk Point");
            go.Transform.SetParent(points.Transform, false);
            go.Transform.Position = walkPoint.Position;
            MovePoints.Add(go.AddComponent<MovePoint>());
        }
        for (int i = 0; i < Layout.WalkPoints.Count; i++)
        {
            IReadOnlyList<int> neighbours = Layout.WalkPoints[i].Neighbours;
            for (int k = 0; k < neighbours.Count; k++)
            {
                MovePoint.Link(MovePoints[i], MovePoints[neighbours[k]]);
            }
        }

        crowd.AddComponent<MoveTargetPool>().Pool = new Pool(WalkerFigures.FollowTarget, MOVE_TARGETS);
        Minions = crowd.AddComponent<PoolsManager>();
        // Sized from the tuning, so a start crowd the people pool could not hold is never cut short.
        int peopleCount = CityPools.PeopleFor(Round.variables);
        int minionCount = CityPools.MinionsFor(Round.variables);
        Minions.MinionsPool = new Pool(WalkerFigures.Minion, minionCount);
        crowd.AddComponent<MinionsSpawner>().humanTemplate = WalkerFigures.Minion;

        var people = new GameObject("People");
        people.Transform.SetParent(crowd.Transform, false);
        people.AddComponent<PeopleController>();
        People = people.AddComponent<PeopleSpawner>();
        People.Pool = new Pool(WalkerFigures.Person, peopleCount);
        People.SpawnTime = PEOPLE_SPAWN_TIME;
        People.SpawnCount = PEOPLE_SPAWN_COUNT;

        // Make every walker while the loading card shows, so a round never builds figures mid-step.
        People.Pool.Prepare(peopleCount);
        Minions.MinionsPool.Prepare(minionCount);
    }
}
