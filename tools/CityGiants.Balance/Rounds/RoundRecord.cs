namespace CityGiants.Balance.Rounds;

/// <summary>
/// One round of a sweep: which tuning and round it was, its seed, its giants by place, and each
/// giant's experience, level, people eaten and buildings felled at every whole game second
/// (a giant gone from the city reads -1 from then on).
/// </summary>
internal sealed class RoundRecord(string tuning, int round, int seed, GiantRow[] giants, int giantCount, int seconds)
{
    public string Tuning { get; } = tuning;

    /// <summary>Index of the round in its sweep, from 0.</summary>
    public int Round { get; } = round;

    public int Seed { get; } = seed;

    /// <summary>The leaderboard, best first.</summary>
    public GiantRow[] Giants { get; } = giants;

    /// <summary>Giants the round had, the player included (some may have left the city before the end).</summary>
    public int GiantCount { get; } = giantCount;

    /// <summary>Samples per giant: second 0 to Seconds - 1.</summary>
    public int Seconds { get; } = seconds;

    public int[] XP { get; } = Filled(giantCount * seconds);

    public int[] Level { get; } = Filled(giantCount * seconds);

    public int[] People { get; } = Filled(giantCount * seconds);

    public int[] Buildings { get; } = Filled(giantCount * seconds);

    public GiantRow Player => Array.Find(Giants, g => g.IsPlayer) ?? throw new InvalidOperationException($"round {Seed} has no player");

    public int At(int giant, int second) => giant * Seconds + second;

    private static int[] Filled(int n)
    {
        var a = new int[n];
        Array.Fill(a, -1);
        return a;
    }
}
