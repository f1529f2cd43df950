using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Animation;

/// <summary>
/// The light clip player of the crowd and the smallest giant form: one clip at a time, cross-faded
/// by name. Asking for the clip that is already playing, or already fading in, changes nothing, so
/// callers may ask every step. Clips come from <see cref="PoseClips"/>. Time advances in the frame
/// step; the pose reaches the body only through <see cref="ApplyPose"/> (see <see cref="AnimationSystem"/>).
/// </summary>
public sealed class BakedAnimator : Behaviour, IPosedFigure
{
    /// <summary>Cross-fade length in seconds when none is given.</summary>
    public const float DefaultCrossFade = 0.1f;

    private readonly RigBinding _binding = new();
    private readonly RigPose _pose = new();
    private readonly RigPose _scratch = new();
    private readonly HashSet<int> _warned = [];
    private RigDefinition _rig = RigDefinition.Humanoid;
    private PoseClip? _current;
    private PoseClip? _next;
    private float _time;
    private float _nextTime;
    private float _fadeElapsed;
    private float _fadeDuration;
    private bool _poseDirty = true;
    private bool _bindingStale = true;
    private AnimationSystem? _system;

    /// <summary>The clip played when the object becomes active and nothing was asked for yet.</summary>
    public string DefaultClip { get; set; } = PoseClips.Idle;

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

    public float Speed { get; set; } = 1f;

    /// <summary>The clip playing (the one fading out while a cross-fade runs).</summary>
    public string? CurrentClip => _current?.Name;

    /// <summary>The clip fading in, or null.</summary>
    public string? NextClip => _next?.Name;

    public bool IsInTransition => _next is not null;

    /// <summary>Seconds into the current clip.</summary>
    public float Time => _time;

    /// <summary>Passes of the current clip played so far.</summary>
    public float NormalizedTime => _current is null ? 0f : _current.Length > 0f ? _time / _current.Length : 1f;

    int IPosedFigure.RegistryIndex { get; set; } = -1;

    /// <summary>True when <paramref name="clipName"/> is playing or fading in.</summary>
    public bool IsPlaying(string clipName) => _next?.Name == clipName || (_next is null && _current?.Name == clipName);

    /// <summary>
    /// Fades to <paramref name="clipName"/> over <paramref name="time"/> seconds, from its start. A
    /// clip already playing or fading in is kept as it is.
    /// </summary>
    public void CrossFade(string clipName, float time = DefaultCrossFade)
    {
        PoseClip? clip = Find(clipName);
        if (clip is null || clip == _next || (clip == _current && _next is null))
        {
            return;
        }
        if (_current is null || time <= 0f)
        {
            Switch(clip, 0f);
            return;
        }
        if (_next is not null)
        {
            // Interrupting a fade: the clip that was fading in becomes the one fading out.
            _current = _next;
            _time = _nextTime;
        }
        _next = clip;
        _nextTime = 0f;
        _fadeElapsed = 0f;
        _fadeDuration = time;
        _poseDirty = true;
    }

    /// <summary>
    /// Plays <paramref name="clipName"/> at once, <paramref name="startTime"/> seconds in; a negative
    /// start keeps the time of a clip that is already playing and starts any other from its beginning.
    /// </summary>
    public void Play(string clipName, float startTime = -1f)
    {
        PoseClip? clip = Find(clipName);
        if (clip is null)
        {
            return;
        }
        if (startTime < 0f)
        {
            if (clip == _current && _next is null)
            {
                return;
            }
            startTime = clip == _next ? _nextTime : 0f;
        }
        Switch(clip, startTime);
    }

    /// <summary>Finds the body parts again (after the body changed).</summary>
    public void Rebind()
    {
        _binding.Restore();
        _bindingStale = true;
        _poseDirty = true;
    }

    /// <summary>Writes the current pose into the body parts (drawing work).</summary>
    public void ApplyPose()
    {
        if (_current is null || !_poseDirty || IsDestroyed)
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
        _current.Evaluate(_time, _current.Loop, _pose);
        if (_next is not null)
        {
            _next.Evaluate(_nextTime, _next.Loop, _scratch);
            _pose.BlendToward(_scratch, _fadeDuration <= 0f ? 1f : _fadeElapsed / _fadeDuration);
        }
        _binding.Apply(_pose);
    }

    public Bounds PoseBounds => _binding.CullBounds(Transform);

    bool IPosedFigure.NeedsPose => _poseDirty && _current is not null;

    void IPosedFigure.Advance(float deltaTime)
    {
        float dt = deltaTime * Speed;
        if (dt <= 0f || _current is null)
        {
            return;
        }
        _poseDirty = true;
        _time += dt;
        if (_next is null)
        {
            return;
        }
        _nextTime += dt;
        _fadeElapsed += dt;
        if (_fadeElapsed >= _fadeDuration)
        {
            _current = _next;
            _time = _nextTime;
            _next = null;
        }
    }

    private protected override void OnEngineEnable()
    {
        if (_current is null)
        {
            Play(DefaultClip, 0f);
        }
        _system = GameObject.World.GetSystem<AnimationSystem>();
        _system.Register(this);
    }

    private protected override void OnEngineDisable()
    {
        _system?.Unregister(this);
        _system = null;
    }

    private protected override void OnEngineDestroy() => _binding.Restore();

    private void Switch(PoseClip clip, float time)
    {
        _current = clip;
        _time = time;
        _next = null;
        _poseDirty = true;
    }

    private PoseClip? Find(string clipName)
    {
        PoseClip? clip = PoseClips.Find(clipName);
        if (clip is null && _warned.Add(Animator.StringToHash(clipName)))
        {
            Log.Warning($"[BakedAnimator] {this} has no clip \"{clipName}\".");
        }
        return clip;
    }
}
