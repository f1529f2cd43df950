using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Cameras;

/// <summary>
/// A camera rig: each frame it moves toward <see cref="Follow"/>'s position plus the world-space
/// <see cref="FollowOffset"/> and turns to look at <see cref="LookAt"/>, both smoothed by their
/// damping. Its object's pose is the rig's pose (name panels copy its rotation); the main camera
/// takes it after the late steps. Damping runs on unscaled time, so the view settles even while
/// the game's time stands still.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    // ln(100): a damping of D seconds closes 99 % of a gap in D seconds.
    private const float DampLog = 4.6051702f;

    private Transform? _follow;
    private bool _stateValid;

    /// <summary>The object the rig stays at <see cref="FollowOffset"/> from; null leaves the position alone.</summary>
    public Transform? Follow
    {
        get => _follow;
        set
        {
            if (_follow != value)
            {
                _follow = value;
                _stateValid = false;
            }
        }
    }

    /// <summary>The object the rig looks at; null leaves the rotation alone.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>World-space offset from the follow target to the camera; read, written and tweened by the game.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 10f, -10f);

    /// <summary>Seconds the position takes to close 99 % of a gap to its target; 0 sticks to it.</summary>
    public float Damping { get; set; } = 0.5f;

    /// <summary>Seconds the rotation takes to close 99 % of a turn toward the look target; 0 turns at once.</summary>
    public float LookDamping { get; set; }

    /// <summary>The enabled rig with the highest priority drives the main camera.</summary>
    public int Priority { get; set; } = 10;

    /// <summary>Vertical field of view in degrees given to the main camera.</summary>
    public float FieldOfView { get; set; } = 60f;

    internal int EnableSerial { get; set; }

    /// <summary>Jumps to the target pose on the next update instead of damping toward it (after a teleport).</summary>
    public void Snap() => _stateValid = false;

    /// <summary>The position the rig is heading for; its own position when it follows nothing.</summary>
    public Vector3 TargetPosition => _follow is { IsDestroyed: false } f ? f.Position + FollowOffset : Transform.Position;

    internal void StepRig(float delta)
    {
        bool snap = !_stateValid;
        _stateValid = true;
        Vector3 position = Transform.Position;
        if (_follow is { IsDestroyed: false })
        {
            Vector3 target = TargetPosition;
            position = snap || Damping <= 0f ? target : Vector3.Lerp(position, target, DampFraction(Damping, delta));
            if (VectorMath.IsFinite(position))
            {
                Transform.Position = position;
            }
        }
        if (LookAt is { IsDestroyed: false } look)
        {
            Vector3 direction = look.Position - position;
            if (VectorMath.Normalized(direction) == Vector3.Zero)
            {
                return;
            }
            Quaternion target = VectorMath.LookRotation(direction);
            Transform.Rotation = snap || LookDamping <= 0f ? target : VectorMath.Slerp(Transform.Rotation, target, DampFraction(LookDamping, delta));
        }
    }

    private static float DampFraction(float damping, float delta) => 1f - MathF.Exp(-DampLog * delta / damping);

    private protected override void OnEngineEnable()
    {
        _stateValid = false;
        GameObject.World.GetSystem<CameraSystem>().Add(this);
    }

    private protected override void OnEngineDisable() => GameObject.World.GetSystem<CameraSystem>().Remove(this);
}
