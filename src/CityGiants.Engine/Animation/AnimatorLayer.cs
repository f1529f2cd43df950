namespace CityGiants.Engine.Animation;

/// <summary>
/// One layer of a definition: states (the first added is the default unless set), transitions,
/// the default weight and the body parts it moves. Layer 0 always counts with weight 1; higher
/// layers blend over it by their weight on their masked parts.
/// </summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _transitions = [];
    private readonly Dictionary<int, int> _stateByHash = [];
    private string? _defaultState;

    internal AnimatorLayer(AnimatorDefinition definition, string name, float defaultWeight, BodyMask mask)
    {
        Definition = definition;
        Name = name;
        DefaultWeight = defaultWeight;
        Mask = mask;
    }

    public AnimatorDefinition Definition { get; }

    public string Name { get; }

    public float DefaultWeight { get; }

    public BodyMask Mask { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>The state a layer starts in.</summary>
    public string? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0].Name : null);
        set
        {
            Definition.ThrowIfSealed();
            _defaultState = value;
        }
    }

    /// <summary>
    /// Adds a state playing the clip named <paramref name="clipName"/> (default: the state's own
    /// name; an empty string for a state that moves nothing). <paramref name="loop"/> defaults to the clip's flag.
    /// </summary>
    public AnimatorState AddState(string name, string? clipName = null, bool? loop = null, float speed = 1f)
    {
        PoseClip? clip = clipName == "" ? null : PoseClips.Get(clipName ?? name);
        return AddState(name, clip, loop, speed);
    }

    /// <summary>Adds a state playing <paramref name="clip"/> (null: a state that moves nothing).</summary>
    public AnimatorState AddState(string name, PoseClip? clip, bool? loop = null, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Definition.ThrowIfSealed();
        if (!(speed > 0f) || !float.IsFinite(speed))
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "A state's speed must be positive.");
        }
        var state = new AnimatorState(this, name, clip, loop ?? clip?.Loop ?? true, speed);
        if (!_stateByHash.TryAdd(state.NameHash, _states.Count))
        {
            throw new ArgumentException($"Layer \"{Name}\" already has a state \"{name}\".", nameof(name));
        }
        _states.Add(state);
        return state;
    }

    /// <summary>Adds a transition from <paramref name="from"/> (null: any state) to <paramref name="to"/>.</summary>
    public AnimatorTransition AddTransition(string? from, string to, float duration = 0.1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(to);
        Definition.ThrowIfSealed();
        var t = new AnimatorTransition(this, from, to, Math.Max(0f, duration));
        _transitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    public AnimatorState? FindState(int nameHash) =>
        _stateByHash.TryGetValue(nameHash, out int i) ? _states[i] : null;

    internal int IndexOf(int nameHash) => _stateByHash.TryGetValue(nameHash, out int i) ? i : -1;

    /// <summary>
    /// Per state, once sealed: the transitions that may leave it, in the order they are tried — the
    /// any-state ones first (less those that would restart it without leave), then its own, each in the order added.
    /// </summary>
    internal AnimatorTransition[][] Leaving { get; private set; } = [];

    /// <summary>Once sealed, each state's length (its clip and speed never change).</summary>
    internal float[] StateLengths { get; private set; } = [];

    internal int DefaultIndex => DefaultState is { } d ? IndexOf(Animator.StringToHash(d)) : -1;

    internal void Seal()
    {
        if (_states.Count == 0)
        {
            throw new InvalidOperationException($"Layer \"{Name}\" of \"{Definition.Name}\" has no state.");
        }
        if (DefaultIndex < 0)
        {
            throw new InvalidOperationException($"Layer \"{Name}\" of \"{Definition.Name}\": default state \"{DefaultState}\" does not exist.");
        }
        foreach (AnimatorTransition t in _transitions)
        {
            t.FromIndex = t.From is null ? -1 : IndexOf(Animator.StringToHash(t.From));
            if (t.From is not null && t.FromIndex < 0)
            {
                throw new InvalidOperationException($"Transition {t} in \"{Definition.Name}\": no state \"{t.From}\" in layer \"{Name}\".");
            }
            t.ToIndex = IndexOf(Animator.StringToHash(t.To));
            if (t.ToIndex < 0)
            {
                throw new InvalidOperationException($"Transition {t} in \"{Definition.Name}\": no state \"{t.To}\" in layer \"{Name}\".");
            }
            var parameters = new int[t.Conditions.Count];
            for (int i = 0; i < parameters.Length; i++)
            {
                parameters[i] = Definition.ParameterIndex(t.Conditions[i].ParameterHash);
                if (parameters[i] < 0)
                {
                    throw new InvalidOperationException($"Transition {t} in \"{Definition.Name}\" tests a parameter the definition does not have.");
                }
            }
            t.ConditionParameters = parameters;
            var expected = new bool[parameters.Length];
            for (int i = 0; i < expected.Length; i++)
            {
                expected[i] = t.Conditions[i].Expected;
            }
            t.ConditionExpected = expected;
            t.HasExitTime = t.ExitTime.HasValue;
            t.ExitTimeValue = t.ExitTime.GetValueOrDefault();
        }
        var lengths = new float[_states.Count];
        for (int s = 0; s < lengths.Length; s++)
        {
            lengths[s] = _states[s].Length;
        }
        StateLengths = lengths;
        var leaving = new AnimatorTransition[_states.Count][];
        var candidates = new List<AnimatorTransition>();
        for (int s = 0; s < leaving.Length; s++)
        {
            candidates.Clear();
            foreach (AnimatorTransition t in _transitions)
            {
                if (t.FromIndex < 0 && (t.CanTransitionToSelf || t.ToIndex != s))
                {
                    candidates.Add(t);
                }
            }
            foreach (AnimatorTransition t in _transitions)
            {
                if (t.FromIndex == s)
                {
                    candidates.Add(t);
                }
            }
            leaving[s] = [.. candidates];
        }
        Leaving = leaving;
    }
}
