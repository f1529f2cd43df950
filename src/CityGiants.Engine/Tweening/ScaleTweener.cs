using System.Numerics;
using CityGiants.Engine.Core;

namespace CityGiants.Engine.Tweening;

/// <summary>Tweens a transform's local scale to an end value.</summary>
internal sealed class ScaleTweener : Tweener
{
    private Transform _transform;
    private Vector3 _start;
    private Vector3 _end;

    public ScaleTweener(TweenSystem system, Transform transform, Vector3 end, float duration)
        : base(system, transform, duration)
    {
        _transform = transform;
        _end = end;
    }

    // A spare made ahead of need: it moves nothing until it is reset.
    private ScaleTweener(TweenSystem system)
        : base(system, null, 0f) => _transform = null!;

    /// <summary>A scale tween to keep as a spare until <see cref="Reset"/> makes it a real one.</summary>
    public static ScaleTweener Spare(TweenSystem system) => new(system);

    /// <summary>Makes this a new scale tween created now (one nobody held, used again).</summary>
    public void Reset(Transform transform, Vector3 end, float duration)
    {
        Restart(transform, duration);
        _transform = transform;
        _end = end;
        _start = Vector3.Zero;
    }

    /// <summary>Lets go of what it moved while it waits to be used again (a spare must not keep a scene alive).</summary>
    public void Forget()
    {
        _transform = null!;
        SetTarget(null);
    }

    private protected override void Begin() => _start = _transform.LocalScale;

    private protected override void Apply(float eased) => _transform.LocalScale = _start + (_end - _start) * eased;

    private protected override void Finish() => _transform.LocalScale = _end;
}
