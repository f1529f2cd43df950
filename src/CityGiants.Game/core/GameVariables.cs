namespace CityGiants.Game.Core;

/// <summary>
/// The designers' constants of a city scene. The scene loads them from its data file
/// (<see cref="GameVariablesAsset"/>); a new record carries the defaults below. Nothing writes it
/// while the game runs.
/// </summary>
public sealed class GameVariables
{
    /// <summary>Feed points a giant gains for one eaten person.</summary>
    public int PeopleFeedPoints = 1;

    /// <summary>Carried with the record; nothing in the game reads it.</summary>
    public float InitialPlayerSpeed = 1f;

    /// <summary>Growth of a giant's level threshold per level gained (and shrink per level lost).</summary>
    public int FeedToNextLvlAdder = 20;

    /// <summary>Level threshold every giant starts with.</summary>
    public int InitialFeedToNextLvl = 21;

    /// <summary>Factor of the per-level speed, catch radius and oversize scaling.</summary>
    public float PlayerSizeMultiplier = 1.1f;

    /// <summary>Rival giants spawned when a round starts.</summary>
    public int GiantsCount = 15;

    /// <summary>Length of a round in seconds of game time.</summary>
    public float RoundTime = 60f;

    /// <summary>Spawn attempts in one wave of people around the player.</summary>
    public int PeopleToSpawn = 20;

    /// <summary>People scattered around the player when the scene starts.</summary>
    public int PeopleToSpawnAtStart = 50;

    /// <summary>Seconds between two waves of people around the player.</summary>
    public float PeopleSpawnCD = 5f;
}
