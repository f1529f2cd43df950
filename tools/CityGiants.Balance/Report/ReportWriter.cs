/*
 * Builds the Markdown and the HTML report side by side: each section method appends the same
 * content to both builders, and the HTML text goes through E to be escaped. Write is the entry
 * point. It groups the rounds by tuning, has Figures draw the plots, saves them as PNGs and only
 * then writes the sections, because the HTML embeds the bytes of those saved files. The position
 * of a tuning in the sweep is the shared key: it picks the rounds, the plot, the image name and
 * the letter A or B.
 */
using System.Globalization;
using System.Net;
using System.Text;
using CityGiants.Balance.Rounds;
using CityGiants.Balance.Sweeps;
using CityGiants.Game.Screens;
using ScottPlot;

namespace CityGiants.Balance.Report;

/// <summary>
/// Writes report.md and a self-contained report.html (pictures inlined) beside the PNGs: the
/// sweep, the numbers of each tuning, with two tunings the difference B - A and its 95% bootstrap
/// interval, every figure (A beside B), the tunings as played, how to replay a round, and the
/// rounds that failed.
/// </summary>
internal static class ReportWriter
{
    public const string MARKDOWN = "report.md";
    public const string HTML = "report.html";

    /// <summary>
    /// Numbers are formatted with this culture, so a decimal comma on the machine never reaches the
    /// report.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>What the run measured, when the report comes from a run (a merge has no throughput of its own).</summary>
    internal sealed record RunFacts(int Workers, double WallSeconds, int? StoppedOf = null);

    /// <summary>
    /// The folder must already exist, since nothing here creates it; reports and pictures of the
    /// same name in it are replaced. Without run facts the report leaves out the lines on time and
    /// early stopping.
    /// </summary>
    public static void Write(string folder, Sweep sweep, IReadOnlyList<RoundRecord> rounds, IReadOnlyList<RoundFailure> failures, RunFacts? run)
    {
        // Sorted by round number, so the order in which the rounds arrive does not affect the
        // report. A tuning without rounds keeps an empty list, so indexes still match
        // sweep.Tunings.
        IReadOnlyList<RoundRecord>[] byTuning = [.. sweep.Tunings.Select(t => (IReadOnlyList<RoundRecord>)[.. rounds.Where(r => r.Tuning == t.Label).OrderBy(r => r.Round)])];
        Dictionary<Figure, Plot[]> plots = Figures.Draw(byTuning);
        var images = new Dictionary<(Figure, int), string>();
        foreach ((Figure figure, Plot[] sides) in plots)
        {
            // A folder used before for a comparison (or for one tuning) keeps no picture of that sweep.
            foreach (string old in (string[])[".png", ".A.png", ".B.png"])
            {
                // Delete does nothing when the file is absent, so no check is needed first.
                File.Delete(Path.Combine(folder, figure.File + old));
            }
            for (int k = 0; k < sides.Length; k++)
            {
                // One tuning gives xp_over_time.png; two give xp_over_time.A.png and
                // xp_over_time.B.png.
                string file = figure.File + (sweep.Tunings.Count > 1 ? "." + Side(k) : "") + ".png";
                sides[k].SavePng(Path.Combine(folder, file), Figures.WIDTH, Figures.HEIGHT);
                images[(figure, k)] = file;
            }
        }
        var md = new StringBuilder();
        var html = new StringBuilder();
        Head(html);
        Title(md, html, sweep, byTuning, failures, run);
        Numbers(md, html, sweep, byTuning);
        foreach (Figure figure in Figures.All)
        {
            md.Append(Inv, $"\n## {figure.Title}\n\n{figure.Caption}\n\n");
            html.Append(Inv, $"<h2>{E(figure.Title)}</h2>\n<p>{E(figure.Caption)}</p>\n<div class=\"row\">\n");
            for (int k = 0; k < sweep.Tunings.Count; k++)
            {
                string file = images[(figure, k)];
                string caption = sweep.Tunings.Count > 1 ? $"{Side(k)}: {sweep.Tunings[k].Label}" : sweep.Tunings[k].Label;
                md.Append(Inv, $"![{caption}]({file}) ");
                // Read back from the PNG just saved, so the HTML shows the same picture as the
                // Markdown link and still works when moved out of the folder.
                string data = Convert.ToBase64String(File.ReadAllBytes(Path.Combine(folder, file)));
                html.Append(Inv, $"<figure><img alt=\"{E(caption)}\" src=\"data:image/png;base64,{data}\"><figcaption>{E(caption)}</figcaption></figure>\n");
            }
            md.Append('\n');
            html.Append("</div>\n");
        }
        Tunings(md, html, sweep);
        Replay(md, html, sweep, byTuning);
        Failures(md, html, failures);
        html.Append("</body></html>\n");
        File.WriteAllText(Path.Combine(folder, MARKDOWN), md.ToString());
        File.WriteAllText(Path.Combine(folder, HTML), html.ToString());
    }

