using System.Globalization;

namespace CityGiants.Balance;

/// <summary>The progress bar: rounds done of all, rounds per second and the time left, redrawn in place on a terminal and as a line every tenth otherwise.</summary>
internal sealed class Progress(TextWriter output, bool terminal, int total)
{
    public const int BAR_WIDTH = 30;

    private int _lastTenth = -1;
    private int _widest;

    /// <summary>"[#########.....................]  310/1000 rounds   95.2 rounds/s   0:07 left".</summary>
    public static string Line(int done, int total, double seconds)
    {
        int filled = total == 0 ? BAR_WIDTH : (int)((long)done * BAR_WIDTH / total);
        double rate = seconds > 0 ? done / seconds : 0;
        string left = done == 0 || rate <= 0 ? "--:--" : Clock((total - done) / rate);
        string width = new('0', total.ToString(CultureInfo.InvariantCulture).Length);
        return string.Create(CultureInfo.InvariantCulture,
            $"[{new string('#', filled)}{new string('.', BAR_WIDTH - filled)}] {done.ToString(CultureInfo.InvariantCulture).PadLeft(width.Length)}/{total} rounds  {rate,6:0.0} rounds/s  {left} left");
    }

    /// <summary>"0:07", "12:30", "1:02:03".</summary>
    public static string Clock(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Ceiling(Math.Max(0, seconds)));
        return t.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{t.Minutes}:{t.Seconds:00}");
    }

    public void Show(int done, double seconds)
    {
        if (terminal)
        {
            // Padded to the widest line so far: a shorter line must not leave the end of a longer one.
            string line = Line(done, total, seconds);
            _widest = Math.Max(_widest, line.Length);
            output.Write("\r" + line.PadRight(_widest));
            return;
        }
        int tenth = total == 0 ? 10 : (int)((long)done * 10 / total);
        if (tenth != _lastTenth)
        {
            _lastTenth = tenth;
            output.WriteLine(Line(done, total, seconds));
        }
    }

    public void Finish(int done, double seconds)
    {
        Show(done, seconds);
        if (terminal)
        {
            output.WriteLine();
        }
    }
}
