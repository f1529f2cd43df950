using System.Numerics;

namespace CityGiants.Engine.Tweening;

/// <summary>Tweens a 3-vector reached through a getter and a setter (scales, offsets, positions).</summary>
internal sealed class Vector3Tweener : Tweener
{
    private static readonly Func<Vector3> NoValue = static () => Vector3.Zero;
    private static readonly Action<Vector3> NoSetter = static _ => { };

    private Func<Vector3> _getter;
    private Action<Vector3> _setter;
    private Vector3 _start;
    private Vector3 _end;

    public Vector3Tweener(TweenSystem system, object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        : base(system, target, duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
    }

    /// <summary>A vector tween to keep as a spare until <see cref="Reset"/> makes it a real one.</summary>
    public static Vector3Tweener Spare(TweenSystem system) => new(system, null, NoValue, NoSetter, Vector3.Zero, 0f);

    /// <summary>Makes this a new vector tween created now (one nobody held, used again).</summary>
    public void Reset(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        Restart(target, duration);
        _getter = getter;
        _setter = setter;
        _end = end;
        _start = Vector3.Zero;
    }

    /// <summary>Lets go of what it moved while it waits to be used again (a spare must not keep a scene alive).</summary>
    public void Forget()
    {
        _getter = NoValue;
        _setter = NoSetter;
        SetTarget(null);
    }

    private protected override void Begin() => _start = _getter();

    private protected override void Apply(float eased) => _setter(_start + (_end - _start) * eased);

    private protected override void Finish() => _setter(_end);
}
