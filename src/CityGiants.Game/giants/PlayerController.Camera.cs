using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Tweening;
using CityGiants.Game.Core;

namespace CityGiants.Game.Giants;

public partial class PlayerController
{
    /// <summary>Seconds the camera takes to reach a level's offset.</summary>
    public const float CAMERA_TWEEN_TIME = 0.5f;

    /// <summary>Above this level the camera no longer moves back.</summary>
    private const int LAST_CAMERA_LEVEL = 20;

    // The rig's offset as the camera tweens reach it, made once per rig (when the giant starts), so
    // a level change mid-round makes no closure.
    private VirtualCamera? _offsetRig;
    private Func<Vector3>? _offsetGetter;
    private Action<Vector3>? _offsetSetter;

    /// <summary>
    /// The camera follow offset for <paramref name="level"/>: the scene's own at level 1, the titans'
    /// offset at level 2, then 10 % further back per level up to 2.8 times at level 20; none above.
    /// </summary>
    public bool TryGetCameraOffset(int level, out Vector3 offset)
    {
        if (level > LAST_CAMERA_LEVEL)
        {
            offset = default;
            return false;
        }
        if (level <= 1)
        {
            offset = _startValue;
            return true;
        }
        if (level == 2)
        {
            offset = _titansCamera;
            return true;
        }
        int a = Math.Clamp(level - 2, 1, 20);
        offset = _titansCamera * (1f + 0.1f * a);
        return true;
    }

    // Each call starts its own tween from where the offset is now; one still running goes on.
    private void UpdateCamera()
    {
        VirtualCamera? rig = RoundStage.Current?.GameCamrigVCamera;
        if (rig is null || !TryGetCameraOffset(Stats.Level, out Vector3 target))
        {
            return;
        }
        KeepOffsetAccess(rig);
        Tween.ToAndForget(_offsetGetter!, _offsetSetter!, target, CAMERA_TWEEN_TIME, rig);
    }

    private void KeepOffsetAccess(VirtualCamera rig)
    {
        if (!ReferenceEquals(rig, _offsetRig))
        {
            MakeOffsetAccess(rig);
        }
    }

    // Apart from the check above: the closure over the rig is made on entry to the method that holds it.
    private void MakeOffsetAccess(VirtualCamera rig)
    {
        _offsetRig = rig;
        _offsetGetter = () => rig.FollowOffset;
        _offsetSetter = v => rig.FollowOffset = v;
    }
}
