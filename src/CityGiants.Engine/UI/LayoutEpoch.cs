namespace CityGiants.Engine.UI;

/// <summary>
/// Counts changes that can move user-interface rectangles (a layout value, a screen size, an
/// element shown or hidden). Computed rectangles are cached against it and recomputed lazily.
/// </summary>
internal static class LayoutEpoch
{
    public static int Value { get; private set; }

    public static void Bump() => Value++;
}
