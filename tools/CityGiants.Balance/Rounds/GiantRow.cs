namespace CityGiants.Balance.Rounds;

/// <summary>One giant at the end of one round, as the leaderboard placed it. Giant 0 is the player, then the rivals in spawn order.</summary>
internal sealed record GiantRow(int Giant, int Place, string Name, bool IsPlayer, int Level, int XP, int Feed, int People, int Buildings, int Won, int Lost, int Reward);
