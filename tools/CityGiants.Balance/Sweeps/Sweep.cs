using System.Text.Json;
using System.Text.Json.Serialization;
using CityGiants.Engine.Maths;

namespace CityGiants.Balance.Sweeps;

/// <summary>
/// What a sweep is: its own seed, from which every round's seed is drawn, the number of rounds, the
/// tunings (one, or two side by side) and the upgrades, and which slice of it this run plays. Every
/// tuning plays the same round seeds, so A and B are compared round by round. Kept as sweep.json
/// beside the CSVs so slices run elsewhere can be merged and checked to belong together.
/// </summary>
internal sealed record Sweep(int Seed, int Rounds, int Shard, int Shards, IReadOnlyList<Tuning> Tunings, Upgrades Upgrades)
{
    public const string FILE_NAME = "sweep.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, IncludeFields = false };

    /// <summary>The first round of this slice, counting from 0.</summary>
    public int FirstRound => (int)((long)Rounds * (Shard - 1) / Shards);

    /// <summary>One past the last round of this slice.</summary>
    public int EndRound => (int)((long)Rounds * Shard / Shards);

    /// <summary>Seeds of all rounds of the sweep, distinct, drawn from the sweep's seed: every slice draws the same list.</summary>
    public static int[] RoundSeeds(int sweepSeed, int rounds)
    {
        var rng = new Rng(sweepSeed);
        var seeds = new int[rounds];
        var seen = new HashSet<int>();
        for (int i = 0; i < rounds;)
        {
            int s = (int)(rng.NextUInt() & int.MaxValue);
            if (seen.Add(s))
            {
                seeds[i++] = s;
            }
        }
        return seeds;
    }

    /// <summary>True when <paramref name="other"/> is a slice of the same sweep (same seed, rounds, slicing, tunings and upgrades).</summary>
    public bool SameSweepAs(Sweep other) =>
        Seed == other.Seed && Rounds == other.Rounds && Shards == other.Shards && Upgrades == other.Upgrades
        && Tunings.Count == other.Tunings.Count
        && Tunings.Zip(other.Tunings).All(p => p.First.Label == p.Second.Label && p.First.Text == p.Second.Text);

    public void Save(string folder) =>
        File.WriteAllText(Path.Combine(folder, FILE_NAME), JsonSerializer.Serialize(ToFile(), Json));

    /// <summary>Reads a folder's sweep.json; null with <paramref name="error"/> when it is missing or damaged.</summary>
    public static Sweep? Load(string folder, out string? error)
    {
        string path = Path.Combine(folder, FILE_NAME);
        error = null;
        try
        {
            SweepFile? f = JsonSerializer.Deserialize<SweepFile>(File.ReadAllText(path), Json);
            if (f is null || f.Tunings is null || f.Tunings.Length == 0 || f.Upgrades is null || f.Rounds < 1 || f.Shards < 1 || f.Shard < 1 || f.Shard > f.Shards)
            {
                error = $"{path} does not describe a sweep.";
                return null;
            }
            return new Sweep(f.Seed, f.Rounds, f.Shard, f.Shards,
                [.. f.Tunings.Select(t => new Tuning(t.Label ?? "?", t.File, t.Text ?? ""))],
                new Upgrades(f.Upgrades.Money, f.Upgrades.Speed, f.Upgrades.People));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            error = $"cannot read {path}: {e.Message}";
            return null;
        }
    }

    private SweepFile ToFile() => new()
    {
        Seed = Seed,
        Rounds = Rounds,
        Shard = Shard,
        Shards = Shards,
        Tunings = [.. Tunings.Select(t => new TuningFile { Label = t.Label, File = t.File, Text = t.Text })],
        Upgrades = new UpgradesFile { Money = Upgrades.Money, Speed = Upgrades.Speed, People = Upgrades.People },
    };

    private sealed class SweepFile
    {
        [JsonPropertyName("seed")] public int Seed { get; set; }
        [JsonPropertyName("rounds")] public int Rounds { get; set; }
        [JsonPropertyName("shard")] public int Shard { get; set; }
        [JsonPropertyName("shards")] public int Shards { get; set; }
        [JsonPropertyName("tunings")] public TuningFile[]? Tunings { get; set; }
        [JsonPropertyName("upgrades")] public UpgradesFile? Upgrades { get; set; }
    }

    private sealed class TuningFile
    {
        [JsonPropertyName("label")] public string? Label { get; set; }
        [JsonPropertyName("file")] public string? File { get; set; }
        [JsonPropertyName("text")] public string? Text { get; set; }
    }

    private sealed class UpgradesFile
    {
        [JsonPropertyName("money")] public float Money { get; set; }
        [JsonPropertyName("speed")] public float Speed { get; set; }
        [JsonPropertyName("people")] public float People { get; set; }
    }
}
