using System.Numerics;
using CityGiants.Engine.Animation;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Timing;
using CityGiants.Game.Core;

namespace CityGiants.Game.Giants;

/// <summary>
/// Moves a directly steered giant one step per fixed step toward a direction, turns it to face
/// that way and switches its locomotion animation between running and idling: the baked player of
/// the level-1 form or the state machine of the bigger forms, whichever the giant handed over.
/// </summary>
public sealed class CharacterRigidBodyMover : Behaviour
{
    private static readonly int RUN_ID = Animator.StringToHash("Run");

    /// <summary>Moving means a direction longer than this.</summary>
    private const float MOVE_THRESHOLD = 0.01f;

    /// <summary>Base speed in units per second; the giant rewrites it on every level change.</summary>
    private float speed = 1f;

    /// <summary>Player of the level-1 form; scene data, replaced through <see cref="UpdateAnimator"/>.</summary>
    internal BakedAnimator? _animator;

    private Animator? _kinetAnimator;
    private bool _hasShaderAnimator;
    private bool _hasKinetAnimator;
    private Transform _transform = null!;

    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    /// <summary>Factor on <see cref="Speed"/>: the stored speed upgrade for the player's giant.</summary>
    public float SpeedMultiplier { get; set; } = 1f;

    /// <summary>The baked player used for locomotion, or none.</summary>
    public BakedAnimator? ShaderAnimator => _animator;

    /// <summary>The state machine used for locomotion, or none.</summary>
    public Animator? KinetAnimator => _kinetAnimator;

    public void UpdateAnimator(BakedAnimator? player)
    {
        _animator = player;
        _hasShaderAnimator = player is not null;
    }

    public void UpdateKinetAnimator(Animator? stateMachine)
    {
        _kinetAnimator = stateMachine;
        _hasKinetAnimator = stateMachine is not null;
    }

    /// <summary>One movement step toward <paramref name="direction"/> (the steering, once per fixed step).</summary>
    public void ChangeVelocity(Vector3 direction)
    {
        Vector3 p = _transform.Position;
        float allowance = speed * SpeedMultiplier * Time.FixedDeltaTime;
        float length = direction.Length();
        Vector3 next = length <= allowance ? p + direction : p + direction * (allowance / length);
        if (VectorMath.IsZero(direction))
        {
            _transform.Position = next;
        }
        else
        {
            // One pose change (one notice to listeners and children) for the move and the turn.
            _transform.SetPositionAndRotation(next, VectorMath.LookRotation(direction, VectorMath.Up));
        }
        bool moving = length > MOVE_THRESHOLD;
        if (_hasShaderAnimator)
        {
            _animator!.CrossFade(moving ? FigureClips.RUN : FigureClips.IDLE);
        }
        if (_hasKinetAnimator)
        {
            _kinetAnimator!.SetBool(RUN_ID, moving);
        }
    }

    protected override void Awake()
    {
        _transform = Transform;
        _hasShaderAnimator = _animator is not null;
    }
}
