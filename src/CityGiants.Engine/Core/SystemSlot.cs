namespace CityGiants.Engine.Core;

/// <summary>
/// A small number per system type, handed out on first use, so a world finds its system of a type
/// by array index instead of a type lookup: the facades (<c>Screen</c>, <c>Physics</c>, …) ask many
/// times a frame.
/// </summary>
internal static class SystemSlot
{
    private static int _next;

    internal static int Next() => Interlocked.Increment(ref _next) - 1;
}
