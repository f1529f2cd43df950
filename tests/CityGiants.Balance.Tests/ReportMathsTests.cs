using CityGiants.Balance.Report;

namespace CityGiants.Balance.Tests;

public class ReportMathsTests
{
    [Theory]
    [InlineData(new double[] { 5 }, 50, 5)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 50, 2.5)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 0, 1)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 100, 4)]
    [InlineData(new double[] { 0, 10 }, 25, 2.5)]
    public void Percentiles_lie_between_neighbours(double[] sorted, double p, double expected) =>
        Assert.Equal(expected, Stats.Percentile(sorted, p), 9);

    [Fact]
    public void A_paired_difference_is_exact_for_a_constant_shift_and_its_interval_holds_the_truth_for_noise()
    {
        double[] a = [.. Enumerable.Range(0, 200).Select(i => (double)(i * 37 % 101))];
        (double d, double lo, double hi) = Stats.PairedDifference(a, [.. a.Select(x => x + 3)]);
        Assert.Equal((3, 3, 3), (d, lo, hi));

        // B is A reshuffled: no real change, so the interval must hold 0 and not be a point.
        double[] b = [.. a.Reverse()];
        (d, lo, hi) = Stats.PairedDifference(a, b);
        Assert.True(lo < 0 && hi > 0, $"{lo} to {hi}");
        Assert.Equal((d, lo, hi), Stats.PairedDifference(a, b));
        Assert.True(double.IsNaN(Stats.PairedDifference([], []).Difference));
    }

    [Theory]
    [InlineData(0, 1000, 0, "[..............................]    0/1000 rounds     0.0 rounds/s  --:-- left")]
    [InlineData(250, 1000, 10, "[#######.......................]  250/1000 rounds    25.0 rounds/s  0:30 left")]
    [InlineData(9, 10, 3, "[###########################...]  9/10 rounds     3.0 rounds/s  0:01 left")]
    [InlineData(10, 10, 2, "[##############################] 10/10 rounds     5.0 rounds/s  0:00 left")]
    public void The_progress_bar_shows_rounds_done_the_rate_and_the_time_left(int done, int total, double seconds, string expected) =>
        Assert.Equal(expected, Progress.Line(done, total, seconds));

    [Fact]
    public void On_a_terminal_the_bar_is_redrawn_in_place_and_a_shorter_line_covers_a_longer_one()
    {
        var output = new StringWriter();
        var progress = new Progress(output, terminal: true, total: 1000);

        progress.Show(0, 0);
        progress.Show(5, 1);
        progress.Finish(1000, 100);

        string[] frames = output.ToString().Split('\r', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, frames.Length);
        Assert.Equal(frames[0].Length, frames[1].Length);
        Assert.Equal(Progress.Line(5, 1000, 1), frames[1].TrimEnd());
        Assert.EndsWith(Environment.NewLine, frames[2]);
    }

    [Fact]
    public void Off_a_terminal_the_bar_is_a_line_per_tenth()
    {
        var output = new StringWriter();
        var progress = new Progress(output, terminal: false, total: 100);

        for (int done = 0; done <= 100; done++)
        {
            progress.Show(done, done);
        }

        Assert.Equal(11, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(0.2, "0:01")]
    [InlineData(75, "1:15")]
    [InlineData(3725, "1:02:05")]
    public void Time_left_reads_as_a_clock(double seconds, string expected) => Assert.Equal(expected, Progress.Clock(seconds));

    [Theory]
    [InlineData(12, 30, 1)]
    [InlineData(300, 30, 10)]
    [InlineData(500, 30, 20)]
    [InlineData(1400, 30, 50)]
    [InlineData(31, 30, 2)]
    public void Reward_bins_are_one_two_or_five_times_a_power_of_ten(double max, int bins, double width) =>
        Assert.Equal(width, Figures.NiceBinWidth(max, bins));

    [Theory]
    [InlineData(1.25, "0.0", "1.3")]
    [InlineData(0, "0.0", "0.0")]
    [InlineData(-0.04, "0.0", "-0.04")]
    [InlineData(0.0004, "0.00", "0.0004")]
    [InlineData(-0.000001, "0.0", "-1E-06")]
    [InlineData(double.NaN, "0.0", "-")]
    public void A_number_that_would_round_to_zero_keeps_its_sign_in_view(double v, string format, string expected) =>
        Assert.Equal(expected, ReportWriter.Number(v, format));

    [Theory]
    [InlineData(16, "1st 2nd 3rd 8th Last (16th)")]
    [InlineData(6, "1st 2nd 3rd Last (6th)")]
    [InlineData(3, "1st 2nd Last (3rd)")]
    [InlineData(1, "1st")]
    public void The_xp_picture_follows_the_winner_the_middle_and_the_last_each_in_its_own_colour(int places, string names)
    {
        var shown = Figures.PlacesShown(places);

        Assert.Equal(names, string.Join(" ", shown.Select(s => s.Name)));
        // The last is red however many giants there are, the winner green.
        Assert.Equal(Figures.PlacesShown(16)[^1].Color, shown.Count > 1 ? shown[^1].Color : Figures.PlacesShown(16)[^1].Color);
        Assert.Equal(Figures.PlacesShown(16)[0].Color, shown[0].Color);
    }
}
