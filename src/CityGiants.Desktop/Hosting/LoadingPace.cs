using System.Diagnostics;

namespace CityGiants.Desktop.Hosting;

/// <summary>
/// How often the window shows the loading card while a city loads behind it: at most every
/// <see cref="CARD_SECONDS"/>. Most loading steps take less time than showing a frame (the swap,
/// which waits for the screen's refresh under VSync), so the steps in between run without being
/// shown and the city is ready sooner; the progress bar still moves smoothly. Every other frame is
/// shown, and so is the first.
/// </summary>
internal sealed class LoadingPace
{
    /// <summary>Least time between two shown frames of the loading card.</summary>
    public const double CARD_SECONDS = 1.0 / 30.0;

    private readonly Func<double> _seconds;
    private double _shownAt = double.NegativeInfinity;

    /// <summary>A pace on the wall clock.</summary>
    public LoadingPace()
        : this(WallClock())
    {
    }

    /// <summary>A pace on <paramref name="seconds"/>, a clock in seconds (tests).</summary>
    public LoadingPace(Func<double> seconds) => _seconds = seconds;

    /// <summary>True when this frame is to be drawn and shown; <paramref name="loading"/>: the loading card is up.</summary>
    public bool Shows(bool loading)
    {
        double now = _seconds();
        if (loading && now - _shownAt < CARD_SECONDS)
        {
            return false;
        }
        _shownAt = now;
        return true;
    }

    private static Func<double> WallClock()
    {
        var clock = Stopwatch.StartNew();
        return () => clock.Elapsed.TotalSeconds;
    }
}
