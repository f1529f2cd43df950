using System.Numerics;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Navigation;
using CityGiants.Engine.Timing;
using CityGiants.Game.City;
using CityGiants.Game.Crowd;

namespace CityGiants.Game.Giants;

public partial class SimpleEnemyAI
{
    /// <summary>A destination this near counts as reached; beyond it the rival runs.</summary>
    private const float ARRIVE_DISTANCE = 4f;

    /// <summary>New destinations are walk points within this distance.</summary>
    private const float WANDER_RADIUS = 60f;

    /// <summary>Chance per tick that a rival of level 2 or more goes for the nearest building.</summary>
    private const float BUILDING_ATTACK_CHANCE = 0.1f;

    /// <summary>Going for a building this long without punching it, the rival gives up.</summary>
    private const float GIVE_UP_TIME = 5f;

    /// <summary>After giving up, no new building decision for this long.</summary>
    private const float BUILDING_BLOCK_TIME = 10f;

    /// <summary>Walking speed toward a building, in units per second.</summary>
    private const float BUILDING_APPROACH_SPEED = 3f;

    /// <summary>Turning toward a building, as a fraction per second.</summary>
    private const float BUILDING_TURN_RATE = 10f;

    /// <summary>Without a complete path this long, the rival is put onto a random walk point.</summary>
    private const float STUCK_TIME = 2f;

    /// <summary>A level-1 rival takes free minions only this far from the player, or farther.</summary>
    private const float FREE_MINION_DISTANCE = 30f;

    private const string RUN = "Run";
    private static readonly int RUN_ID = Engine.Animation.Animator.StringToHash(RUN);

    private void OnAITick()
    {
        float step = Time.DeltaTime;
        bool visible = IsInScreenSpace();
        if (Stats.Level >= 2)
        {
            if (!visible)
            {
                SetAgentEnabled(false);
                // A straight-line walk would otherwise carry it on unseen.
                if (_rb is { IsKinematic: false })
                {
                    _rb.Velocity = Vector3.Zero;
                }
                return;
            }
            if (_lastBuilding is null && _buildingAttackDelay <= 0f)
            {
                _attackBuilding = Rng.Range(0f, 1f) <= BUILDING_ATTACK_CHANCE;
            }
            if (_buildingAttackDelay > 0f)
            {
                _buildingAttackDelay -= step;
            }
            if (_attackBuilding)
            {
                MoveToNearestBuilding();
            }
            else
            {
                Move();
            }
            return;
        }

        if (visible)
        {
            Move();
        }
        if (_addMinionDelay < _delay)
        {
            _addMinionDelay += step;
            return;
        }
        if (FarFromPlayer())
        {
            ToTargetController? minion = PoolsManager.Get()?.GetMinion(Transform.Position);
            if (minion is null)
            {
                // The pool is dry: try again next tick.
                return;
            }
            minion.Trans.Position = Transform.Position;
            giantTransformer?.AddMinion(minion);
            Stats.SudenlyEaten -= 1f;
            Eat();
        }
        _addMinionDelay -= _delay;
    }

    private bool FarFromPlayer()
    {
        PlayerController? player = PlayerController.Player;
        return player is null || player.IsDestroyed
            || Vector3.Distance(player.Transform.Position, Transform.Position) > FREE_MINION_DISTANCE;
    }

    private void Move()
    {
        Vector3 position = Transform.Position;
        if (!_attackBuilding && NeedsDestination(position))
        {
            NewDestination(position);
        }

        float dist = Vector3.Distance(Transform.Position, _lastPos);
        bool running = dist > ARRIVE_DISTANCE;
        if (Stats.Level == 1 && _shaderAnimator is not null && running != _lastRun)
        {
            _shaderAnimator.Play(RUN, -1f);
        }
        animator?.SetBool(RUN_ID, running);
    }

    private bool NeedsDestination(Vector3 position) =>
        VectorMath.IsZero(_lastPos)
        || Vector3.Distance(position, _lastPos) < ARRIVE_DISTANCE
        || _agent is null || !_agent.HasPath || !_agent.Enabled;

    private void NewDestination(Vector3 position)
    {
        if (MovePoint.AllPoints.Count == 0)
        {
            return;
        }
        SetAgentEnabled(true);
        int n = MovePoint.GetAllInRadius(position, WANDER_RADIUS, 0f, ref _movePoints);
        MovePoint picked = n > 0 ? _movePoints[Rng.Range(0, n)] : MovePoint.GetRandomPoint();
        _lastPos = picked.Position;

        if (_agent is not null && _agent.CalculatePath(_lastPos, _path) && _path.Status == NavMeshPathStatus.PathComplete)
        {
            _stuckTimer = 0f;
            SetAgentEnabled(true);
            // The path just planned is the one a destination would plan again: hand it over.
            _agent.SetPath(_path);
            return;
        }

        _stuckTimer += Time.DeltaTime;
        if (_stuckTimer > STUCK_TIME)
        {
            _stuckTimer = 0f;
            Transform.Position = MovePoint.GetRandomPoint().Position;
        }
        SetAgentEnabled(false);
        // Straight at it; with the agent off, the next tick looks for another destination.
        float speed = _agent?.Speed ?? 0f;
        if (_rb is not null)
        {
            _rb.Velocity = VectorMath.Normalized(_lastPos - Transform.Position) * speed;
        }
    }

    private void MoveToNearestBuilding()
    {
        float step = Time.DeltaTime;
        if (_lastBuilding is not null && !_lastBuilding.HasHealth())
        {
            _lastBuilding = null;
            _attackBuilding = false;
            return;
        }
        Vector3 position = Transform.Position;
        Building? b = Building.GetNearestBuilding(position, ref _nearestBuilding);
        if (b is null || !b.HasHealth())
        {
            StopGoingForBuilding();
            Move();
            return;
        }
        if (IsAttackingBuilding)
        {
            _notAttackingTime = 0f;
        }
        else
        {
            // Left where it is after a give-up: a later attempt gives up at once unless it is punching then.
            _notAttackingTime += step;
            if (_notAttackingTime >= GIVE_UP_TIME)
            {
                StopGoingForBuilding();
                _buildingAttackDelay = BUILDING_BLOCK_TIME;
                Move();
                return;
            }
        }

        SetAgentEnabled(false);
        _lastBuilding = b;
        Vector3 v = VectorMath.Normalized(b.Transform.Position - position) * BUILDING_APPROACH_SPEED;
        if (_rb is not null)
        {
            _rb.Velocity = v;
        }
        if (!VectorMath.IsZero(v))
        {
            float yaw = MathF.Atan2(v.X, v.Z) * VectorMath.Rad2Deg;
            Transform.Rotation = VectorMath.Slerp(Transform.Rotation, VectorMath.Euler(0f, yaw, 0f), step * BUILDING_TURN_RATE);
        }
        Move();
    }

    private void StopGoingForBuilding()
    {
        _attackBuilding = false;
        _lastPos = Vector3.Zero;
        _lastBuilding = null;
    }
}