    /// <summary>"A", "B": how the report names the two tunings of a comparison.</summary>
    public static string Side(int k) => ((char)('A' + k)).ToString();

    /// <summary>
    /// Opens the html and body elements that Write closes at the end. The classes real and noise
    /// are set by Numbers, and row holds the pictures of a figure next to each other.
    /// </summary>
    private static void Head(StringBuilder html) => html.Append("""
        <!DOCTYPE html>
        <html lang="en"><head><meta charset="utf-8"><title>Balance lab report</title>
        <style>
        body { font-family: "DejaVu Sans", Arial, sans-serif; margin: 2em auto; padding: 0 1.5em; max-width: 1400px; color: #222; }
        table { border-collapse: collapse; margin: 1em 0; }
        th, td { border: 1px solid #ccc; padding: 0.3em 0.7em; text-align: right; }
        th:first-child, td:first-child { text-align: left; }
        .row { display: flex; gap: 1em; flex-wrap: wrap; }
        figure { margin: 0; flex: 1 1 0; min-width: 320px; }
        figure img { width: 100%; height: auto; border: 1px solid #ddd; }
        figcaption { text-align: center; font-weight: bold; }
        .real { color: #1b7f2a; font-weight: bold; }
        .noise { color: #888; }
        pre { background: #f5f5f5; padding: 0.8em; white-space: pre-wrap; overflow-wrap: anywhere; }
        </style></head><body>

        """);

    /// <summary>
    /// Writes the opening facts: rounds per tuning, failures, the sweep's settings and, where
    /// known, early stopping and speed. The lines are collected once and then written to both
    /// formats.
    /// </summary>
    private static void Title(StringBuilder md, StringBuilder html, Sweep sweep, IReadOnlyList<RoundRecord>[] byTuning, IReadOnlyList<RoundFailure> failures, RunFacts? run)
    {
        string played = string.Join(", ", sweep.Tunings.Select((t, k) => $"{byTuning[k].Count} of {t.Label}"));
        string slice = sweep.Shards > 1 ? $" (slice {sweep.Shard} of {sweep.Shards})" : "";
        var lines = new List<string>
        {
            $"Rounds played: {played}; {failures.Count} failed. Sweep of {sweep.Rounds} rounds{slice}, sweep seed {sweep.Seed}.",
            $"Upgrades: {sweep.Upgrades}.",
        };
        // Failed rounds count as played here: 40 rounds of A, 38 of B and 2 failures read as 80 of
        // the planned number.
        if (run?.StoppedOf is int planned)
        {
            lines.Add($"Stopped early: {byTuning.Sum(t => t.Count) + failures.Count} of the {planned} rounds asked for were played.");
        }
        // A wall time of zero would make the rate a division by zero, so the line is left out.
        if (run is not null && run.WallSeconds > 0)
        {
            int total = byTuning.Sum(t => t.Count) + failures.Count;
            lines.Add(string.Create(Inv, $"Time: {run.WallSeconds:0.0} s on {run.Workers} workers, {total / run.WallSeconds:0.0} rounds per second."));
        }
        md.Append("# Balance lab report\n\n");
        html.Append("<h1>Balance lab report</h1>\n");
        foreach (string line in lines)
        {
            // Two spaces at the end of a line are Markdown's hard line break; without them the
            // lines would run together into one paragraph.
            md.Append(line).Append("  \n");
            html.Append("<p>").Append(E(line)).Append("</p>\n");
        }
    }

