/*
 * Turns the recorded rounds of each tuning into ScottPlot plots held in memory. Draw first scans
 * the rounds for the largest place count, level and reward, and hands these maxima to the bar
 * chart builders so that their arrays and bins fit all tunings. Each builder starts from NewPlot,
 * adds its lines or bars and sets its axes with Frame; the line pictures pool samples per game
 * second through Band, BandOverRivals or MeanLine. ShareLimits has to come last, because it widens
 * limits that Frame has already set.
 */
using CityGiants.Balance.Rounds;
using CityGiants.Game.Screens;
using ScottPlot;

namespace CityGiants.Balance.Report;

/// <summary>
/// Draws the report's pictures with ScottPlot: how experience grows by final place, where the
/// player finishes, what the player earns, the levels reached, and the people eaten and buildings
/// felled as the round goes on. Two tunings side by side get the same axes, so their pictures can
/// be compared by eye.
/// </summary>
internal static class Figures
{
    /// <summary>
    /// Size in pixels that ReportWriter hands to SavePng.
    /// </summary>
    public const int WIDTH = 1000;
    public const int HEIGHT = 600;

    public static readonly Figure XpOverTime = new("xp_over_time", "XP over the round by final place",
        "Median XP of the giants that finish 1st, 2nd, 3rd, in the middle and last, each with its middle half (25th to 75th percentile) shaded; the dashed line is the player.");
    public static readonly Figure PlayerPlace = new("player_place", "Where the player finishes",
        "Share of rounds the player ends in each place of the leaderboard.");
    public static readonly Figure PlayerReward = new("player_reward", "The player's money reward",
        "Share of rounds by the money the player earns; the line marks the median.");
    public static readonly Figure Levels = new("levels", "Level reached at the end of the round",
        "Share of players and of rival giants ending at each level.");
    public static readonly Figure People = new("people_over_time", "People eaten over the round",
        "People eaten so far by the player and by a rival, median with the middle half shaded.");
    public static readonly Figure Buildings = new("buildings_over_time", "Buildings felled over the round",
        "Buildings brought down so far, on average, by the player and by a rival.");

    /// <summary>
    /// Static initializers run from top to bottom, so this list must stay below the figures it
    /// names; above them it would hold nulls. Its order is the order of the report's picture
    /// sections, and a figure listed here also needs an entry in Draw, or the writer finds no image
    /// for it.
    /// </summary>
    public static readonly Figure[] All = [XpOverTime, PlayerPlace, PlayerReward, Levels, People, Buildings];

    /// <summary>
    /// Blue stands for the player and orange for rivals in the bar and count pictures. The XP
    /// picture draws the player in black instead, next to the colours of the places.
    /// </summary>
    private static readonly Color PlayerColor = Color.FromHex("#1f5fbf");
    private static readonly Color RivalColor = Color.FromHex("#d0602a");

    /// <summary>
    /// Runs after the field initializers and before the first use of the class, so the font is set
    /// before Draw makes a plot. Fonts.Default is global to ScottPlot, so the choice also reaches
    /// plots made elsewhere in the process.
    /// </summary>
    static Figures()
    {
        // A plain sans-serif where the machine has one; ScottPlot falls back to its default otherwise.
        foreach (string name in (string[])["DejaVu Sans", "Liberation Sans", "Arial"])
        {
            // MatchFamily may hand back a substitute face for a family that is not installed, so
            // the name is compared too. The first exact match in the list wins.
            if (SkiaSharp.SKFontManager.Default.MatchFamily(name) is { } face && face.FamilyName == name)
            {
                Fonts.Default = name;
                break;
            }
        }
    }

