namespace CityGiants.Game.City;

/// <summary>The kind of a building's model; debris sets are pooled by the same kinds.</summary>
public enum BuildingType
{
    SIDE = 0,
    CORNER = 1,
    OCTAGON = 2,
    OLD_LARGE = 3,
    ROUND = 4,
    SQUARE = 5,
    STATION_5 = 6,
    STATION_7 = 7,
}
