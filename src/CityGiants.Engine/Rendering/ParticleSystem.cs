using System.Numerics;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Rendering;

/// <summary>
/// A particle emitter: continuous emission (<see cref="RateOverTime"/>) and bursts within a cycle
/// of <see cref="Duration"/> seconds (repeated when <see cref="Looping"/>), particles born inside
/// a sphere and sent out in a cone, pulled by gravity, sized and coloured over their life. Live
/// particles sit in one preallocated array (<see cref="Particles"/>); when it is full new ones are
/// dropped. Stepped by the engine's scaled frame time, so it freezes at time scale 0. The emitter's
/// scale scales sizes, speeds and the emission shape. Deactivating the object stops and clears it;
/// activating it plays it again when <see cref="PlayOnAwake"/> is set.
/// </summary>
public sealed partial class ParticleSystem : Core.Behaviour
{
    private const float Gravity = 9.81f;

    private static readonly List<ParticleSystem> ChildBuffer = [];

    /// <summary>Room in the shared list of emitters below for an effect of this many, made when an emitter first wakes.</summary>
    private const int ChildRoom = 16;

    // Live particles, row for row: what each step moves, and the rest (birth looks, what is drawn).
    // Made at MaxParticles when the emitter first wakes (while its scene loads), not with the
    // component: an effect's builder sets the size first, so no array is made only to be replaced.
    private ParticleMotion[] _motion = [];
    private Particle[] _particles = [];
    private int _maxParticles = 64;
    private int _count;
    private float _time;
    private float _emitDebt;
    private int _nextBurst;
    private bool _playing;
    private bool _emitting;
    private RenderWorld? _registeredIn;
    private Rng? _ownRng;
    private float _duration = 1f;
    private ParticleCurve? _sizeOverLifetime;
    private ColorGradient? _colorOverLifetime;
    private SimulationSpace _simulationSpace = SimulationSpace.Local;

    // Sizes, colours and world positions are what the host draws and follow from the rest of a
    // particle; they are worked out when the particles are read, for the emitter's pose at its
    // last step, so a step nobody draws does not pay for them.
    private bool _lookPending;

    // The emitter's pose as of the last step, and its inverse once needed (see LocalToWorld). While
    // looks are pending it is still the pose they are worked out for: only a step or an emit reads
    // the pose anew, and an emit settles the pending looks first.
    private bool _poseKnown;
    private int _poseVersion;
    private Matrix4x4 _toWorld;
    private float _scale;
    private bool _toLocalKnown;
    private bool _hasToLocal;
    private Matrix4x4 _toLocal;
    private Cone _cone;

