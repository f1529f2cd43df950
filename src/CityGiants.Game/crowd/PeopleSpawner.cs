using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Pooling;
using CityGiants.Engine.Timing;
using CityGiants.Game.Core;

namespace CityGiants.Game.Crowd;

/// <summary>
/// Takes people out of their pool and puts them back: a batch around the player when the scene
/// starts, a few more every spawn tick, one back whenever a person is eaten. The pool's capacity
/// caps the crowd.
/// </summary>
public sealed class PeopleSpawner : Behaviour
{
    private const float PEOPLE_SPEED = 3f;
    /// <summary>People placed in a cluster ahead of the player before the tuning's start crowd.</summary>
    public const int START_CLUSTER = 15;
    private const float START_CLUSTER_AHEAD = 20f;
    private const float START_SCATTER = 7f;
    private const float TICK_SCATTER = 10f;
    private const float SPAWN_RADIUS = 80f;
    private const float START_MIN_RADIUS = 20f;

    private static PeopleSpawner? _instance;

    private float _spawnTime = 1f;
    private float _spawnCount = 2f;
    private Pool _pool = null!;
    private PeopleController peopleController = null!;
    private readonly Dictionary<GameObject, ToTargetController> _controllers = new(200);
    // The spawn tick's query array; only its first n entries are ever read.
    private MovePoint[] _points = new MovePoint[15];
    private float _t;

    /// <summary>Seconds between spawn ticks; scene setting.</summary>
    public float SpawnTime
    {
        get => _spawnTime;
        set => _spawnTime = value;
    }

    /// <summary>People per spawn tick (a fraction rounds up); scene setting.</summary>
    public float SpawnCount
    {
        get => _spawnCount;
        set => _spawnCount = value;
    }

    /// <summary>The pool of person clones (template: a walker that giants can eat); scene setting.</summary>
    public Pool Pool
    {
        get => _pool;
        set => _pool = value;
    }

    /// <summary>The live spawner, or null when the scene has none.</summary>
    public static PeopleSpawner? Get() => _instance;

    protected override void Awake()
    {
        peopleController = GetComponent<PeopleController>()
            ?? throw new InvalidOperationException($"[PeopleSpawner] {Name} has no PeopleController beside it.");
        if (_pool is null)
        {
            throw new InvalidOperationException($"[PeopleSpawner] {Name} was given no people pool.");
        }
        // A full pool hands out nobody: recycling a person still out would list it twice.
        _pool.RecycleWhenFull = false;
        _instance = this;
    }

    protected override void Start() => GenerateTestPeople();

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>A person out of the pool, ready to walk at speed 3; the caller places it. Null when the pool is empty.</summary>
    public ToTargetController? GetHuman()
    {
        GameObject? clone = _pool.Spawn();
        if (clone is null)
        {
            return null;
        }
        if (!_controllers.TryGetValue(clone, out ToTargetController? human))
        {
            human = clone.GetComponent<ToTargetController>()
                ?? throw new InvalidOperationException($"[PeopleSpawner] {clone.Name} has no ToTargetController.");
            _controllers.Add(clone, human);
        }
        clone.SetActive(true);
        human.SetData(new MinionData(PEOPLE_SPEED, false, 0f, false));
        peopleController.PeopleMovers.Add(human);
        return human;
    }

    /// <summary>Puts a person back into the pool now.</summary>
    public void ReleaseHuman(ToTargetController controller)
    {
        peopleController.OnDespawn(controller);
        controller.GO.SetActive(false);
        _pool.Despawn(controller.GO);
    }

    /// <summary>The first people of the scene: a cluster ahead of the player's nearest waypoint, the rest on the ring around it.</summary>
    private void GenerateTestPeople()
    {
        IPlayerGiant? player = RoundStage.Player;
        if (player is null)
        {
            return;
        }
        Vector3 p = player.Transform.Position;
        MovePoint? nearest = MovePoint.GetNearestPoint(p);
        if (nearest is null)
        {
            return;
        }
        Vector3 q = nearest.Position;
        for (int i = 0; i < START_CLUSTER; i++)
        {
            ToTargetController? human = GetHuman();
            if (human is null)
            {
                return;
            }
            float u = Rng.Range(-START_SCATTER, START_SCATTER);
            float v = Rng.Range(-START_SCATTER, START_SCATTER);
            Place(human, nearest, q + new Vector3(u, 0f, START_CLUSTER_AHEAD + v));
        }

        var points = new MovePoint[15];
        int n = MovePoint.GetAllInRadius(p, SPAWN_RADIUS, START_MIN_RADIUS, ref points);
        if (n == 0)
        {
            // No waypoint on the ring: nobody to place there.
            return;
        }
        int count = RoundStage.Variables.PeopleToSpawnAtStart;
        for (int i = 0; i < count; i++)
        {
            ToTargetController? human = GetHuman();
            if (human is null)
            {
                return;
            }
            PlaceNear(human, points, n, START_SCATTER);
        }
    }

    protected override void FixedUpdate() => SpawnTick(Time.FixedDeltaTime);

    /// <summary>Gathers <paramref name="delta"/> and spawns at most one tick's people when the interval is reached.</summary>
    internal void SpawnTick(float delta)
    {
        _t += delta;
        if (_t < _spawnTime)
        {
            return;
        }
        _t -= _spawnTime;

        IPlayerGiant? player = RoundStage.Player;
        if (player is null)
        {
            return;
        }
        int n = MovePoint.GetAllInRadius(player.Transform.Position, SPAWN_RADIUS, 0f, ref _points);
        if (n == 0)
        {
            return;
        }
        for (int i = 0; i < _spawnCount; i++)
        {
            ToTargetController? human = GetHuman();
            if (human is null)
            {
                return;
            }
            PlaceNear(human, _points, n, TICK_SCATTER);
        }
    }

    private static void PlaceNear(ToTargetController human, MovePoint[] points, int n, float scatter)
    {
        MovePoint m = points[Rng.Range(0, n)];
        float u = Rng.Range(-scatter, scatter);
        float v = Rng.Range(-scatter, scatter);
        Place(human, m, m.Position + new Vector3(u, 0f, v));
    }

    private static void Place(ToTargetController human, MovePoint point, Vector3 position)
    {
        human.Trans.Position = position;
        human.SetTargetMovePoint(point);
        human.SetData(new MinionData(PEOPLE_SPEED, false, 0f, false));
    }
}
