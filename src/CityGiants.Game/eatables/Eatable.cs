using CityGiants.Engine.Core;

namespace CityGiants.Game.Eatables;

/// <summary>Marks a scene object as food in the scene data. Eating goes by the "Eatable" tag, not by this component.</summary>
public sealed class Eatable : Component
{
}
