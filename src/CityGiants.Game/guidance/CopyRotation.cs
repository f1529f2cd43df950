using CityGiants.Engine.Core;

namespace CityGiants.Game.Guidance;

/// <summary>A placeholder some scene objects carry; it does nothing.</summary>
public sealed class CopyRotation : Behaviour
{
}
