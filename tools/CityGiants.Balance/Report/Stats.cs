using CityGiants.Engine.Maths;

namespace CityGiants.Balance.Report;

/// <summary>The few statistics the report needs: means, percentiles and a paired bootstrap.</summary>
internal static class Stats
{
    /// <summary>Resamples of the bootstrap; enough for steady 95% bounds.</summary>
    public const int BOOTSTRAP_RESAMPLES = 2000;

    /// <summary>The bootstrap draws from its own fixed seed, so a report is the same every time it is made from the same rounds.</summary>
    public const int BOOTSTRAP_SEED = 20;

    public static double Mean(IReadOnlyList<double> xs)
    {
        if (xs.Count == 0)
        {
            return double.NaN;
        }
        double sum = 0;
        foreach (double x in xs)
        {
            sum += x;
        }
        return sum / xs.Count;
    }

    /// <summary>Percentile <paramref name="p"/> (0 to 100) of sorted values, linear between neighbours.</summary>
    public static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0)
        {
            return double.NaN;
        }
        double at = p / 100.0 * (sorted.Length - 1);
        int lo = (int)Math.Floor(at);
        int hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (at - lo);
    }

    /// <summary>
    /// The mean of B minus A over paired rounds (the same seed played with each), and a 95%
    /// confidence interval of it from a bootstrap that resamples whole pairs.
    /// </summary>
    public static (double Difference, double Low, double High) PairedDifference(IReadOnlyList<double> a, IReadOnlyList<double> b)
    {
        int n = Math.Min(a.Count, b.Count);
        if (n == 0)
        {
            return (double.NaN, double.NaN, double.NaN);
        }
        var d = new double[n];
        for (int i = 0; i < n; i++)
        {
            d[i] = b[i] - a[i];
        }
        double difference = Mean(d);
        var rng = new Rng(BOOTSTRAP_SEED);
        var means = new double[BOOTSTRAP_RESAMPLES];
        for (int k = 0; k < means.Length; k++)
        {
            double sum = 0;
            for (int i = 0; i < n; i++)
            {
                sum += d[rng.NextInt(0, n)];
            }
            means[k] = sum / n;
        }
        Array.Sort(means);
        return (difference, Percentile(means, 2.5), Percentile(means, 97.5));
    }
}
