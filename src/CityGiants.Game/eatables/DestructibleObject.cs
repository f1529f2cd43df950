using CityGiants.Engine.Core;

namespace CityGiants.Game.Eatables;

/// <summary>Marks a scene object as destructible in the scene data; nothing looks for it at run time.</summary>
public sealed class DestructibleObject : Component
{
}
