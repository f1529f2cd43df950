namespace CityGiants.Game.City;

/// <summary>The one-shot sounds of the game.</summary>
public enum ShotType
{
    /// <summary>A giant's attack: the player punches a prop, or a fight with the player in it is lost.</summary>
    TITAN_ATTACK = 0,

    /// <summary>The player giant strikes a building.</summary>
    TITAN_ATTACK_BUILDING = 1,

    /// <summary>The player giant eats.</summary>
    HUMAN_PICKUP = 2,
}
