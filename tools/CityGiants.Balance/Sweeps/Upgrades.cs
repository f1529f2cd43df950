using System.Globalization;
using CityGiants.Engine.Storage;
using CityGiants.Game.Core;

namespace CityGiants.Balance.Sweeps;

/// <summary>
/// The shop's three upgrades as a sweep plays them: the factor each stored upgrade holds when the
/// round starts (1 before any purchase, 0.1 more per purchase). Written into each worker's own
/// stored settings, as a player's purchases would be.
/// </summary>
internal sealed record Upgrades(float Money, float Speed, float People)
{
    /// <summary>Largest factor a sweep may ask for: ninety purchases.</summary>
    public const float MAX_FACTOR = 10f;

    public static readonly Upgrades None = new(1f, 1f, 1f);

    /// <summary>The names --upgrades takes and the stored key each sets.</summary>
    public static readonly (string Name, string Key)[] Names =
    [
        ("money", StoredKeys.UPGRADE_MONEY_MULTIPLIER),
        ("speed", StoredKeys.UPGRADE_SPEED),
        ("people", StoredKeys.UPGRADE_PEOPLE_GAIN),
    ];

    /// <summary>Reads "money=1.5,speed=1.2"; a name left out stays at 1. Null with <paramref name="error"/> on a mistake.</summary>
    public static Upgrades? Parse(string text, out string? error)
    {
        error = null;
        Upgrades result = None;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            string name = eq < 0 ? part : part[..eq].Trim();
            string known = string.Join(", ", Names.Select(n => n.Name));
            if (Array.FindIndex(Names, n => n.Name == name) < 0)
            {
                error = $"--upgrades: unknown upgrade \"{name}\"; the upgrades are {known}.";
                return null;
            }
            if (!seen.Add(name))
            {
                error = $"--upgrades: {name} is given twice.";
                return null;
            }
            string value = eq < 0 ? "" : part[(eq + 1)..].Trim();
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float factor)
                || !float.IsFinite(factor) || factor < 1f || factor > MAX_FACTOR)
            {
                error = $"--upgrades: {name} needs a factor from 1 to {MAX_FACTOR:0} (1 is no purchase, each purchase adds 0.1), got \"{value}\".";
                return null;
            }
            result = name switch
            {
                "money" => result with { Money = factor },
                "speed" => result with { Speed = factor },
                _ => result with { People = factor },
            };
        }
        return result;
    }

    public float Factor(string name) => name switch
    {
        "money" => Money,
        "speed" => Speed,
        _ => People,
    };

    /// <summary>"money=1, speed=1.2, people=1".</summary>
    public override string ToString() =>
        string.Join(", ", Names.Select(n => string.Create(CultureInfo.InvariantCulture, $"{n.Name}={Factor(n.Name)}")));

    /// <summary>Writes the factors into the stored settings of <paramref name="folder"/>; the game seeds every other key itself.</summary>
    public void WriteTo(string folder)
    {
        Directory.CreateDirectory(folder);
        var store = FileSettingsStore.Open(folder);
        foreach ((string name, string key) in Names)
        {
            store.SetFloat(key, Factor(name));
        }
        store.Flush();
        if (!store.LastFlushSucceeded)
        {
            throw new IOException($"could not write the stored settings in {folder}");
        }
    }
}
