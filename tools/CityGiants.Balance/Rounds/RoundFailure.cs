namespace CityGiants.Balance.Rounds;

/// <summary>A round that gave no result: its tuning, place in the sweep, seed and what went wrong.</summary>
internal sealed record RoundFailure(string Tuning, int Round, int Seed, string Reason);
