using CityGiants.Engine.Rendering;

namespace CityGiants.Game.Guidance;

/// <summary>A set of materials kept together as data; nothing in the game reads it.</summary>
public sealed class MaterialPack
{
    public Material[] materials = [];
}
