namespace CityGiants.Balance;

/// <summary>What the lab's command line asked for.</summary>
internal sealed record LabOptions
{
    public int Rounds { get; init; } = 100;

    /// <summary>Tuning file of side A; null for the game's own.</summary>
    public string? Tuning { get; init; }

    /// <summary>Tuning file of side B, compared with A; null when there is no comparison.</summary>
    public string? Versus { get; init; }

    public Sweeps.Upgrades Upgrades { get; init; } = Sweeps.Upgrades.None;

    public string Out { get; init; } = "report";

    /// <summary>The sweep's seed; null draws one (and prints it).</summary>
    public int? Seed { get; init; }

    public int Shard { get; init; } = 1;

    public int Shards { get; init; } = 1;

    public int Workers { get; init; } = Environment.ProcessorCount;

    /// <summary>merge: the slices' folders.</summary>
    public IReadOnlyList<string> Merge { get; init; } = [];

    public bool IsMerge { get; init; }

    public bool ShowHelp { get; init; }
}
