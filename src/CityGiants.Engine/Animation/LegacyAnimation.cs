using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Animation;

/// <summary>
/// A simple looping animation of a background prop, moving its own object about its rest pose
/// (put it on the part that carries only the look, not on a collider). Plays automatically when the
/// object becomes active; time advances in the frame step and the pose is applied with the other
/// figures' (see <see cref="AnimationSystem"/>). Stopping puts the prop back at rest.
/// </summary>
public sealed class LegacyAnimation : Behaviour, IPosedFigure
{
    private Vector3 _restPosition;
    private Quaternion _restRotation = Quaternion.Identity;
    private Vector3 _restScale = Vector3.One;
    private bool _hasRest;
    private bool _playing;
    private bool _poseDirty;
    private AnimationSystem? _system;

    public PropMotion Motion { get; set; } = PropMotion.Sway;

    /// <summary>Axis of the motion in the object's parent space.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitZ;

    /// <summary>Size of the motion (see <see cref="PropMotion"/>).</summary>
    public float Amplitude { get; set; } = 5f;

    /// <summary>Seconds per cycle.</summary>
    public float Period { get; set; } = 3f;

    /// <summary>Seconds into the cycle at start, so neighbouring props are not in step.</summary>
    public float PhaseOffset { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    public bool IsPlaying => _playing;

    /// <summary>Seconds played.</summary>
    public float Time { get; private set; }

    int IPosedFigure.RegistryIndex { get; set; } = -1;

    public void Play()
    {
        CaptureRest();
        _playing = true;
        _poseDirty = true;
    }

    /// <summary>Stops and puts the prop back at rest.</summary>
    public void Stop()
    {
        _playing = false;
        Time = 0f;
        if (_hasRest)
        {
            Transform.LocalPosition = _restPosition;
            Transform.LocalRotation = _restRotation;
            Transform.LocalScale = _restScale;
        }
        _poseDirty = false;
    }

    public void ApplyPose()
    {
        if (!_playing || !_poseDirty || IsDestroyed)
        {
            return;
        }
        _poseDirty = false;
        float period = Period > 1e-4f ? Period : 1e-4f;
        float phase = (Time + PhaseOffset) / period;
        float wave = MathF.Sin(phase * 2f * MathF.PI);
        Vector3 axis = VectorMath.Normalized(Axis);
        Transform t = Transform;
        switch (Motion)
        {
            case PropMotion.Spin:
                t.LocalRotation = _restRotation * Quaternion.CreateFromAxisAngle(axis, (phase - MathF.Floor(phase)) * 2f * MathF.PI);
                break;
            case PropMotion.Bob:
                t.LocalPosition = _restPosition + axis * (Amplitude * wave);
                break;
            case PropMotion.Sway:
                t.LocalRotation = _restRotation * Quaternion.CreateFromAxisAngle(axis, Amplitude * wave * VectorMath.Deg2Rad);
                break;
            case PropMotion.Pulse:
                t.LocalScale = _restScale * (1f + Amplitude * wave);
                break;
        }
    }

    public Bounds PoseBounds
    {
        get
        {
            Vector3 s = Transform.LossyScale;
            return new Bounds(Transform.Position, new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z)) * 2f);
        }
    }

    bool IPosedFigure.NeedsPose => _playing && _poseDirty;

    void IPosedFigure.Advance(float deltaTime)
    {
        if (!_playing || deltaTime <= 0f)
        {
            return;
        }
        Time += deltaTime;
        _poseDirty = true;
    }

    private protected override void OnEngineEnable()
    {
        _system = GameObject.World.GetSystem<AnimationSystem>();
        _system.Register(this);
        if (PlayAutomatically && !_playing)
        {
            Play();
        }
    }

    // Switching the animation off (the background culling does) holds the prop where it is.
    private protected override void OnEngineDisable()
    {
        _system?.Unregister(this);
        _system = null;
    }

    private void CaptureRest()
    {
        if (_hasRest)
        {
            return;
        }
        _restPosition = Transform.LocalPosition;
        _restRotation = Transform.LocalRotation;
        _restScale = Transform.LocalScale;
        _hasRest = true;
    }
}
