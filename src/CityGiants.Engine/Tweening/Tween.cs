using System.Numerics;
using CityGiants.Engine.Core;

namespace CityGiants.Engine.Tweening;

/// <summary>
/// Starts tweens in the current world. Every tween starts from the value it finds when its delay is
/// over, eases with <see cref="Easing.Default"/> (ease-out quad) and runs on scaled time unless
/// told otherwise on the returned <see cref="Tweener"/>.
/// </summary>
public static class Tween
{
    /// <summary>Jolts per second of a shake unless told otherwise.</summary>
    public const int DefaultVibrato = 10;

    /// <summary>How far, in degrees, each jolt of a shake may stray from straight back.</summary>
    public const float DefaultRandomness = 90f;

    /// <summary>The current world's tween system.</summary>
    public static TweenSystem System => World.Current.GetSystem<TweenSystem>();

    /// <summary>Tweens the local scale of <paramref name="transform"/> to <paramref name="target"/>.</summary>
    public static Tweener Scale(Transform transform, Vector3 target, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        TweenSystem system = System;
        return system.Add(new ScaleTweener(system, transform, target, duration));
    }

    /// <summary>
    /// Scales like <see cref="Scale(Transform, Vector3, float)"/>, but hands back no tween to set up or
    /// keep: the system uses the tween again once it is over, so a growth on every level-up
    /// allocates nothing once a few have run.
    /// </summary>
    public static void ScaleAndForget(Transform transform, Vector3 target, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        System.AddReusableScale(transform, target, duration);
    }

    /// <summary>Tweens the local scale of <paramref name="transform"/> to <paramref name="target"/> on every axis.</summary>
    public static Tweener Scale(Transform transform, float target, float duration) => Scale(transform, new Vector3(target), duration);

    /// <summary>Tweens the local position of <paramref name="transform"/> to <paramref name="target"/>.</summary>
    public static Tweener LocalMove(Transform transform, Vector3 target, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        TweenSystem system = System;
        return system.Add(new Vector3Tweener(system, transform, () => transform.LocalPosition, v => transform.LocalPosition = v, target, duration));
    }

    /// <summary>Shakes the local position of <paramref name="transform"/> by up to <paramref name="strength"/> on every axis, then puts it back.</summary>
    public static Tweener ShakePosition(Transform transform, float duration, float strength = 1f, int vibrato = DefaultVibrato,
        float randomness = DefaultRandomness, bool snapping = false, bool fadeOut = true) =>
        ShakePosition(transform, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local position of <paramref name="transform"/> by up to <paramref name="strength"/> per axis, then puts it back.</summary>
    public static Tweener ShakePosition(Transform transform, float duration, Vector3 strength, int vibrato = DefaultVibrato,
        float randomness = DefaultRandomness, bool snapping = false, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        TweenSystem system = System;
        return system.Add(new ShakeTweener(system, transform, duration, strength, vibrato, randomness, snapping, fadeOut));
    }

    /// <summary>
    /// Shakes like <see cref="ShakePosition(Transform, float, float, int, float, bool, bool)"/>, but hands back no
    /// tween to set up or keep: the system uses the shake again once it is over, so a shake started
    /// on every hit allocates nothing once a few have run.
    /// </summary>
    public static void ShakePositionAndForget(Transform transform, float duration, float strength = 1f, int vibrato = DefaultVibrato,
        float randomness = DefaultRandomness, bool snapping = false, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        System.AddReusableShake(transform, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);
    }

    /// <summary>Tweens any float. Give it a target (<see cref="Tweener.SetTarget"/>) so it stops when that is destroyed.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float target, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        TweenSystem system = System;
        return system.Add(new FloatTweener(system, null, getter, setter, target, duration));
    }

    /// <summary>Tweens any 3-vector. Give it a target (<see cref="Tweener.SetTarget"/>) so it stops when that is destroyed.</summary>
    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 target, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        TweenSystem system = System;
        return system.Add(new Vector3Tweener(system, null, getter, setter, target, duration));
    }

    /// <summary>
    /// Tweens like <see cref="To(Func{Vector3}, Action{Vector3}, Vector3, float)"/> with
    /// <paramref name="target"/> set, but hands back no tween to set up or keep: the system uses the
    /// tween again once it is over, so a caller that keeps its getter and setter allocates nothing
    /// once a few have run.
    /// </summary>
    public static void ToAndForget(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        System.AddReusableVector(target, getter, setter, end, duration);
    }

    /// <summary>Kills the tweens of <paramref name="target"/> (a scene object also kills those of its components); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => System.Kill(target, complete);

    /// <summary>True while <paramref name="target"/> has a tween waiting or running.</summary>
    public static bool IsTweening(object target) => System.IsTweening(target);
}
