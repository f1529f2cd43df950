namespace CityGiants.Engine.Timing;

/// <summary>An object checked once a period by a <see cref="StaggeredTicker"/>, with a clock of its own.</summary>
public interface IStaggeredCheck
{
    /// <summary>The ticker's slot for it; −1 while not listed (the ticker sets it).</summary>
    int TickIndex { get; set; }

    /// <summary>True once it has started: from then on its clock runs while it is switched on.</summary>
    bool Started { get; }

    /// <summary>Seconds gathered toward the next check; the ticker holds it while it is listed.</summary>
    float Clock { get; set; }

    /// <summary>The check, when its clock has gathered a period.</summary>
    void Check();
}
