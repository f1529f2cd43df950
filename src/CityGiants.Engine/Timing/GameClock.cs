namespace CityGiants.Engine.Timing;

/// <summary>The world's clock: scale, frame deltas, fixed step and the times derived from them.</summary>
public sealed class GameClock
{
    /// <summary>Length of one fixed physics step in scaled seconds.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Longest real frame the clock accepts; a stall never runs hundreds of fixed steps.</summary>
    public const float MaxFrameDelta = 0.1f;

    private float _timeScale = 1f;
    private float _frameDelta;

    /// <summary>Global time scale; 0 freezes scaled time. It survives scene loads.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite number of at least 0.");
            }
            _timeScale = value;
        }
    }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Scaled frame delta; during a fixed step it is the fixed step length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Real seconds of this frame (clamped).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>True while fixed-step work runs.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public double ElapsedTime { get; private set; }

    /// <summary>Real (clamped) seconds since the world started.</summary>
    public double UnscaledElapsedTime { get; private set; }

    /// <summary>Scaled seconds covered by fixed steps so far.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Scaled seconds since the active scene loaded.</summary>
    public float TimeSinceLevelLoad => (float)(ElapsedTime - LevelLoadTime);

    internal double LevelLoadTime { get; set; }

    public long FrameCount { get; private set; }

    public long FixedStepCount { get; private set; }

    internal float BeginFrame(float realDelta)
    {
        realDelta = Math.Clamp(float.IsFinite(realDelta) ? realDelta : 0f, 0f, MaxFrameDelta);
        UnscaledDeltaTime = realDelta;
        _frameDelta = realDelta * _timeScale;
        ElapsedTime += _frameDelta;
        UnscaledElapsedTime += realDelta;
        FrameCount++;
        return _frameDelta;
    }

    internal void EndFixedStep()
    {
        FixedTime += FixedDeltaTime;
        FixedStepCount++;
    }

    internal void MarkLevelLoaded() => LevelLoadTime = ElapsedTime;
}