    /// <summary>
    /// Writes one table row per metric. With one tuning the row describes the spread of its rounds;
    /// with two it compares A and B and gives a verdict on the difference.
    /// </summary>
    private static void Numbers(StringBuilder md, StringBuilder html, Sweep sweep, IReadOnlyList<RoundRecord>[] byTuning)
    {
        bool versus = sweep.Tunings.Count > 1;
        md.Append("\n## The numbers\n\n");
        html.Append("<h2>The numbers</h2>\n");
        if (versus)
        {
            string note = "Mean per round. B - A is the mean difference over rounds played with the same seed by both; "
                + "the 95% interval comes from a bootstrap of those pairs. When it leaves out 0 the change is real, otherwise it may be noise.";
            md.Append(note).Append("\n\n");
            html.Append("<p>").Append(E(note)).Append("</p>\n");
        }
        else
        {
            string note = "Per round: mean, median and the range of the middle 80% (10th to 90th percentile).";
            md.Append(note).Append("\n\n");
            html.Append("<p>").Append(E(note)).Append("</p>\n");
        }
        string[] header = versus
            ? ["", $"A: {sweep.Tunings[0].Label}", $"B: {sweep.Tunings[1].Label}", "B - A", "95% interval", "Verdict"]
            : ["", "Mean", "Median", "10th-90th percentile"];
        // In the Markdown rule, "---:" aligns a column to the right; only the first column, with
        // the titles, keeps the default.
        md.Append("| ").Append(string.Join(" | ", header)).Append(" |\n|").Append(string.Concat(header.Select((_, i) => i == 0 ? "---|" : "---:|"))).Append('\n');
        html.Append("<table><tr>").Append(string.Concat(header.Select(h => $"<th>{E(h)}</th>"))).Append("</tr>\n");
        // Looks up B's round by number to pair it with A's. ToDictionary throws on a repeated key,
        // so a round number may occur only once within tuning B.
        Dictionary<int, RoundRecord>? pairedB = versus ? byTuning[1].ToDictionary(r => r.Round) : null;
        foreach (Metric m in Metric.All)
        {
            string[] cells;
            string verdictClass = "";
            if (versus)
            {
                // Only rounds that both tunings have are paired; one that failed on either side
                // drops out.
                RoundRecord[] a = [.. byTuning[0].Where(r => pairedB!.ContainsKey(r.Round))];
                List<double> av = [.. a.Select(m.Of)];
                // Built from the same array as the list above, so index i is the same round in
                // both. The paired difference depends on that order.
                List<double> bv = [.. a.Select(r => m.Of(pairedB![r.Round]))];
                (double d, double lo, double hi) = Stats.PairedDifference(av, bv);
                // The change counts as real when the whole interval lies on one side of 0: 0.4 to
                // 1.9 is real, -0.3 to 1.2 is noise. A NaN bound stands for no pairs and is never
                // real.
                bool real = !double.IsNaN(lo) && (lo > 0 || hi < 0);
                // Both bounds exactly 0 means the tunings did not differ on this metric, which
                // gets its own wording but the grey style of noise.
                bool same = lo == 0 && hi == 0;
                verdictClass = real ? "real" : "noise";
                // The A and B columns average all rounds of their tuning, while B - A uses the
                // pairs alone. When rounds are missing on one side, the third number need not
                // equal the second minus the first.
                cells =
                [
                    m.Title,
                    Number(Stats.Mean([.. byTuning[0].Select(m.Of)]), m.Format),
                    Number(Stats.Mean([.. byTuning[1].Select(m.Of)]), m.Format),
                    (d > 0 ? "+" : "") + Number(d, m.Format),
                    $"{Number(lo, m.Format)} to {Number(hi, m.Format)}",
                    double.IsNaN(lo) ? "no pairs" : real ? "real" : same ? "same in every round" : "noise",
                ];
            }
            else
            {
                // Percentile reads an ordered array, so the values are sorted once for all three;
                // the order makes no difference to the mean.
                double[] sorted = [.. byTuning[0].Select(m.Of).Order()];
                cells =
                [
                    m.Title,
                    Number(Stats.Mean(sorted), m.Format),
                    Number(Stats.Percentile(sorted, 50), m.Format),
                    $"{Number(Stats.Percentile(sorted, 10), m.Format)} to {Number(Stats.Percentile(sorted, 90), m.Format)}",
                ];
            }
            md.Append("| ").Append(string.Join(" | ", cells)).Append(" |\n");
            html.Append("<tr>");
            for (int i = 0; i < cells.Length; i++)
            {
                // Only the verdict, the last cell of a comparison, gets a colour class.
                string cls = versus && i == cells.Length - 1 ? $" class=\"{verdictClass}\"" : "";
                html.Append(Inv, $"<td{cls}>{E(cells[i])}</td>");
            }
            html.Append("</tr>\n");
        }
        html.Append("</table>\n");
    }