    /// <summary>The pictures of each tuning's rounds, one plot per figure and tuning, same axes across tunings.</summary>
    public static Dictionary<Figure, Plot[]> Draw(IReadOnlyList<RoundRecord>[] tunings)
    {
        var plots = new Dictionary<Figure, Plot[]>();
        // The maxima run over all tunings together. A tuning with 8 giants beside one with 12 also
        // gets 12 place slots, so both pictures have the same bars.
        int places = 0;
        int levels = 0;
        double rewardMax = 0;
        foreach (IReadOnlyList<RoundRecord> rounds in tunings)
        {
            foreach (RoundRecord r in rounds)
            {
                places = Math.Max(places, r.Giants.Length);
                foreach (GiantRow g in r.Giants)
                {
                    levels = Math.Max(levels, g.Level);
                }
                rewardMax = Math.Max(rewardMax, r.Player.Reward);
            }
        }
        // XpPlot takes no shared maximum: it follows the places of its own tuning, and only
        // ShareLimits below brings its axes in line with the other side.
        plots[XpOverTime] = [.. tunings.Select(XpPlot)];
        plots[PlayerPlace] = [.. tunings.Select(t => PlacePlot(t, places))];
        plots[PlayerReward] = [.. tunings.Select(t => RewardPlot(t, rewardMax))];
        plots[Levels] = [.. tunings.Select(t => LevelPlot(t, levels))];
        plots[People] = [.. tunings.Select(t => CountPlot(t, PeopleOf, People.Title, "People eaten so far", mean: false))];
        plots[Buildings] = [.. tunings.Select(t => CountPlot(t, BuildingsOf, Buildings.Title, "Buildings felled so far (mean)", mean: true))];
        foreach (Plot[] side in plots.Values)
        {
            ShareLimits(side);
        }
        return plots;
    }

    private static int[] PeopleOf(RoundRecord r) => r.People;

    private static int[] BuildingsOf(RoundRecord r) => r.Buildings;

    private static Plot NewPlot(string title, string x, string y)
    {
        var plot = new Plot();
        plot.Title(title, size: 22);
        plot.XLabel(x, size: 17);
        plot.YLabel(y, size: 17);
        plot.Axes.Bottom.TickLabelStyle.FontSize = 14;
        plot.Axes.Left.TickLabelStyle.FontSize = 14;
        return plot;
    }

    /// <summary>
    /// Draws one band per place from PlacesShown, then the player as a dashed median without
    /// shading. The giant that holds a place differs from round to round, so a line pools the XP
    /// history of whichever giant ended there.
    /// </summary>
    private static Plot XpPlot(IReadOnlyList<RoundRecord> rounds)
    {
        Plot plot = NewPlot(XpOverTime.Title, "Game seconds", "XP");
        // Max throws on an empty list, so a tuning without rounds gets zero places and zero
        // seconds and ends as an empty but framed plot.
        int places = rounds.Count == 0 ? 0 : rounds.Max(r => r.Giants.Length);
        int seconds = rounds.Count == 0 ? 0 : rounds.Max(r => r.Seconds);
        foreach ((int place, Color color, string name) in PlacesShown(places))
        {
            // Find gives null when a round had fewer giants than this place, and Band then passes
            // over the round. With boards of 8 and 10 giants, the line for the last place, 10th,
            // rests on the rounds with 10 alone.
            Band(plot, rounds, seconds, r => Array.Find(r.Giants, g => g.Place == place)?.Giant, r => r.XP, color, name, dashed: false);
        }
        Band(plot, rounds, seconds, r => r.Player.Giant, r => r.XP, Colors.Black, "Player", dashed: true, band: false);
        plot.ShowLegend(Alignment.UpperLeft);
        // The last sample sits at seconds - 1. The floor of 1 keeps the x range from being empty
        // or reversed when the rounds last one second or none.
        Frame(plot, 0, Math.Max(1, seconds - 1));
        return plot;
    }

