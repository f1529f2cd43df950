using System.Numerics;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Timing;
using CityGiants.Game.City;

namespace CityGiants.Game.Giants;

public partial class GiantController
{
    /// <summary>The height the giant is held at may drift this far before it is set back.</summary>
    private const float HEIGHT_SLACK = 0.1f;

    /// <summary>Length of the knock-back flight, in seconds.</summary>
    private const float FLIGHT_TIME = 1f;

    /// <summary>Seconds between two trail effects of a flight.</summary>
    private const float TRAIL_PERIOD = 0.1f;

    /// <summary>Height of the building probe over the giant's position.</summary>
    private const float PROBE_HEIGHT = 2f;

    /// <summary>The nearest probe ahead of the giant; the reach grows by one per level.</summary>
    private const int FIRST_PROBE = 3;

    private float _attackDelay;
    private float _flyDelay;

    /// <summary>Base reach of the building probe.</summary>
    private readonly float _minDistance = 3f;

    private float _boomSpawnDelay;

    /// <summary>
    /// The giant's own step: a derived giant replaces it with its own, which runs
    /// <see cref="GiantFixedStep"/> first.
    /// </summary>
    protected override void FixedUpdate() => GiantFixedStep();

    /// <summary>What every giant does each fixed step: holds its height, flies after a lost fight, punches buildings.</summary>
    protected void GiantFixedStep()
    {
        float step = Time.FixedDeltaTime;
        Vector3 p = Transform.Position;
        if (MathF.Abs(p.Y - _initialY) > HEIGHT_SLACK)
        {
            Transform.Position = new Vector3(p.X, _initialY, p.Z);
        }

        if (isFlying)
        {
            _flyDelay += step;
            _boomSpawnDelay += step;
            if (_boomSpawnDelay > TRAIL_PERIOD)
            {
                BoomEffectPool.Get()?.SpawnBoomParticle(Transform.Position, Stats.Level);
                _boomSpawnDelay -= TRAIL_PERIOD;
            }
            if (_flyDelay > FLIGHT_TIME)
            {
                _flyDelay = 0f;
                _boomSpawnDelay = 0f;
                isFlying = false;
                if (rb is not null)
                {
                    rb.Velocity = Vector3.Zero;
                }
                LoseCompletely();
                BoomEffectPool.Get()?.SpawnBoomParticle(Transform.Position, Stats.Level * 3f);
            }
        }

        _attackDelay += step;
        if (_attackDelay >= destructCD)
        {
            _attackDelay = 0f;
            if (Stats.Level >= 2)
            {
                CheckBuildings();
            }
        }
    }

    /// <summary>Punches the first building found straight ahead, probing from distance 3 out to the level's reach.</summary>
    private bool CheckBuildings()
    {
        if (_destroyed)
        {
            return false;
        }
        Vector3 p = Transform.Position;
        Vector3 f = Transform.Forward;
        int level = Stats.Level;
        Building? building = null;
        Vector3 q = default;
        for (int d = FIRST_PROBE; d < _minDistance + level; d++)
        {
            q = p + PROBE_HEIGHT * VectorMath.Up + d * f;
            building = Building.GetBuildingByPos(q);
            if (building is not null)
            {
                break;
            }
        }
        if (building is null)
        {
            animator?.SetBool(Punch, false);
            IsAttackingBuilding = false;
            return false;
        }
        IsAttackingBuilding = true;
        animator?.SetBool(Punch, true);
        if (IsPlayer)
        {
            AudioShotsManager.Get()?.Play(ShotType.TITAN_ATTACK_BUILDING);
        }
        StrikeBuilding(building, p, 1);
        ActionFeedback.Hit(GameObject, building.GameObject, q);
        BoomEffectPool? effects = BoomEffectPool.Get();
        if (effects is not null)
        {
            float multiplier = 8f + 0.8f * level;
            for (int i = 0; i < 3; i++)
            {
                effects.SpawnRockPunchParticle(q + Rng.Shared.InsideUnitSphere(), multiplier);
            }
        }
        return true;
    }

    /// <summary>A punch or a crash into <paramref name="building"/>; the hit that takes its last hit point is told as this giant's felled building.</summary>
    private void StrikeBuilding(Building building, Vector3 from, int damage)
    {
        bool standing = !building.IsCollapsed;
        building.TakeDamage(from, damage);
        if (standing && building.IsCollapsed)
        {
            RoundEvents.OnBuildingFelled(this);
        }
    }
}
