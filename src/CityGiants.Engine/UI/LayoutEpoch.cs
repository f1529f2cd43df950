namespace CityGiants.Engine.UI;

/// <summary>
/// Counts changes that move every user-interface rectangle at once (a screen size or DPI scale).
/// Computed rectangles are cached against it and against their own and their parents' changes,
/// and recomputed lazily.
/// </summary>
internal static class LayoutEpoch
{
    public static int Value { get; private set; }

    public static void Bump() => Value++;
}