    /// <summary>
    /// The places the XP picture follows, each in the colour of its role, so two tunings with
    /// different numbers of giants colour the winner, the middle and the last alike: 1st, 2nd, 3rd,
    /// the middle place and the last; a place that is two of these keeps the last one's name.
    /// </summary>
    internal static List<(int Place, Color Color, string Name)> PlacesShown(int places)
    {
        (int Place, Color Color)[] roles =
        [
            (1, Color.FromHex("#2a9d4a")),
            (2, Color.FromHex("#7cb342")),
            (3, Color.FromHex("#c0b020")),
            ((places + 1) / 2, Color.FromHex("#e08a2a")),
            (places, Color.FromHex("#c62828")),
        ];
        // With 10 places the roles give 1, 2, 3, 5 and 10. With 3 places they give 1, 2, 3, 2 and
        // 3: the middle is dropped because 2nd is already listed, and the last takes over the
        // entry of 3rd.
        var shown = new List<(int Place, Color Color, string Name)>();
        for (int k = 0; k < roles.Length; k++)
        {
            (int place, Color color) = roles[k];
            // A lone giant is both first and last; the check on places keeps it named 1st.
            bool last = k == roles.Length - 1 && places > 1;
            // Drops roles the board is too small for, such as 3rd of two giants. With zero places
            // nothing passes and the list comes back empty.
            if (place < 1 || place > places)
            {
                continue;
            }
            string name = last ? $"Last ({LeaderBoardItem.Ordinal(place)})" : LeaderBoardItem.Ordinal(place);
            int already = shown.FindIndex(x => x.Place == place);
            if (already >= 0 && last)
            {
                // Overwrites the entry where it stands, so the list, and with it the legend, stays
                // in order of rank.
                shown[already] = (place, color, name);
            }
            else if (already < 0)
            {
                shown.Add((place, color, name));
            }
        }
        return shown;
    }

    /// <summary>
    /// Draws the player against a rival for the count that the delegate picks. The mean flag
    /// chooses two mean lines, as for buildings, or two medians with shaded bands, as for people.
    /// </summary>
    private static Plot CountPlot(IReadOnlyList<RoundRecord> rounds, Func<RoundRecord, int[]> of, string title, string yLabel, bool mean)
    {
        Plot plot = NewPlot(title, "Game seconds", yLabel);
        int seconds = rounds.Count == 0 ? 0 : rounds.Max(r => r.Seconds);
        if (mean)
        {
            // Few buildings fall in a round: a median of small whole numbers hides what a mean shows.
            MeanLine(plot, rounds, seconds, of, playerOnly: true, PlayerColor, "Player");
            MeanLine(plot, rounds, seconds, of, playerOnly: false, RivalColor, "A rival");
        }
        else
        {
            Band(plot, rounds, seconds, r => r.Player.Giant, of, PlayerColor, "Player", dashed: false);
            BandOverRivals(plot, rounds, seconds, of, RivalColor, "A rival");
        }
        plot.ShowLegend(Alignment.UpperLeft);
        Frame(plot, 0, Math.Max(1, seconds - 1));
        return plot;
    }

    /// <summary>
    /// Averages one count per game second: over the player's series when playerOnly is true,
    /// otherwise over the other giants' series pooled. Each sample weighs the same, so 9 rivals in
    /// 100 rounds give up to 900 samples for a second.
    /// </summary>
    private static void MeanLine(Plot plot, IReadOnlyList<RoundRecord> rounds, int seconds, Func<RoundRecord, int[]> of, bool playerOnly, Color color, string name)
    {
        var sum = new double[seconds];
        var count = new int[seconds];
        foreach (RoundRecord r in rounds)
        {
            int[] s = of(r);
            int player = r.Player.Giant;
            for (int g = 0; g < r.GiantCount; g++)
            {
                // The two flags differ when this giant is the player but rivals are wanted, or the
                // other way round.
                if ((g == player) != playerOnly)
                {
                    continue;
                }
                for (int t = 0; t < r.Seconds; t++)
                {
                    int v = s[r.At(g, t)];
                    // A negative value is no sample. It stays out of both the sum and the count,
                    // so it cannot pull the mean down.
                    if (v >= 0)
                    {
                        sum[t] += v;
                        count[t]++;
                    }
                }
            }
        }
        var xs = new List<double>();
        var ys = new List<double>();
        for (int t = 0; t < seconds; t++)
        {
            // A second without samples adds no point, which also avoids dividing by zero; the line
            // then runs straight between its neighbours.
            if (count[t] > 0)
            {
                xs.Add(t);
                ys.Add(sum[t] / count[t]);
            }
        }
        var line = plot.Add.ScatterLine(xs.ToArray(), ys.ToArray(), color);
        line.LineWidth = 3f;
        line.LegendText = name;
    }

