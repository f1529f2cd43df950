using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Timing;
using CityGiants.Game.City;
using CityGiants.Game.Crowd;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Eatables;

/// <summary>
/// A person of the crowd: a walker that giants can eat. Eaten, it feeds the giant, goes back to the
/// people pool and leaves a minion from the minion pool in its place.
/// </summary>
public sealed partial class HumanController : Behaviour, IEatableEntity
{
    /// <summary>People are grey until a giant makes them its minions.</summary>
    public static readonly Color PeopleColor = new(0.7f, 0.7f, 0.7f, 1f);

    private ToTargetController mover = null!;
    private bool _spawned;
    private bool _tryDespawn;
    private float _flyTime;
    private float _despawnTime;
    private float _despawnRadius;

    public ToTargetController Mover => mover;

    bool IEatableEntity.IsDestroyed => false;

    protected override void Awake()
    {
        _spawned = true;
        EatableManager.Get().OnSpawn(GameObject, this);
        mover = GetComponent<ToTargetController>()
            ?? throw new InvalidOperationException($"[HumanController] {Name} has no ToTargetController.");
        CacheRenderer();
        ApplyTint(PeopleColor);
        // Only a person told to leave when far away counts down in the fixed step.
        FixedUpdateAsleep = !_tryDespawn;
    }

    public GiantStats GetGiantStats() => throw new NotImplementedException("People have no giant stats.");

    public Transform GetTransform() => throw new NotImplementedException("Nothing asks a person for its pose.");

    public bool CanEat() => Time.TimeSinceLevelLoad > _flyTime;

    public void SetEatCooldown(float cooldown) => _flyTime = Time.TimeSinceLevelLoad + cooldown;

    public void SetDespawnInFarRadius(float cooldown, float radius)
    {
        _tryDespawn = true;
        FixedUpdateAsleep = false;
        _despawnRadius = radius;
        _despawnTime = cooldown + Rng.Range(0f, 3f);
    }

    /// <summary>The giant <paramref name="controller"/> eats this person unless its eat cooldown is still running.</summary>
    public bool DoEat(GiantController controller, int lvlDamage, int feedPoints, Vector3 posOf)
    {
        if (!(Time.TimeSinceLevelLoad > _flyTime))
        {
            return false;
        }
        controller.Eat();
        RoundEvents.OnPersonEaten(controller);
        ActionFeedback.Meal(controller.GameObject, Transform.Position);
        controller.Stats.SudenlyEaten -= 1f;
        ToTargetController? minion = PoolsManager.Get()?.GetMinion(Transform.Position);
        PeopleSpawner.Get()?.ReleaseHuman(mover);
        if (minion is not null)
        {
            controller.giantTransformer?.AddMinion(minion);
        }
        return true;
    }

    /// <summary>Pool notice: the person was taken out; registers it as eatable.</summary>
    public void OnSpawn()
    {
        _spawned = true;
        EatableManager.Get().OnSpawn(GameObject, this);
    }

    /// <summary>Pool notice: the person was put back; unregisters it once.</summary>
    public void OnDespawn()
    {
        if (_spawned)
        {
            _spawned = false;
            EatableManager.Get().OnDespawn(GameObject);
        }
    }

    public IEatableEntity.EATABLE_TYPE GetEatableType() => IEatableEntity.EATABLE_TYPE.PEOPLE;

    protected override void FixedUpdate()
    {
        if (!_tryDespawn)
        {
            return;
        }
        _despawnTime -= Time.FixedDeltaTime;
        if (_despawnTime > 0f)
        {
            return;
        }
        _tryDespawn = false;
        FixedUpdateAsleep = true;
        PlayerController? player = PlayerController.Player;
        if (player is not null && Vector3.Distance(player.Transform.Position, Transform.Position) >= _despawnRadius)
        {
            PeopleSpawner.Get()?.ReleaseHuman(mover);
        }
    }

    protected override void OnDestroy() => OnDespawn();
}
