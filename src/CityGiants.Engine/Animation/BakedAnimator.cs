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
    private bool _bindingStale = true;
    private int _registryIndex = -1;

    // The playback while the player is not running; while it runs, the system's table holds it.
    private BakedPlayback _own = new() { Speed = 1f, PoseDirty = true };
    private AnimationSystem? _system;

    /// <summary>
    /// The clip played when the object becomes active and nothing was asked for yet (none by
    /// default); set on a running player that plays nothing, it starts at once.
    /// </summary>
    public string DefaultClip
    {
        get => _defaultClip;
        set
        {
            _defaultClip = value ?? "";
            if (_system is not null && Playback.Current is null && _defaultClip.Length > 0)
            {
                Play(_defaultClip, 0f);
            }
        }
    }

    private string _defaultClip = "";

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

    public float Speed
    {
        get => Playback.Speed;
        set => Playback.Speed = value;
    }

    /// <summary>The clip playing (the one fading out while a cross-fade runs).</summary>
    public string? CurrentClip => Playback.Current?.Name;

    /// <summary>The clip fading in, or null.</summary>
    public string? NextClip => Playback.Next?.Name;

    public bool IsInTransition => Playback.Next is not null;

    /// <summary>Seconds into the current clip.</summary>
    public float Time => Playback.Time;

    /// <summary>Passes of the current clip played so far.</summary>
    public float NormalizedTime
    {
        get
        {
            ref BakedPlayback p = ref Playback;
            return p.Current is null ? 0f : p.Current.Length > 0f ? p.Time / p.Current.Length : 1f;
        }
    }

    int IPosedFigure.RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    private ref BakedPlayback Playback
    {
        get
        {
            AnimationSystem? system = _system;
            if (system is not null)
            {
                return ref system.PlaybackAt(_registryIndex);
            }
            return ref _own;
        }
    }

    /// <summary>True when <paramref name="clipName"/> is playing or fading in.</summary>
    public bool IsPlaying(string clipName)
    {
        ref BakedPlayback p = ref Playback;
        return p.Next?.Name == clipName || (p.Next is null && p.Current?.Name == clipName);
    }

    /// <summary>
    /// Fades to <paramref name="clipName"/> over <paramref name="time"/> seconds, from its start. A
    /// clip already playing or fading in is kept as it is.
    /// </summary>
    public void CrossFade(string clipName, float time = DefaultCrossFade)
    {
        PoseClip? clip = Find(clipName);
        ref BakedPlayback p = ref Playback;
        if (clip is null || clip == p.Next || (clip == p.Current && p.Next is null))
        {
            return;
        }
        if (p.Current is null || time <= 0f)
        {
            Switch(clip, 0f);
            return;
        }
        if (p.Next is not null)
        {
            // Interrupting a fade: the clip that was fading in becomes the one fading out.
            p.Current = p.Next;
            p.Time = p.NextTime;
        }
        p.Next = clip;
        p.NextTime = 0f;
        p.FadeElapsed = 0f;
        p.FadeDuration = time;
        p.PoseDirty = true;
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
            ref BakedPlayback p = ref Playback;
            if (clip == p.Current && p.Next is null)
            {
                return;
            }
            startTime = clip == p.Next ? p.NextTime : 0f;
        }
        Switch(clip, startTime);
    }

    /// <summary>Finds the body parts again (after the body changed).</summary>
    public void Rebind()
    {
        _binding.Restore();
        _bindingStale = true;
        Playback.PoseDirty = true;
    }

    /// <summary>Writes the current pose into the body parts (drawing work).</summary>
    public void ApplyPose()
    {
        ref BakedPlayback p = ref Playback;
        if (p.Current is null || !p.PoseDirty || IsDestroyed)
        {
            return;
        }
        if (_bindingStale)
        {
            _binding.Bind(Transform, _rig);
            _bindingStale = false;
        }
        p.PoseDirty = false;
        if (_binding.BoundParts == 0)
        {
            return;
        }
        p.Current.Evaluate(p.Time, p.Current.Loop, _pose);
        if (p.Next is not null)
        {
            p.Next.Evaluate(p.NextTime, p.Next.Loop, _scratch);
            _pose.BlendToward(_scratch, p.FadeDuration <= 0f ? 1f : p.FadeElapsed / p.FadeDuration);
        }
        _binding.Apply(_pose);
    }

    public Bounds PoseBounds => _binding.CullBounds(Transform);

    bool IPosedFigure.NeedsPose
    {
        get
        {
            ref BakedPlayback p = ref Playback;
            return p.PoseDirty && p.Current is not null;
        }
    }

    void IPosedFigure.Advance(float deltaTime) => Playback.Advance(deltaTime);

    private protected override void OnEngineEnable()
    {
        if (_own.Current is null && _defaultClip.Length > 0)
        {
            Play(_defaultClip, 0f);
        }
        // The playback moves into the system's table and is read there until the player stops.
        AnimationSystem system = GameObject.World.GetSystem<AnimationSystem>();
        system.Register(this);
        system.PlaybackAt(_registryIndex) = _own;
        _system = system;
    }

    private protected override void OnEngineDisable()
    {
        if (_system is { } system)
        {
            _own = system.PlaybackAt(_registryIndex);
            _system = null;
            system.Unregister(this);
        }
    }

    private protected override void OnEngineDestroy() => _binding.Restore();

    private void Switch(PoseClip clip, float time)
    {
        ref BakedPlayback p = ref Playback;
        p.Current = clip;
        p.Time = time;
        p.Next = null;
        p.PoseDirty = true;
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