    /// <summary>The data's own height, with the x range given and y from 0: nothing below zero is ever meant.</summary>
    private static void Frame(Plot plot, double left, double right)
    {
        // AutoScale goes by what the plot holds, so Frame must be called after the lines and bars
        // are added.
        plot.Axes.AutoScale();
        AxisLimits l = plot.Axes.GetLimits();
        // The floor of 1 gives the y axis some height even when all the data lie at 0.
        double top = Math.Max(l.Top, 1);
        plot.Axes.SetLimits(left, right, 0, top);
    }

    // The median and the middle half over rounds of one giant's series, the giant picked per round.
    private static void Band(Plot plot, IReadOnlyList<RoundRecord> rounds, int seconds, Func<RoundRecord, int?> giant, Func<RoundRecord, int[]> series,
        Color color, string name, bool dashed, bool band = true)
    {
        // One list per game second. Rounds may differ in length: one of 60 seconds adds nothing
        // from slot 60 on, so late seconds can rest on fewer rounds. The seconds argument must
        // cover the longest round, or the index below leaves the array.
        var values = new List<double>[seconds];
        for (int t = 0; t < seconds; t++)
        {
            values[t] = [];
        }
        foreach (RoundRecord r in rounds)
        {
            // A null or an index outside the round's giants skips this round and lets the others
            // still form the band.
            if (giant(r) is not int g || g < 0 || g >= r.GiantCount)
            {
                continue;
            }
            int[] s = series(r);
            for (int t = 0; t < r.Seconds; t++)
            {
                int v = s[r.At(g, t)];
                if (v >= 0)
                {
                    values[t].Add(v);
                }
            }
        }
        AddBand(plot, values, color, name, dashed, band);
    }

    /// <summary>
    /// Pools several giants of each round, where Band takes one. The shading therefore shows the
    /// spread over giants and rounds together, not the spread of per-round averages.
    /// </summary>
    private static void BandOverRivals(Plot plot, IReadOnlyList<RoundRecord> rounds, int seconds, Func<RoundRecord, int[]> series, Color color, string name)
    {
        var values = new List<double>[seconds];
        for (int t = 0; t < seconds; t++)
        {
            values[t] = [];
        }
        foreach (RoundRecord r in rounds)
        {
            int[] s = series(r);
            for (int g = 1; g < r.GiantCount; g++)
            {
                for (int t = 0; t < r.Seconds; t++)
                {
                    int v = s[r.At(g, t)];
                    if (v >= 0)
                    {
                        values[t].Add(v);
                    }
                }
            }
        }
        AddBand(plot, values, color, name, dashed: false, band: true);
    }