    /// <summary>
    /// Prints each tuning's full text, so the report records the values behind its numbers even if
    /// the tuning file changes later.
    /// </summary>
    private static void Tunings(StringBuilder md, StringBuilder html, Sweep sweep)
    {
        md.Append("\n## Tuning used\n");
        html.Append("<h2>Tuning used</h2>\n");
        for (int k = 0; k < sweep.Tunings.Count; k++)
        {
            Tuning t = sweep.Tunings[k];
            string name = (sweep.Tunings.Count > 1 ? $"{Side(k)}: " : "") + t.Label + (t.File is null ? " (the game's own GameVariables.json)" : $" ({t.File})");
            // The trailing line breaks are trimmed so that the closing fence follows the JSON
            // directly.
            md.Append(Inv, $"\n{name}\n\n```json\n{t.Text.TrimEnd()}\n```\n");
            html.Append(Inv, $"<h3>{E(name)}</h3>\n<pre>{E(t.Text.TrimEnd())}</pre>\n");
        }
    }

    /// <summary>
    /// Gives the commands to play a round again and names, for each tuning, the seeds of the
    /// player's best and worst rounds by XP as starting points.
    /// </summary>
    private static void Replay(StringBuilder md, StringBuilder html, Sweep sweep, IReadOnlyList<RoundRecord>[] byTuning)
    {
        string intro = "Every round is played by the game's own headless runner and bot, one fresh game session per round seeded with the round's seed (column seed of rounds.csv). "
            + "To play one again, give the game the same seed, tuning and upgrades (settings.json of this folder holds the upgrades; copy it into an empty data folder D); "
            + "--record keeps the round, and --replay shows it in the window as it was played:";
        // One headless command per tuning, then a single replay command for them all. The --tuning
        // option appears only if the tuning came from a file; otherwise the game uses its own.
        // SEED and D are left for the reader to fill in.
        string commands = string.Join("\n", sweep.Tunings.Select(t =>
            $"mkdir D && cp settings.json D/ && dotnet run -c Release --project src/CityGiants.Desktop -- --headless --rounds 1 --seed SEED{(t.File is { } f ? $" --tuning {f}" : "")} --no-analytics --data-dir D --record SEED.cgreplay"))
            + "\ndotnet run -c Release --project src/CityGiants.Desktop -- --replay SEED.cgreplay";
        md.Append("\n## Replaying a round\n\n").Append(intro).Append("\n\n```\n").Append(commands).Append("\n```\n");
        html.Append("<h2>Replaying a round</h2>\n<p>").Append(E(intro)).Append("</p>\n<pre>").Append(E(commands)).Append("</pre>\n");
        for (int k = 0; k < byTuning.Length; k++)
        {
            // MaxBy and MinBy have no round to return from an empty list, so a tuning without
            // rounds gets no line.
            if (byTuning[k].Count == 0)
            {
                continue;
            }
            // On equal XP, MaxBy and MinBy keep the first, and the rounds are sorted, so the
            // lowest round number is named.
            RoundRecord best = byTuning[k].MaxBy(r => r.Player.XP)!;
            RoundRecord worst = byTuning[k].MinBy(r => r.Player.XP)!;
            string who = byTuning.Length > 1 ? $"{Side(k)} ({sweep.Tunings[k].Label})" : sweep.Tunings[k].Label;
            string line = $"{who}: the player's best round is seed {best.Seed} ({best.Player.XP} XP, {LeaderBoardItem.Ordinal(best.Player.Place)}), its worst seed {worst.Seed} ({worst.Player.XP} XP, {LeaderBoardItem.Ordinal(worst.Player.Place)}).";
            md.Append('\n').Append(line).Append('\n');
            html.Append("<p>").Append(E(line)).Append("</p>\n");
        }
    }

