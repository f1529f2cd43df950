
namespace CityGiants.Game.Giants;

/// <summary>
/// What the giants did during a round, told as it happens: a person eaten, a building brought
/// down, a fight won. No rule of the game listens; they are there for whoever keeps score outside
/// the rules (the headless runner's round statistics). With nobody listening a notice costs one
/// null check, and a listener only reads, so listening never changes how a round plays.
/// </summary>
public static class RoundEvents
{
    /// <summary>The giant ate a person of the crowd.</summary>
    public static event Action<GiantController>? PersonEaten;

    /// <summary>The giant's hit took a building's last hit point.</summary>
    public static event Action<GiantController>? BuildingFelled;

    /// <summary>The first giant ate the second: the second lost the fight.</summary>
    public static event Action<GiantController, GiantController>? FightWon;

    internal static void OnPersonEaten(GiantController eater) => PersonEaten?.Invoke(eater);

    internal static void OnBuildingFelled(GiantController striker) => BuildingFelled?.Invoke(striker);

    internal static void OnFightWon(GiantController winner, GiantController loser) => FightWon?.Invoke(winner, loser);
}
