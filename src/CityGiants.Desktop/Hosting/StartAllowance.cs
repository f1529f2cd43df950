using System.Runtime;

namespace CityGiants.Desktop.Hosting;

/// <summary>
/// Holds the garbage collector off while the game starts: everything up to the first start screen
/// is made in one go (about 50 MB, most of it kept), and a collection in the middle of it only
/// delays the screen. The hold ends once the start screen is shown, or by itself should the start
/// make more than it allows.
/// </summary>
internal static class StartAllowance
{
    /// <summary>What the start may make before a collection: about twice what it makes.</summary>
    public const long BYTES = 96L << 20;

    /// <summary>Starts the hold; false when the collector cannot hold off for that much.</summary>
    public static bool Begin(long bytes = BYTES)
    {
        try
        {
            return GC.TryStartNoGCRegion(bytes);
        }
        catch (ArgumentOutOfRangeException)
        {
            // More than this runtime's collector can set aside at once: the start collects as it goes.
            return false;
        }
    }

    /// <summary>Ends the hold, if it still holds.</summary>
    public static void End()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            GC.EndNoGCRegion();
        }
    }
}
