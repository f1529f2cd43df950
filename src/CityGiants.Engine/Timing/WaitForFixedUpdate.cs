namespace CityGiants.Engine.Timing;

/// <summary>Yielded from a routine: resume after the next fixed step's physics.</summary>
public sealed class WaitForFixedUpdate
{
    /// <summary>One shared instance; the wait carries no state.</summary>
    public static readonly WaitForFixedUpdate Instance = new();
}
