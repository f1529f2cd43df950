namespace CityGiants.Desktop.Hosting;

/// <summary>
/// One picture of the photo tour: <see cref="Name"/>.png is written once <see cref="Ready"/> holds and
/// <see cref="SettleSeconds"/> more have passed, so an effect the moment starts is on screen.
/// </summary>
internal sealed record TourMoment(string Name, Func<TourStage, bool> Ready)
{
    /// <summary>Waits for every moment listed before it; without it the moment is watched alongside those before it (the round's moments come in any order).</summary>
    public bool InOrder { get; init; }

    /// <summary>Run once when the moment starts being watched: press a button, pause, size the window.</summary>
    public Action<TourStage>? Act { get; init; }

    /// <summary>Seconds between the moment and its picture.</summary>
    public float SettleSeconds { get; init; } = 0.25f;

    /// <summary>The moment is missed once this holds without it having come (by default: after two minutes of watching).</summary>
    public Func<TourStage, bool>? GiveUp { get; init; }

    /// <summary>Run after the picture is written: unpause, size the window back.</summary>
    public Action<TourStage>? After { get; init; }
}
