using System.Numerics;

namespace CityGiants.Engine.Tweening;

/// <summary>Tweens a 3-vector reached through a getter and a setter (scales, offsets, positions).</summary>
internal sealed class Vector3Tweener(TweenSystem system, object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    : Tweener(system, target, duration)
{
    private Vector3 _start;

    private protected override void Begin() => _start = getter();

    private protected override void Apply(float eased) => setter(_start + (end - _start) * eased);

    private protected override void Finish() => setter(end);
}
