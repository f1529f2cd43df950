using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Animation;

/// <summary>
/// The animation state machine of a figure. Install a <see cref="Definition"/> (states, transitions,
/// parameters) and a <see cref="Rig"/>; set bools and triggers, cross-fade or play states by name,
/// weigh the layers, read each layer's state. State and time advance in the engine's frame step by
/// the scaled frame time, with or without a window; hooks of entered states run there too. The
/// pose reaches the body parts only when the host asks (<see cref="ApplyPose"/>, or
/// <see cref="AnimationSystem.ApplyVisible"/> for what the camera sees). Re-activating the object
/// starts over from the default states with the parameters at their defaults.
/// </summary>
public sealed partial class Animator : Behaviour, IPosedFigure
{
    private const int MaxHookRounds = 4;

    private readonly RigBinding _binding = new();
    private readonly RigPose _pose = new();
    private readonly RigPose _layerPose = new();
    private readonly RigPose _scratch = new();
    private AnimatorDefinition? _definition;
    private RigDefinition _rig = RigDefinition.Humanoid;
    /// <summary>Room the run arrays have from the start, so a first definition installed mid-round (a giant's first new form) fits.</summary>
    private const int MinParameterRoom = 16;
    private const int MinLayerRoom = 4;

    private bool[] _values = new bool[MinParameterRoom];
    private LayerRun[] _layers = new LayerRun[MinLayerRoom];
    private float[] _weights = new float[MinLayerRoom];
    private int _layerCount;
    private bool _poseDirty = true;
    private bool _bindingStale = true;
    private AnimationSystem? _system;

    /// <summary>The installed state machine; installing one starts it over from its default states.</summary>
    public AnimatorDefinition? Definition
    {
        get => _definition;
        set
        {
            value?.Seal();
            _definition = value;
            ResetState();
        }
    }

    /// <summary>The skeleton the poses are applied to; installing one re-finds the body parts.</summary>
    public RigDefinition Rig
    {
        get => _rig;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _rig = value;
            Rebind();
        }
    }

    /// <summary>Factor on the flow of time for every layer.</summary>
    public float Speed { get; set; } = 1f;

    public int LayerCount => _layerCount;

    int IPosedFigure.RegistryIndex { get; set; } = -1;

    /// <summary>The parameter id of a name: stable for the life of the process and across runs.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // FNV-1a over the UTF-16 code units; 0 is kept for "no state".
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash = (hash ^ c) * 16777619;
        }
        return hash == 0 ? 1 : unchecked((int)hash);
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    /// <summary>Sets a bool (a trigger parameter is set or cleared the same way).</summary>
    public void SetBool(int id, bool value)
    {
        int i = Parameter(id);
        if (i >= 0)
        {
            _values[i] = value;
        }
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int id)
    {
        int i = Parameter(id);
        return i >= 0 && _values[i];
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(int id) => SetBool(id, true);

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int id) => SetBool(id, false);

    public float GetLayerWeight(int layer) => (uint)layer < (uint)_layerCount ? _weights[layer] : 0f;

    /// <summary>Weight of a layer over the ones below (0..1); layer 0 always counts fully.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if ((uint)layer >= (uint)_layerCount)
        {
            if (ShouldWarn(-1000 - layer))
            {
                Log.Warning($"[Animator] {this} has no layer {layer}.");
            }
            return;
        }
        _weights[layer] = Math.Clamp(weight, 0f, 1f);
        _poseDirty = true;
    }

    public string GetLayerName(int layer) => _definition!.Layers[layer].Name;

    public int GetLayerIndex(string name)
    {
        if (_definition is null)
        {
            return -1;
        }
        for (int i = 0; i < _definition.Layers.Count; i++)
        {
            if (_definition.Layers[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    public bool HasState(int layer, int stateHash) =>
        _definition is not null && (uint)layer < (uint)_layerCount && _definition.Layers[layer].IndexOf(stateHash) >= 0;

    /// <summary>
    /// Cross-fades to a state over <paramref name="normalizedTransitionDuration"/> passes of the
    /// current state's length. Layer −1 picks the first layer having the state. A state already
    /// fading in keeps fading in; the current state asked again restarts with a fade.
    /// <paramref name="normalizedTimeOffset"/> (passes) is where the new state starts (default: its start).
    /// </summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        CrossFade(StringToHash(stateName), normalizedTransitionDuration, layer, normalizedTimeOffset, stateName);

    public void CrossFade(int stateHash, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        CrossFade(stateHash, normalizedTransitionDuration, layer, normalizedTimeOffset, null);

    /// <summary>As <see cref="CrossFade(string, float, int, float)"/> with the fade in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1)
    {
        if (Resolve(StringToHash(stateName), ref layer, stateName) is int target)
        {
            StartFade(layer, target, seconds, 0f);
        }
    }

    /// <summary>
    /// Switches to a state at once. With the default <paramref name="normalizedTime"/> a state that
    /// is already current keeps its time; otherwise it starts at that many passes.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateHash, layer, normalizedTime, null);

    /// <summary>The state a layer is in (the source while a cross-fade runs).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (_definition is null || (uint)layer >= (uint)_layerCount)
        {
            return default;
        }
        return Info(layer, _layers[layer].Current, _layers[layer].Time);
    }

    /// <summary>The state a layer is fading into, or an invalid snapshot when none.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (_definition is null || (uint)layer >= (uint)_layerCount || _layers[layer].Next < 0)
        {
            return default;
        }
        return Info(layer, _layers[layer].Next, _layers[layer].NextTime);
    }

    public bool IsInTransition(int layer) => (uint)layer < (uint)_layerCount && _layers[layer].Next >= 0;

    /// <summary>Finds the body parts again (after the body under the animator changed).</summary>
    public void Rebind()
    {
        _binding.Restore();
        _bindingStale = true;
        _poseDirty = true;
    }

    /// <summary>Writes the current pose into the body parts (drawing work: the host calls it for figures it draws).</summary>
    public void ApplyPose()
    {
        if (_definition is null || !_poseDirty || IsDestroyed)
        {
            return;
        }
        if (_bindingStale)
        {
            _binding.Bind(Transform, _rig);
            _bindingStale = false;
        }
        _poseDirty = false;
        if (_binding.BoundParts == 0)
        {
            return;
        }
        _pose.Reset();
        for (int i = 0; i < _layerCount; i++)
        {
            float w = EvaluateLayer(i, _layerPose);
            if (i == 0)
            {
                _pose.BlendToward(_layerPose, w);
            }
            else if (_weights[i] > 0f)
            {
                _pose.BlendToward(_layerPose, w * _weights[i], _definition.Layers[i].Mask);
            }
        }
        _binding.Apply(_pose);
    }

    /// <summary>A box around the figure, for the host's visibility test.</summary>
    public Bounds PoseBounds => _binding.CullBounds(Transform);

    bool IPosedFigure.NeedsPose => _poseDirty && _definition is not null;

    void IPosedFigure.Advance(float deltaTime) => Advance(deltaTime);

    private protected override void OnEngineEnable()
    {
        ResetState();
        _system = GameObject.World.GetSystem<AnimationSystem>();
        _system.Register(this);
    }

    private protected override void OnEngineDisable()
    {
        _system?.Unregister(this);
        _system = null;
    }

    private protected override void OnEngineDestroy() => _binding.Restore();

    // Each unknown name is reported once per definition, so per-step callers do not flood the log.
    private bool ShouldWarn(int key) => _definition is not null && _definition.FirstWarning(key);
}
