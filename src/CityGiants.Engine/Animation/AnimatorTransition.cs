namespace CityGiants.Engine.Animation;

/// <summary>
/// A move from one state (or from any state) to another when every condition holds and, with an
/// exit time, once the source has played that many passes. The cross-fade lasts
/// <see cref="Duration"/> passes of the source state's length.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = [];

    internal AnimatorTransition(AnimatorLayer layer, string? from, string to, float duration)
    {
        Layer = layer;
        From = from;
        To = to;
        Duration = duration;
    }

    public AnimatorLayer Layer { get; }

    /// <summary>Source state name; null for "any state".</summary>
    public string? From { get; }

    public string To { get; }

    /// <summary>Cross-fade length in passes of the source state.</summary>
    public float Duration { get; }

    /// <summary>Passes of the source after which the transition may fire (null: at any time).</summary>
    public float? ExitTime { get; private set; }

    /// <summary>For an any-state transition: whether it may restart its own target state.</summary>
    public bool CanTransitionToSelf { get; private set; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Adds a condition: the parameter must be <paramref name="expected"/>.</summary>
    public AnimatorTransition When(string parameter, bool expected = true)
    {
        Layer.Definition.ThrowIfSealed();
        _conditions.Add(new AnimatorCondition(Animator.StringToHash(parameter), expected));
        return this;
    }

    /// <summary>The transition waits until the source has played <paramref name="normalizedTime"/> passes.</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        Layer.Definition.ThrowIfSealed();
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition AllowSelf(bool allow = true)
    {
        Layer.Definition.ThrowIfSealed();
        CanTransitionToSelf = allow;
        return this;
    }

    internal int FromIndex { get; set; } = -1;

    internal int ToIndex { get; set; }

    internal int[] ConditionParameters { get; set; } = [];

    // Once sealed, row for row with ConditionParameters: the value each condition expects; and the
    // exit time in plain fields, so trying the transition reads no list and no nullable.
    internal bool[] ConditionExpected { get; set; } = [];

    internal bool HasExitTime { get; set; }

    internal float ExitTimeValue { get; set; }

    public override string ToString() => $"{From ?? "Any"} -> {To}";
}
