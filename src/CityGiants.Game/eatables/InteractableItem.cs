using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Physics;
using CityGiants.Engine.Timing;
using CityGiants.Game.City;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Eatables;

/// <summary>
/// A prop such as a car. A giant above level 1 that touches it punches it: it spins up out of the
/// city and comes back to its place at the first 20-second mark at which the player giant is more
/// than 30 units away. It feeds nobody.
/// </summary>
public sealed class InteractableItem : Behaviour, IEatableEntity
{
    // A punched prop comes back once the player is 30 units away, looked at every 20 s.
    private const float RESPAWN_PERIOD = 20f;
    private const float RESPAWN_DISTANCE = 30f;

    private Collider? _collider;
    private Transform? _trans;
    private bool _spawned;
    private bool _punched;
    private Vector3 _spawnPos;
    private Quaternion _initialRotation = Quaternion.Identity;
    private RespawnWhenAway _respawn = new(RESPAWN_PERIOD, RESPAWN_DISTANCE);

    /// <summary>True from a punch until the item stands again.</summary>
    public bool IsPunched => _punched;

    /// <summary>A prop is never gone for good.</summary>
    bool IEatableEntity.IsDestroyed => false;

    protected override void Awake()
    {
        _spawnPos = Transform.Position;
        _initialRotation = Transform.Rotation;
        _spawned = true;
        EatableManager.Get().OnSpawn(GameObject, this);
        _collider = GetComponent<Collider>();
        _trans = Transform;
        // An item in its place has nothing to do in the fixed step.
        FixedUpdateAsleep = true;
    }

    protected override void OnDestroy() => OnDespawn();

    public GiantStats? GetGiantStats() => throw new NotImplementedException("Props have no stats.");

    public bool CanEat() => true;

    public void SetEatCooldown(float cooldown) => throw new NotImplementedException("Props have no eat cooldown.");

    public void SetDespawnInFarRadius(float cooldown, float radius) => throw new NotImplementedException("Props do not leave when far away.");

    /// <summary>The punch: refused at level 1; otherwise the item rises away from the eater.</summary>
    public bool DoEat(GiantController controller, int lvlDamage, int feedPoints, Vector3 posOf)
    {
        if (controller.Stats.Level == 1)
        {
            return false;
        }
        if (controller == PlayerController.Player)
        {
            AudioShotsManager.Get()?.Play(ShotType.TITAN_ATTACK);
        }
        _punched = true;
        FixedUpdateAsleep = false;
        RotateAndGoUp(controller.Transform.Position);
        return true;
    }

    public void OnSpawn()
    {
        _spawned = true;
        EatableManager.Get().OnSpawn(GameObject, this);
    }

    public void OnDespawn()
    {
        if (!_spawned)
        {
            return;
        }
        _spawned = false;
        EatableManager.Get().OnDespawn(GameObject);
    }

    public IEatableEntity.EATABLE_TYPE GetEatableType() => IEatableEntity.EATABLE_TYPE.INTERACTABLE;

    public Transform GetTransform() => _trans ?? Transform;

    protected override void FixedUpdate()
    {
        if (!_punched)
        {
            return;
        }
        if (_respawn.Step(Time.FixedDeltaTime, _spawnPos))
        {
            Respawn();
        }
    }

    // Up, and away from the eater as fast as up at most; the collider goes off for the flight.
    private void RotateAndGoUp(Vector3 damagePoint)
    {
        Vector3 n = VectorMath.Normalized(Transform.Position - damagePoint);
        if (_collider is not null)
        {
            _collider.Enabled = false;
        }
        RiseAwayFlight.Fly(this, Transform, new Vector3(n.X, 1f, n.Z), 100f);
    }

    // Switched off or destroyed, the item's flight ends, as its routine would.
    protected override void OnDisable()
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            RiseAwayFlight.Stop(this);
        }
    }

    private void Respawn()
    {
        StopAllCoroutines();
        RiseAwayFlight.Stop(this);
        Transform.SetPositionAndRotation(_spawnPos, _initialRotation);
        if (_collider is not null)
        {
            _collider.Enabled = true;
        }
        _punched = false;
        FixedUpdateAsleep = true;
    }
}
