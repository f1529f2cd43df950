using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Navigation;
using CityGiants.Engine.Physics;
using CityGiants.Engine.Rendering;
using CityGiants.Engine.Timing;
using CityGiants.Engine.Tweening;
using CityGiants.Game.Crowd;

namespace CityGiants.Game.City;

/// <summary>
/// A building with a few hit points. When they run out it collapses — a boom, fires, people running
/// out — and spins up out of the city; it stands again at its old place at the first 10-second mark
/// at which the player giant is more than 40 units away. Every building is listed in class-level
/// tables for lookups by collider, by point and by nearness (see the other part of this class).
/// </summary>
public sealed partial class Building : Behaviour
{
    /// <summary>Full health of every building.</summary>
    public const int BUILDINGS_HEALTH = 3;

    /// <summary>The tint at opacity 0.</summary>
    private static readonly Color _targetColor = new(0.1f, 1f, 1f, 0.001f);

    private static readonly Color Opaque = new(1f, 1f, 1f, 1f);

    // A collapsed building stands again once the player is 40 units away, looked at every 10 s.
    private const float RESPAWN_PERIOD = 10f;
    private const float RESPAWN_DISTANCE = 40f;

    // Scene data.
    internal BuildingType _buildingType;
    internal int peopleStored = 10;
    internal NavMeshObstacle? obstacle;
    internal Collider? _collider;
    internal Transform? _effectSpawnPos;

    private readonly MaterialPropertyBlock _block = new();
    private Renderer? _renderer;
    private Vector3 _pos;
    private Bounds _bounds;
    private int _health;
    private Vector3 _spawnPoint;
    private RespawnWhenAway _respawn = new(RESPAWN_PERIOD, RESPAWN_DISTANCE);
    private Quaternion _initialRotation = Quaternion.Identity;
    private bool _destroyed;
    private int _lookupIndex = -1;

    public BuildingType BuildingType => _buildingType;

    /// <summary>Hit points left.</summary>
    public int Health => _health;

    /// <summary>True from the collapse until the building stands again.</summary>
    public bool IsCollapsed => _destroyed;

    /// <summary>Where the building stood at creation, where the lookups find it.</summary>
    public Vector3 SpawnPoint => _pos;

    /// <summary>The collider's bounds at creation, which the point lookup tests.</summary>
    public Bounds CreationBounds => _bounds;

    protected override void Awake()
    {
        _spawnPoint = Transform.Position;
        _pos = _spawnPoint;
        _initialRotation = Transform.Rotation;
        _health = BUILDINGS_HEALTH;
        _collider ??= GetComponent<Collider>();
        _bounds = _collider?.Bounds ?? new Bounds(_pos, Vector3.Zero);
        Transform.SetParent(null, true);
        _renderer = GetComponent<Renderer>();
        Register(this);
        // A standing building has nothing to do in the fixed step.
        FixedUpdateAsleep = true;
    }

    // Every building of the scene has registered by now: the lookups are made ready before play.
    protected override void Start() => Places.Prepare();

    protected override void OnDestroy() => Unregister(this);

    public bool HasHealth() => _health > 0;

    /// <summary>A hit of <paramref name="damage"/> from a striker at <paramref name="damagePoint"/>; true when it registered.</summary>
    public bool TakeDamage(Vector3 damagePoint, int damage)
    {
        if (_destroyed)
        {
            return false;
        }
        _health -= damage;
        SyncLookup();
        if (_health <= 0)
        {
            Collapse(damagePoint);
        }
        if (damage < 1)
        {
            return false;
        }
        Tween.ShakePositionAndForget(Transform, 0.2f, 0.5f, 10, 90f, false, true);
        return true;
    }

    /// <summary>Tints the building between see-through (0) and normal (1) through per-renderer overrides.</summary>
    public void SetOpacity(float normalizedValue)
    {
        if (_destroyed || _renderer is null)
        {
            return;
        }
        Color tint = Color.Lerp(_targetColor, Opaque, normalizedValue);
        for (int i = 0; i < _renderer.MaterialCount; i++)
        {
            _block.Clear();
            _renderer.GetPropertyBlock(_block, i);
            _block.SetColor(ShaderProperty.AlbedoColor, tint);
            _renderer.SetPropertyBlock(_block, i);
        }
    }

    protected override void FixedUpdate()
    {
        if (!_destroyed)
        {
            return;
        }
        if (_respawn.Step(Time.FixedDeltaTime, _spawnPoint))
        {
            RespawnBuilding();
        }
    }

    private void Collapse(Vector3 damagePoint)
    {
        if (_destroyed)
        {
            return;
        }
        SetOpacity(1f);
        Vector3 e = (_effectSpawnPos ?? Transform).Position;
        ActionFeedback.Collapse(GameObject, e);
        BoomEffectPool? effects = BoomEffectPool.Get();
        if (effects is not null)
        {
            effects.SpawnBoomParticle(e, 12f);
            for (int i = 0; i < 3; i++)
            {
                Vector3 r = Rng.Shared.InsideUnitSphere();
                effects.SpawnFireParticle(new Vector3(e.X + 2f * r.X, e.Y + 1f, e.Z + 2f * r.Z), 2f);
            }
        }
        if (obstacle is not null)
        {
            obstacle.Enabled = false;
        }
        if (_collider is not null)
        {
            _collider.Enabled = false;
        }
        LetPeopleOut();
        RotateAndGoUp(damagePoint);
        _destroyed = true;
        FixedUpdateAsleep = false;
        SyncLookup();
    }

    private void LetPeopleOut()
    {
        PeopleSpawner? spawner = PeopleSpawner.Get();
        if (spawner is null)
        {
            return;
        }
        Vector3 c = _renderer?.Bounds.Center ?? Transform.Position;
        for (int i = 0; i < peopleStored; i++)
        {
            ToTargetController? person = spawner.GetHuman();
            if (person is null)
            {
                return;
            }
            Vector3 r = Rng.Shared.InsideUnitSphere();
            person.Transform.Position = new Vector3(c.X + 5f * r.X, 0f, c.Z + 5f * r.Z);
        }
    }

    // Up with a small drift away from the striker.
    private void RotateAndGoUp(Vector3 damagePoint)
    {
        Vector3 n = VectorMath.Normalized((_effectSpawnPos ?? Transform).Position - damagePoint);
        RiseAwayFlight.Fly(this, Transform, new Vector3(0.2f * n.X, 1f, 0.2f * n.Z), 140f);
    }

    // Switched off or destroyed, the building's flight ends, as its routine would.
    protected override void OnDisable()
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            RiseAwayFlight.Stop(this);
        }
    }

    private void RespawnBuilding()
    {
        StopAllCoroutines();
        RiseAwayFlight.Stop(this);
        Transform.SetPositionAndRotation(_spawnPoint, _initialRotation);
        _destroyed = false;
        FixedUpdateAsleep = true;
        if (obstacle is not null)
        {
            obstacle.Enabled = true;
        }
        if (_collider is not null)
        {
            _collider.Enabled = true;
        }
        _health = BUILDINGS_HEALTH;
        SyncLookup();
    }
}
