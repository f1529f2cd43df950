using CityGiants.Engine.Core;

namespace CityGiants.Game.City;

/// <summary>Marks a building's sub-object with the building it belongs to (its own or the nearest ancestor's).</summary>
public sealed class BuildingColliderCulling : Behaviour
{
    // Scene data; found at creation when the scene leaves it empty.
    internal Building? building;

    public Building? Building => building;

    protected override void Awake() => building ??= GetComponentInParent<Building>();
}