    /// <summary>
    /// Reduces the samples of each second to a median and, if band is set, the 25th and 75th
    /// percentiles around it. Seconds without samples are left out of all the arrays, which keeps
    /// their indexes in step.
    /// </summary>
    private static void AddBand(Plot plot, List<double>[] values, Color color, string name, bool dashed, bool band)
    {
        var xs = new List<double>();
        var mid = new List<double>();
        var lo = new List<double>();
        var hi = new List<double>();
        for (int t = 0; t < values.Length; t++)
        {
            if (values[t].Count == 0)
            {
                continue;
            }
            // Sorted once, because the three percentiles are read from an ordered array.
            double[] sorted = [.. values[t].Order()];
            xs.Add(t);
            mid.Add(Stats.Percentile(sorted, 50));
            lo.Add(Stats.Percentile(sorted, 25));
            hi.Add(Stats.Percentile(sorted, 75));
        }
        // With no samples at all there is nothing to draw, and returning here also keeps the name
        // out of the legend.
        if (xs.Count == 0)
        {
            return;
        }
        if (band)
        {
            // The shading is added before the line so that the line is drawn over it.
            var fill = plot.Add.FillY(xs.ToArray(), lo.ToArray(), hi.ToArray());
            fill.FillStyle.Color = color.WithAlpha(0.18);
            fill.LineStyle.Width = 0;
        }
        var line = plot.Add.ScatterLine(xs.ToArray(), mid.ToArray(), color);
        line.LineWidth = dashed ? 2.5f : 3f;
        if (dashed)
        {
            line.LinePattern = LinePattern.Dashed;
        }
        line.LegendText = name;
    }

    private static Plot PlacePlot(IReadOnlyList<RoundRecord> rounds, int places)
    {
        Plot plot = NewPlot(PlayerPlace.Title, "Final place (1 = winner)", "Rounds (%)");
        // Indexed by the place itself, hence one slot more than there are places; slot 0 gets no
        // bar. A place above the given maximum would fall outside the array.
        var counts = new double[places + 1];
        foreach (RoundRecord r in rounds)
        {
            counts[r.Player.Place]++;
        }
        var bars = new List<Bar>();
        for (int p = 1; p <= places; p++)
        {
            double share = rounds.Count == 0 ? 0 : 100.0 * counts[p] / rounds.Count;
            // Small shares keep a visible label: 3 of 400 rounds is 0.75% and reads "<1%", where
            // rounding would claim 1%. A place never reached has no label.
            bars.Add(new Bar { Position = p, Value = share, FillColor = PlayerColor, Size = 0.8, Label = share <= 0 ? "" : share < 1 ? "<1%" : share.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "%" });
        }
        var plottable = plot.Add.Bars(bars);
        plottable.ValueLabelStyle.FontSize = 13;
        IntegerTicks(plot);
        // A bar is 0.8 wide, so the first spans 0.6 to 1.4; these limits leave 0.2 free at both
        // ends.
        Frame(plot, 0.4, places + 0.6);
        return plot;
    }

    private static Plot RewardPlot(IReadOnlyList<RoundRecord> rounds, double rewardMax)
    {
        Plot plot = NewPlot(PlayerReward.Title, "Money reward", "Rounds (%)");
        // The width comes from the largest reward of all tunings, so their histograms have the
        // same bins. A maximum of 1000 gives a width of 50.
        double width = NiceBinWidth(rewardMax, 30);
        // The extra bin holds the maximum itself: 1000 / 50 = 20 needs index 20, so 21 bins.
        int bins = (int)Math.Floor(rewardMax / width) + 1;
        var counts = new double[bins];
        foreach (RoundRecord r in rounds)
        {
            // The cast cuts the fraction, so at width 50 a reward of 120 goes to bin 2. The Min
            // keeps an index from passing the last bin.
            counts[Math.Min(bins - 1, (int)(r.Player.Reward / width))]++;
        }
        var bars = new List<Bar>();
        for (int b = 0; b < bins; b++)
        {
            // Bars are placed by their centre: bin 2 at width 50 sits at 125 and stands for 100 to
            // 150, with 8% of the width left as a gap.
            bars.Add(new Bar { Position = (b + 0.5) * width, Value = rounds.Count == 0 ? 0 : 100.0 * counts[b] / rounds.Count, FillColor = PlayerColor, Size = width * 0.92 });
        }
        plot.Add.Bars(bars);
        if (rounds.Count > 0)
        {
            double[] sorted = [.. rounds.Select(r => (double)r.Player.Reward).Order()];
            double median = Stats.Percentile(sorted, 50);
            var line = plot.Add.VerticalLine(median, 2.5f, Colors.Black);
            line.LinePattern = LinePattern.Dashed;
            line.LegendText = $"Median {median:0}";
            plot.ShowLegend(Alignment.UpperRight);
        }
        Frame(plot, 0, bins * width);
        return plot;
    }

