using System.Numerics;
using CityGiants.Engine.Tweening;

namespace CityGiants.Engine.Cameras;

/// <summary>Tweens of camera values, started through the world's tween service.</summary>
public static class CameraTweens
{
    /// <summary>Tweens the rig's follow offset to <paramref name="target"/> over <paramref name="duration"/> seconds; stops if the rig is destroyed.</summary>
    public static Tweener DoFollowOffset(this VirtualCamera rig, Vector3 target, float duration)
    {
        ArgumentNullException.ThrowIfNull(rig);
        return Tween.To(() => rig.FollowOffset, v => rig.FollowOffset = v, target, duration).SetTarget(rig);
    }
}
