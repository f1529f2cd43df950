using CityGiants.Game.Core;
using CityGiants.Game.Crowd;

namespace CityGiants.Game.Scenes;

/// <summary>
/// Pool capacities of the city scene. Every walker (person or minion) takes one of the batch mover's
/// 400 slots, so all walker pools together stay within it.
/// </summary>
public static class CityPools
{
    /// <summary>Slots of the walker batch mover.</summary>
    public const int WALKER_SLOTS = 400;

    /// <summary>People in the crowd pool, unless the tuning scatters more at the start.</summary>
    public const int PEOPLE = 150;

    /// <summary>Minions in the minion pool shared by all giants, unless the people pool took some of their slots.</summary>
    public const int MINIONS = 240;

    /// <summary>Walkers the spare minion spawner prepares when the scene starts.</summary>
    public const int SPARE_MINIONS = 10;

    /// <summary>All walkers the scene can ever hold at once.</summary>
    public const int TOTAL_WALKERS = PEOPLE + MINIONS + SPARE_MINIONS;

    /// <summary>The people pool for a tuning: room for everyone placed at the start (the cluster and the tuning's crowd), never below <see cref="PEOPLE"/>.</summary>
    public static int PeopleFor(GameVariables variables) => Math.Max(PEOPLE, PeopleSpawner.START_CLUSTER + variables.PeopleToSpawnAtStart);

    /// <summary>The minion pool for a tuning: the walker slots the people pool and the spare minions leave.</summary>
    public static int MinionsFor(GameVariables variables) => WALKER_SLOTS - SPARE_MINIONS - PeopleFor(variables);
}
