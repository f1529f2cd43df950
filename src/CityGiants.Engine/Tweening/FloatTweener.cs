namespace CityGiants.Engine.Tweening;

/// <summary>Tweens a float reached through a getter and a setter.</summary>
internal sealed class FloatTweener(TweenSystem system, object? target, Func<float> getter, Action<float> setter, float end, float duration)
    : Tweener(system, target, duration)
{
    private float _start;

    private protected override void Begin() => _start = getter();

    private protected override void Apply(float eased) => setter(_start + (end - _start) * eased);

    private protected override void Finish() => setter(end);
}
