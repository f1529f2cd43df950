namespace CityGiants.Engine.Rendering;

/// <summary>Whether live particles move with their emitter (local) or stay where they were born (world).</summary>
public enum SimulationSpace
{
    Local,
    World,
}
