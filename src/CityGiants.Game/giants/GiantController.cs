using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Timing;
using CityGiants.Game.Core;

namespace CityGiants.Game.Giants;

/// <summary>
/// What every giant shares: its progression record, the eatable contract of a giant and the rule by
/// which a bigger giant eats a smaller one. The player's giant and the rivals derive from it.
/// </summary>
public partial class GiantController : Behaviour, IEatableEntity
{
    /// <summary>Protection after a lost fight or a level gain, in seconds of scene time.</summary>
    private const float INVINCIBLE_TIME = 1.5f;

    private static readonly string[] NameList = Enum.GetNames<Names>();

    // Picks the giants' names; seeded from the game's shared source, so a seeded run repeats.
    private static readonly Rng _R = new((int)Rng.Shared.NextUInt());

    private GiantStats? _stats;
    private Transform? _transform;
    private float _invicableTime;

    /// <summary>Knocked back after a lost fight and flying.</summary>
    protected bool isFlying;

    /// <summary>The giant's forms and minion band.</summary>
    public GiantTransformer? giantTransformer { get; private set; }

    /// <summary>The progression record, made on first use with a random name and the starting threshold.</summary>
    public GiantStats Stats => _stats ??= CreateStats();

    /// <summary>The record as stored; null before the first read of <see cref="Stats"/>.</summary>
    public GiantStats? GetGiantStats() => _stats;

    public bool CanEat() => !isFlying;

    public void SetEatCooldown(float cooldown)
    {
    }

    public void SetDespawnInFarRadius(float cooldown, float radius) =>
        throw new NotImplementedException("Giants do not leave when far away.");

    /// <summary>
    /// The giant <paramref name="controller"/> tries to eat this one: a level-1 giant eats no giant,
    /// a protected giant cannot be eaten, the higher level wins, and at equal levels more feed wins.
    /// </summary>
    public bool DoEat(GiantController controller, int lvlDamage, int feedPoints, Vector3 posOf)
    {
        if (lvlDamage < 2)
        {
            return false;
        }
        if (Time.TimeSinceLevelLoad - _invicableTime < INVINCIBLE_TIME)
        {
            return false;
        }
        GiantStats own = Stats;
        bool eaten = own.Level < lvlDamage || (own.Level == lvlDamage && own.FeedPoints < feedPoints);
        if (!eaten)
        {
            return false;
        }
        Lose(posOf, controller);
        return true;
    }

    public void OnSpawn() => EatableManager.Get().OnSpawn(GameObject, this);

    public void OnDespawn() => EatableManager.Get().OnDespawn(GameObject);

    public IEatableEntity.EATABLE_TYPE GetEatableType() => IEatableEntity.EATABLE_TYPE.GIANT;

    public Transform GetTransform() => _transform ?? Transform;

    /// <summary>This giant lost to <paramref name="losedTo"/>, who stood at <paramref name="posOf"/>.</summary>
    public virtual void Lose(Vector3 posOf, GiantController losedTo)
    {
        _invicableTime = Time.TimeSinceLevelLoad;
        GiantStats stats = Stats;
        stats.XP = stats.XP - stats.FeedPoints + 1;
        stats.FeedPoints = 0;
        isFlying = true;
        if (stats.Level >= 2)
        {
            stats.DowngradeLevel();
            stats.XP -= 19;
        }
    }

    /// <summary>The flight after a lost fight is over.</summary>
    public virtual void LoseCompletely() => isFlying = false;

    /// <summary>The giant took one unit of food: a person, or a minion handed over.</summary>
    public virtual void Eat()
    {
        int feed = GameManager.Instance?.Variables.PeopleFeedPoints ?? 1;
        Stats.Feed(feed);
    }

    /// <summary>The record gained a level.</summary>
    protected virtual void LvlUp() => _invicableTime = Time.TimeSinceLevelLoad;

    protected override void Awake()
    {
        EatableManager.Get().OnSpawn(GameObject, this);
        _transform = Transform;
        giantTransformer = GetComponent<GiantTransformer>();
    }

    protected override void Start() => Stats.OnLvlUp += LvlUp;

    protected override void OnDestroy() => EatableManager.Get().OnDespawn(GameObject);

    private GiantStats CreateStats()
    {
        int threshold = GameManager.Instance?.Variables.InitialFeedToNextLvl ?? 21;
        string name = NameList[_R.NextInt(0, NameList.Length)];
        return new GiantStats(this is PlayerController, threshold, name);
    }
}
