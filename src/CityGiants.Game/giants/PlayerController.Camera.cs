using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Game.Core;

namespace CityGiants.Game.Giants;

public partial class PlayerController
{
    /// <summary>Seconds the camera takes to reach a level's offset.</summary>
    public const float CAMERA_TWEEN_TIME = 0.5f;

    /// <summary>Above this level the camera no longer moves back.</summary>
    private const int LAST_CAMERA_LEVEL = 20;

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
        VirtualCamera? rig = GameManager.Instance?.GameCamrigVCamera;
        if (rig is null || !TryGetCameraOffset(Stats.Level, out Vector3 target))
        {
            return;
        }
        rig.DoFollowOffset(target, CAMERA_TWEEN_TIME);
    }
}
