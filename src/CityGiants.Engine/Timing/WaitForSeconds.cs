namespace CityGiants.Engine.Timing;

/// <summary>Yielded from a routine: resume after this many seconds of scaled time (never at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
