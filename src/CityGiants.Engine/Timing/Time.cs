namespace CityGiants.Engine.Timing;

/// <summary>The current world's clock, read the way game code reads it.</summary>
public static class Time
{
    private static GameClock Clock => Core.World.Current.Clock;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Scaled frame delta; the fixed step length during fixed steps.</summary>
    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime => Clock.FixedDeltaTime;

    /// <summary>Scaled seconds since the active scene loaded.</summary>
    public static float TimeSinceLevelLoad => Clock.TimeSinceLevelLoad;

    /// <summary>Scaled seconds since the world started.</summary>
    public static float ElapsedTime => (float)Clock.ElapsedTime;

    public static long FrameCount => Clock.FrameCount;
}
