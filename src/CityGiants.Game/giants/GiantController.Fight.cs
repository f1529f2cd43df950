using System.Numerics;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Physics;
using CityGiants.Engine.Timing;
using CityGiants.Game.City;

namespace CityGiants.Game.Giants;

public partial class GiantController
{
    /// <summary>Protection after a lost fight or a level gain, in seconds of scene time.</summary>
    private const float INVINCIBLE_TIME = 1.5f;

    /// <summary>Horizontal speed of the knock-back flight.</summary>
    private const float KNOCK_BACK_SPEED = 15f;

    /// <summary>Experience a lost fight costs on top of the feed, from level 2 up.</summary>
    private const int LEVEL_LOSS_XP = 19;

    /// <summary>Damage of a crash into a building while flying: enough to bring down a building at full health.</summary>
    private const int CRASH_DAMAGE = 4;

    /// <summary>The collision layers of the buildings.</summary>
    private const int BUILDINGS_LAYER = 9;
    private const int BUILDINGS_LAYER_2 = 14;

    /// <summary>
    /// The giant <paramref name="controller"/> (level <paramref name="lvlDamage"/>, feed
    /// <paramref name="feedPoints"/>, standing at <paramref name="posOf"/>) tries to eat this one:
    /// a level-1 giant eats no giant, a protected giant cannot be eaten, the higher level wins, and
    /// at equal levels more feed wins. Equal levels and feed: nobody is eaten.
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
        RoundEvents.OnFightWon(controller, this);
        return true;
    }

    /// <summary>
    /// This giant lost to <paramref name="losedTo"/>, who stood at <paramref name="posOf"/>: its band
    /// breaks up, it loses its feed (and from level 2 a level) and flies backwards away from the winner.
    /// </summary>
    public virtual void Lose(Vector3 posOf, GiantController losedTo)
    {
        _invicableTime = Time.TimeSinceLevelLoad;
        ActionFeedback.LostFight(GameObject, losedTo.GameObject);
        if (IsPlayer || IsThePlayer(losedTo))
        {
            AudioShotsManager.Get()?.Play(ShotType.TITAN_ATTACK);
        }
        giantTransformer?.Lose(posOf, losedTo);

        GiantStats stats = Stats;
        stats.XP = stats.XP - stats.FeedPoints + 1;
        stats.FeedPoints = 0;

        Vector3 dir = VectorMath.Normalized(Position - posOf);
        var velocity = new Vector3(KNOCK_BACK_SPEED * dir.X, 0f, KNOCK_BACK_SPEED * dir.Z);
        if (rb is not null)
        {
            rb.IsKinematic = false;
            rb.Velocity = velocity;
        }
        if (!VectorMath.IsZero(velocity))
        {
            // Facing the winner while flying backwards.
            Transform.Rotation = VectorMath.LookRotation(new Vector3(-dir.X, 0f, -dir.Z));
        }
        isFlying = true;

        giantTransformer?.Downgrade();
        if (stats.Level >= 2)
        {
            stats.DowngradeLevel();
            stats.XP -= LEVEL_LOSS_XP;
        }
        SetProgress(0f);
        ShowLevel();
        UpdateCollider();
        UpdateSpeed();

        if (stats.Level < 2)
        {
            _shaderAnimator?.CrossFade(FALL_LOW);
        }
        else
        {
            animator?.CrossFade(FALL, 0.2f);
        }
    }

    /// <summary>The flight after a lost fight is over: the giant stops and gets back on its feet.</summary>
    public virtual void LoseCompletely()
    {
        if (rb is not null)
        {
            rb.Velocity = Vector3.Zero;
        }
        if (Stats.Level > 1)
        {
            animator?.CrossFade(IDLE, 1f);
        }
        else
        {
            _shaderAnimator?.CrossFade(IDLE, 1.3f);
        }
    }

    /// <summary>A body entered the catch volume: ask it whether it lets itself be eaten, and punch what was.</summary>
    private void Found(Collider other)
    {
        if (isFlying || other.GameObject.Tag != EATABLE_TAG)
        {
            return;
        }
        IEatableEntity? entity = EatableManager.Get().GetEntity(other.GameObject);
        if (entity is null || ReferenceEquals(entity, this))
        {
            return;
        }
        GiantStats stats = Stats;
        bool ok = entity.DoEat(this, stats.Level, stats.FeedPoints, Position);
        IEatableEntity.EATABLE_TYPE type = entity.GetEatableType();
        if (type == IEatableEntity.EATABLE_TYPE.PEOPLE || !ok)
        {
            return;
        }
        if (animator is not null)
        {
            animator.SetTrigger(Punch);
            animator.CrossFade(PUNCH_HARD, 0.1f);
        }
        BoomEffectPool? effects = BoomEffectPool.Get();
        if (effects is null)
        {
            return;
        }
        Vector3 at = other.Transform.Position;
        int level = stats.Level;
        if (type == IEatableEntity.EATABLE_TYPE.INTERACTABLE)
        {
            ActionFeedback.CarKnocked(GameObject, other.GameObject, at);
        }
        if (type == IEatableEntity.EATABLE_TYPE.GIANT)
        {
            effects.SpawnPunchParticle(at, level * 0.5f);
            effects.SpawnBoomParticle(at, level * 0.5f);
        }
        else
        {
            effects.SpawnBoomParticle(at, level);
        }
    }

    /// <summary>A flying giant that hits a building damages it and bounces off, still flying.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        int layer = collision.GameObject.Layer;
        if (!isFlying || (layer != BUILDINGS_LAYER && layer != BUILDINGS_LAYER_2))
        {
            return;
        }
        if (IsPlayer)
        {
            AudioShotsManager.Get()?.Play(ShotType.TITAN_ATTACK_BUILDING);
        }
        Building? building = Building.GetBuildingByCollider(collision.Collider);
        if (building is null)
        {
            return;
        }
        StrikeBuilding(building, Position, CRASH_DAMAGE);
        Vector3 dir = VectorMath.Normalized(Position - building.Transform.Position);
        if (rb is not null)
        {
            rb.Velocity = Vector3.Zero;
            rb.IsKinematic = false;
        }
        Transform.Position += 2f * dir;
    }
}