    /// <summary>
    /// Each series has its own base: the player's bars are shares of rounds, the rivals' bars
    /// shares of all rival giants. The two can then be compared although a round has more rivals
    /// than players.
    /// </summary>
    private static Plot LevelPlot(IReadOnlyList<RoundRecord> rounds, int levels)
    {
        Plot plot = NewPlot(Levels.Title, "Level", "Giants (%)");
        var player = new double[levels + 1];
        var rivals = new double[levels + 1];
        int rivalCount = 0;
        foreach (RoundRecord r in rounds)
        {
            foreach (GiantRow g in r.Giants)
            {
                if (g.IsPlayer)
                {
                    player[g.Level]++;
                }
                else
                {
                    rivals[g.Level]++;
                    rivalCount++;
                }
            }
        }
        var bars = new List<Bar>();
        for (int level = 1; level <= levels; level++)
        {
            // The pair sits 0.2 left and right of the level's tick; at 0.38 wide the two bars do
            // not touch.
            bars.Add(new Bar { Position = level - 0.2, Value = rounds.Count == 0 ? 0 : 100.0 * player[level] / rounds.Count, FillColor = PlayerColor, Size = 0.38 });
            bars.Add(new Bar { Position = level + 0.2, Value = rivalCount == 0 ? 0 : 100.0 * rivals[level] / rivalCount, FillColor = RivalColor, Size = 0.38 });
        }
        plot.Add.Bars(bars);
        // Both series are added as one set of bars, so their legend entries are made by hand.
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "Player", FillColor = PlayerColor });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "Rivals", FillColor = RivalColor });
        plot.ShowLegend(Alignment.UpperRight);
        IntegerTicks(plot);
        Frame(plot, 0.5, levels + 0.5);
        return plot;
    }

    /// <summary>
    /// Places and levels are whole numbers, so a tick at 2.5 would mean nothing.
    /// </summary>
    private static void IntegerTicks(Plot plot) =>
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };

    /// <summary>A bin width of 1, 2 or 5 times a power of ten giving at most about <paramref name="bins"/> bins up to <paramref name="max"/>.</summary>
    internal static double NiceBinWidth(double max, int bins)
    {
        // Small ranges get one bin per unit; this also keeps a maximum of 0 away from the
        // logarithm.
        if (max <= bins)
        {
            return 1;
        }
        // For a maximum of 1000 and 30 bins, raw is 33.3 and power is 10. The steps offer 10, 20
        // and 50, and 50 is the first that is wide enough.
        double raw = max / bins;
        double power = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        foreach (double step in (double[])[1, 2, 5, 10])
        {
            if (step * power >= raw)
            {
                return step * power;
            }
        }
        // Reached only if 10 * power is still below raw, which takes a rounding error in the
        // logarithm.
        return 10 * power;
    }

    /// <summary>
    /// Gives the plots of one figure the smallest range that holds each plot's own limits, on both
    /// axes. If one tuning's rounds last 90 seconds and the other's 120, both x axes run to the
    /// longer end.
    /// </summary>
    private static void ShareLimits(Plot[] plots)
    {
        if (plots.Length < 2)
        {
            return;
        }
        AxisLimits all = AxisLimits.NoLimits;
        bool first = true;
        foreach (Plot p in plots)
        {
            AxisLimits l = p.Axes.GetLimits();
            // The first plot's limits are taken as they are, so the NoLimits start value never
            // enters Min or Max.
            all = first ? l : new AxisLimits(Math.Min(all.Left, l.Left), Math.Max(all.Right, l.Right), Math.Min(all.Bottom, l.Bottom), Math.Max(all.Top, l.Top));
            first = false;
        }
        foreach (Plot p in plots)
        {
            p.Axes.SetLimits(all);
        }
    }
}
