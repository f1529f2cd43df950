using CityGiants.Engine.Core;

namespace CityGiants.Engine.Tweening;

/// <summary>
/// A running tween: moves a value from where it is when the tween starts (after its delay) to an
/// end value over a duration, on scaled time unless made unscaled. The settings below return the
/// tween so they chain: <c>Tween.Scale(t, 2f, 0.3f).SetDelay(0.1f).OnComplete(Done)</c>. A tween whose
/// target (a component or scene object) is destroyed stops quietly, without its completion call.
/// </summary>
public abstract class Tweener
{
    private const double Epsilon = 1e-6;

    private double _createdScaled;
    private double _createdUnscaled;
    private Action? _onComplete;
    private bool _begun;

    private protected Tweener(TweenSystem system, object? target, float duration)
    {
        System = system;
        Restart(target, duration);
    }

    internal TweenSystem System { get; }

    /// <summary>What the tween animates; <see cref="Tween.Kill"/> finds tweens by it.</summary>
    public object? Target { get; private set; }

    /// <summary>Seconds from start to end value.</summary>
    public float Duration { get; private set; }

    /// <summary>Seconds between creation and start.</summary>
    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Easing.Default;

    /// <summary>True when the tween runs on real time and goes on at time scale 0.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>True once the tween reached its end value (or was killed with completion).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True while the tween waits or runs.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    internal bool IsKilled { get; private set; }

    /// <summary>Nobody holds this tween: once it is over the system may use it again for a new one.</summary>
    internal bool Reusable { get; set; }

    /// <summary>Makes this a fresh tween created now, with the default settings.</summary>
    private protected void Restart(object? target, float duration)
    {
        Target = target;
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        _createdScaled = System.World.Clock.ElapsedTime;
        _createdUnscaled = System.World.Clock.UnscaledElapsedTime;
        Delay = 0f;
        Ease = Easing.Default;
        IsUnscaled = false;
        IsComplete = false;
        IsKilled = false;
        _onComplete = null;
        _begun = false;
    }

    /// <summary>Waits <paramref name="seconds"/> after creation before starting.</summary>
    public Tweener SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return this;
    }

    public Tweener SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Sets what the tween belongs to (for kill by target and the destroyed-target stop).</summary>
    public Tweener SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Runs on real time (menus at time scale 0) instead of scaled game time.</summary>
    public Tweener SetUnscaled(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>Called once when the tween reaches its end value.</summary>
    public Tweener OnComplete(Action callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Stops the tween where it is, or, with <paramref name="complete"/>, jumps to the end value and runs the completion call.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (complete && !TargetDestroyed())
        {
            if (!_begun)
            {
                _begun = true;
                Begin();
            }
            Finish();
            IsComplete = true;
            _onComplete?.Invoke();
            return;
        }
        IsKilled = true;
    }

    /// <summary>Advances the tween to the clock's present; true once it is over.</summary>
    internal bool Advance()
    {
        if (!IsActive)
        {
            return true;
        }
        if (TargetDestroyed())
        {
            IsKilled = true;
            return true;
        }
        var clock = System.World.Clock;
        double elapsed = (IsUnscaled ? clock.UnscaledElapsedTime - _createdUnscaled : clock.ElapsedTime - _createdScaled) - Delay;
        if (elapsed < -Epsilon)
        {
            return false;
        }
        if (!_begun)
        {
            _begun = true;
            Begin();
        }
        if (elapsed >= Duration - Epsilon)
        {
            Finish();
            IsComplete = true;
            _onComplete?.Invoke();
            return true;
        }
        Apply(Easing.Evaluate(Ease, (float)(Math.Max(0.0, elapsed) / Duration)));
        return false;
    }

    /// <summary>Captures the start value; runs once, when the delay is over.</summary>
    private protected abstract void Begin();

    /// <summary>Sets the value for eased progress <paramref name="eased"/> (0 start, 1 end; may overshoot).</summary>
    private protected abstract void Apply(float eased);

    /// <summary>Sets the exact end value.</summary>
    private protected virtual void Finish() => Apply(1f);

    private bool TargetDestroyed() => Target switch
    {
        Component c => c.IsDestroyed,
        GameObject go => go.IsDestroyed,
        _ => false,
    };
}
