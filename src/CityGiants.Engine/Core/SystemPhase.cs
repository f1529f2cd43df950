namespace CityGiants.Engine.Core;

/// <summary>The points of a frame at which systems step, in frame order.</summary>
internal enum SystemPhase
{
    Begin,
    Fixed,
    Frame,
    Late,
}
