using CityGiants.Engine.Core;

namespace CityGiants.Game.Giants;

/// <summary>A giant's forms and its band of minions.</summary>
public partial class GiantTransformer : Behaviour
{
}