    /// <summary>Length of one emission cycle in seconds (at least 0.01).</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) ? Math.Max(0.01f, value) : 1f;
    }

    /// <summary>Emission starts over at the end of each cycle.</summary>
    public bool Looping { get; set; }

    /// <summary>Plays whenever the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds each particle lives.</summary>
    public MinMax StartLifetime { get; set; } = 1f;

    /// <summary>Speed at birth, units per second.</summary>
    public MinMax StartSpeed { get; set; } = 5f;

    /// <summary>Size at birth, world units.</summary>
    public MinMax StartSize { get; set; } = 1f;

    /// <summary>Spin at birth, degrees.</summary>
    public MinMax StartRotation { get; set; } = 0f;

    /// <summary>Spin speed, degrees per second.</summary>
    public MinMax AngularVelocity { get; set; } = 0f;

    /// <summary>Colour at birth; each particle takes a random mix of this and <see cref="StartColorAlt"/>.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Second birth colour (null: every particle takes <see cref="StartColor"/>).</summary>
    public Color? StartColorAlt { get; set; }

    /// <summary>Emission direction in the emitter's own axes.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle in degrees of the emission cone around <see cref="Direction"/>; 180 sends particles every way.</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Radius of the sphere particles are born in (emitter units).</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Multiple of 9.81 units/s² pulling particles down the world's y axis.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Bursts within each cycle, by time.</summary>
    public List<ParticleBurst> Bursts { get; } = [];

    /// <summary>Size factor over life (null: constant).</summary>
    public ParticleCurve? SizeOverLifetime
    {
        get => _sizeOverLifetime;
        set
        {
            SettleLooks();
            _sizeOverLifetime = value;
        }
    }

    /// <summary>Colour factor over life, multiplied with the birth colour (null: none).</summary>
    public ColorGradient? ColorOverLifetime
    {
        get => _colorOverLifetime;
        set
        {
            SettleLooks();
            _colorOverLifetime = value;
        }
    }

    public SimulationSpace SimulationSpace
    {
        get => _simulationSpace;
        set
        {
            SettleLooks();
            _simulationSpace = value;
        }
    }

    /// <summary>Mesh the host draws for each particle (null: a camera-facing quad).</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            if (!IsDestroyed)
            {
                _registeredIn?.CountParticles(this);
            }
        }
    }

    private Mesh? _mesh;

    // What this system counts toward its mesh's batch (none until it first runs).
    internal Mesh? CountedMesh { get; set; }
    internal int CountedParticles { get; set; }
    private RenderWorld? _countedIn;

    /// <summary>Capacity of the particle array; live particles beyond it are never made.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            if (value != _maxParticles)
            {
                _maxParticles = value;
                if (_particles.Length > 0)
                {
                    Array.Resize(ref _motion, value);
                    Array.Resize(ref _particles, value);
                }
                _count = Math.Min(_count, value);
                NoteBusy();
                if (!IsDestroyed)
                {
                    _registeredIn?.CountParticles(this);
                }
            }
        }
    }

    /// <summary>The live particles, their sizes, colours and world positions up to date.</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            SettleLooks();
            return _particles.AsSpan(0, _count);
        }
    }

    public int ParticleCount => _count;

    /// <summary>Playing: emitting, or waiting for its last particles to die after a one-shot cycle.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    internal int RegistryIndex { get; set; } = -1;

    /// <summary>
    /// Whether the emitter's pose, its inverse and its emission cone are kept while what they come
    /// from is unchanged (on by default). Either way every particle is the same, bit for bit; off
    /// works them out afresh at every use, which a test or a fault hunt compares against.
    /// </summary>
    public bool KeepsWorkedOutPose { get; set; } = true;

    /// <summary>Starts (or restarts) emission from the beginning of the cycle, with every emitter below this one.</summary>
    public void Play(bool withChildren = true)
    {
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
        NoteBusy();
        if (withChildren)
        {
            ForChildren(ChildCall.Play);
        }
    }

    /// <summary>Stops emitting; live particles live out their time unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false, bool withChildren = true)
    {
        _emitting = false;
        if (clear)
        {
            _count = 0;
            _playing = false;
        }
        else
        {
            _playing = _count > 0;
        }
        NoteBusy();
        if (withChildren)
        {
            ForChildren(clear ? ChildCall.StopAndClear : ChildCall.Stop);
        }
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        NoteBusy();
        if (withChildren)
        {
            ForChildren(ChildCall.Clear);
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        // The particles already alive keep the looks of the last step; the new ones take this pose's.
        SettleLooks();
        Matrix4x4 toWorld = LocalToWorld(out float scale);
        bool local = SimulationSpace == SimulationSpace.Local;
        for (int i = 0; i < count; i++)
        {
            int before = _count;
            Spawn(toWorld, scale, 0f);
            if (_count > before)
            {
                Refresh(ref _particles[before], in _motion[before], toWorld, local, scale);
            }
        }
        NoteBusy();
    }

    /// <summary>Advances the system by <paramref name="dt"/> scaled seconds (the render world calls it each frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f || (!_playing && _count == 0))
        {
            return;
        }
        Matrix4x4 toWorld = LocalToWorld(out float scale);
        Age(dt);
        if (_emitting)
        {
            EmitOverTime(dt, toWorld, scale);
        }
        // Every live particle was aged or born in this step: all of them take this pose's looks.
        _lookPending = true;
        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
        }
        if (!IsBusy)
        {
            NoteBusy();
        }
    }

    private protected override void OnEngineEnable()
    {
        _registeredIn = GameObject.World.GetSystem<RenderWorld>();
        _countedIn = _registeredIn;
        _registeredIn.Register(this);
        // A pooled effect wakes once while its scene loads; its first play, mid-round, then finds room.
        MakeRoom();
        ChildBuffer.EnsureCapacity(ChildRoom);
        if (PlayOnAwake)
        {
            Play(withChildren: false);
        }
    }

    private protected override void OnEngineGone() => _countedIn?.CountParticles(this, gone: true);

    private protected override void OnEngineDisable()
    {
        _registeredIn?.Unregister(this);
        _registeredIn = null;
        Stop(clear: true, withChildren: false);
    }

    private void MakeRoom()
    {
        if (_particles.Length == 0)
        {
            _motion = new ParticleMotion[_maxParticles];
            _particles = new Particle[_maxParticles];
        }
    }

    /// <summary>Playing or holding particles: a step has something to do.</summary>
    internal bool IsBusy => _playing || _count > 0;

    private void NoteBusy() => _registeredIn?.SetBusy(this, IsBusy);

    private Rng Random => _registeredIn?.Random ?? (_ownRng ??= new Rng(7331));

    // What a call passes on to the emitters below: named rather than a lambda, whose delegate would
    // be made at its first use, the first effect played mid-round.
    private enum ChildCall
    {
        Play,
        Stop,
        StopAndClear,
        Clear,
    }

    // The emitters below are looked up on every call into one shared list (the calls they get never
    // come back here), so the first play of a pooled effect in the middle of a round makes no list.
    private void ForChildren(ChildCall call)
    {
        List<ParticleSystem> below = ChildBuffer;
        below.Clear();
        GameObject.GetComponentsInChildren(below, includeInactive: true);
        for (int i = 0; i < below.Count; i++)
        {
            ParticleSystem child = below[i];
            if (child == this)
            {
                continue;
            }
            switch (call)
            {
                case ChildCall.Play:
                    child.Play(false);
                    break;
                case ChildCall.Stop:
                    child.Stop(false, false);
                    break;
                case ChildCall.StopAndClear:
                    child.Stop(true, false);
                    break;
                default:
                    child.Clear(false);
                    break;
            }
        }
        below.Clear();
    }
}
