/*
 * Defines the rows of the report's number table, each as a title, a number format and a function
 * that takes one value from a round. ReportWriter applies the function to each round and then
 * averages, so the win metric gives 100 or 0: 3 wins in 8 rounds come out as 37.5%.
 */
using CityGiants.Balance.Rounds;

namespace CityGiants.Balance.Report;

/// <summary>One number a round gives, the way the report names and prints it.</summary>
internal sealed record Metric(string Title, string Format, Func<RoundRecord, double> Of)
{
    /// <summary>The numbers the report sums up for each tuning and compares between two.</summary>
    public static readonly Metric[] All =
    [
        new("Player's XP", "0.0", r => r.Player.XP),
        new("Player's place (1 = winner)", "0.00", r => r.Player.Place),
        new("Rounds the player wins (%)", "0.0", r => r.Player.Place == 1 ? 100 : 0),
        new("Player's money reward", "0.0", r => r.Player.Reward),
        new("Player's level reached", "0.00", r => r.Player.Level),
        new("Rivals' level reached (mean)", "0.00", r => RivalMean(r, g => g.Level)),
        new("People eaten by the player", "0.0", r => r.Player.People),
        new("People eaten per rival", "0.0", r => RivalMean(r, g => g.People)),
        new("Buildings felled by the player", "0.00", r => r.Player.Buildings),
        new("Buildings felled per rival", "0.00", r => RivalMean(r, g => g.Buildings)),
        new("Fights won by the player", "0.00", r => r.Player.Won),
        new("Fights lost by the player", "0.00", r => r.Player.Lost),
    ];

    /// <summary>
    /// Averages within one round first, so in the report a round with 5 rivals weighs as much as
    /// one with 9.
    /// </summary>
    private static double RivalMean(RoundRecord r, Func<GiantRow, int> of)
    {
        double sum = 0;
        int n = 0;
        foreach (GiantRow g in r.Giants)
        {
            if (!g.IsPlayer)
            {
                sum += of(g);
                n++;
            }
        }
        // A round without rivals counts as 0 rather than NaN, which would spoil the mean over all
        // rounds.
        return n == 0 ? 0 : sum / n;
    }
}