    /// <summary>
    /// The heading is written even without failures, so that "None." tells the reader that no round
    /// was lost.
    /// </summary>
    private static void Failures(StringBuilder md, StringBuilder html, IReadOnlyList<RoundFailure> failures)
    {
        md.Append("\n## Rounds that failed\n\n");
        html.Append("<h2>Rounds that failed</h2>\n");
        if (failures.Count == 0)
        {
            md.Append("None.\n");
            html.Append("<p>None.</p>\n");
            return;
        }
        md.Append("| Tuning | Round | Seed | What happened |\n|---|---:|---:|---|\n");
        html.Append("<table><tr><th>Tuning</th><th>Round</th><th>Seed</th><th>What happened</th></tr>\n");
        // Sorted by tuning and then round, so the table does not depend on the order in which
        // failures came in. Ordinal comparison keeps it the same under any culture.
        foreach (RoundFailure f in failures.OrderBy(f => f.Tuning, StringComparer.Ordinal).ThenBy(f => f.Round))
        {
            // A bare pipe in the reason would end the Markdown cell early, so it is escaped.
            md.Append(Inv, $"| {f.Tuning} | {f.Round} | {f.Seed} | {f.Reason.Replace("|", "\\|", StringComparison.Ordinal)} |\n");
            html.Append(Inv, $"<tr><td>{E(f.Tuning)}</td><td>{f.Round}</td><td>{f.Seed}</td><td style=\"text-align:left\">{E(f.Reason)}</td></tr>\n");
        }
        html.Append("</table>\n");
    }

    // A value that rounds to zero is shown with two more digits, so "-0.0" never hides which side of 0 it lies.
    internal static string Number(double v, string format)
    {
        // NaN means there is no value, as for a difference without pairs, and is shown as a dash.
        if (double.IsNaN(v))
        {
            return "-";
        }
        string text = v.ToString(format, Inv);
        // The text is parsed back to see whether rounding left only zeros. A true 0 keeps the
        // plain format; -0.04 as "0.0" reads as zero and goes on to the next step.
        if (v == 0 || double.Parse(text, Inv) != 0)
        {
            return text;
        }
        // The two optional digits turn "0.0" into "0.0##", so -0.04 prints as "-0.04". This relies
        // on formats that end in decimal digits, like those in Metric.All.
        text = v.ToString(format + "##", Inv);
        // If even those digits show only zeros, two significant digits are printed: 0.00003
        // becomes "3E-05".
        return double.Parse(text, Inv) != 0 ? text : v.ToString("G2", Inv);
    }

    /// <summary>
    /// Escapes text for HTML, quotes included, so a label with &lt; or " cannot break the markup or
    /// the alt attribute it is put into.
    /// </summary>
    private static string E(string s) => WebUtility.HtmlEncode(s);
}
