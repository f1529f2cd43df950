namespace CityGiants.Engine.Animation;

/// <summary>
/// A state machine that animators install: parameters, then layers of states and transitions.
/// Build it once (per kind of figure) and share it; it is checked and sealed when first installed.
/// </summary>
public sealed class AnimatorDefinition
{
    private readonly List<AnimatorLayer> _layers = [];
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly Dictionary<int, int> _parameterByHash = [];
    private readonly HashSet<int> _warned = [];

    public AnimatorDefinition(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>Once sealed, the layers in an array (a frame reads them without a list).</summary>
    internal AnimatorLayer[] LayerArray { get; private set; } = [];

    /// <summary>True once installed: the definition no longer changes.</summary>
    public bool IsSealed { get; private set; }

    public AnimatorDefinition AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue);

    public AnimatorDefinition AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, false);

    /// <summary>Adds a layer; the first is the base layer.</summary>
    public AnimatorLayer AddLayer(string name, float defaultWeight = 1f, BodyMask mask = BodyMask.All)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ThrowIfSealed();
        var layer = new AnimatorLayer(this, name, Math.Clamp(defaultWeight, 0f, 1f), mask);
        _layers.Add(layer);
        return layer;
    }

    internal int ParameterIndex(int hash) => _parameterByHash.TryGetValue(hash, out int i) ? i : -1;

    /// <summary>True the first time an unknown parameter is used, so it is reported once.</summary>
    internal bool FirstWarning(int hash) => _warned.Add(hash);

    /// <summary>
    /// Finishes the definition: nothing can be added to it afterwards. Installing it does this too;
    /// a definition first installed mid-round (a giant's next form) is sealed ahead, so that
    /// install makes nothing.
    /// </summary>
    public void Seal()
    {
        if (IsSealed)
        {
            return;
        }
        if (_layers.Count == 0)
        {
            throw new InvalidOperationException($"Animator definition \"{Name}\" has no layer.");
        }
        foreach (AnimatorLayer layer in _layers)
        {
            layer.Seal();
        }
        LayerArray = [.. _layers];
        IsSealed = true;
    }

    internal void ThrowIfSealed()
    {
        if (IsSealed)
        {
            throw new InvalidOperationException($"Animator definition \"{Name}\" is installed and can no longer change.");
        }
    }

    private AnimatorDefinition AddParameter(string name, AnimatorParameterType type, bool defaultValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ThrowIfSealed();
        var p = new AnimatorParameter(name, type, defaultValue);
        if (!_parameterByHash.TryAdd(p.Hash, _parameters.Count))
        {
            throw new ArgumentException($"Animator definition \"{Name}\" already has a parameter \"{name}\".", nameof(name));
        }
        _parameters.Add(p);
        return this;
    }

    public override string ToString() => Name;
}
