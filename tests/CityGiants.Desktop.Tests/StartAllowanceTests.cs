/*
 * Checks that StartAllowance keeps the garbage collector off while a start stays within its
 * allowance, and that ending it is harmless in every case. Each case optionally begins an
 * allowance, allocates a known amount, compares the runtime's latency mode with the expectation,
 * then ends the allowance twice.
 */
using System.Runtime;
using CityGiants.Desktop.Hosting;

namespace CityGiants.Desktop.Tests;

public sealed class StartAllowanceTests
{
    // (case, allowance in MB or 0 for none begun, MB made meanwhile, still held before the end)
    public static TheoryData<string, int, int, bool> Starts => new()
    {
        { "a start within its allowance is held to the end", 16, 1, true },
        { "a start that outgrows its allowance is let go by itself", 2, 8, false },
        { "ending without a hold does nothing", 0, 1, false },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_start_allowance_holds_collections_off_until_it_ends_and_ending_it_never_throws(string start, int allowanceMb, int madeMb, bool heldBeforeEnd)
    {
        try
        {
            if (allowanceMb > 0)
            {
                // Shifting by 20 turns megabytes into bytes.
                Assert.True(StartAllowance.Begin((long)allowanceMb << 20), start);
            }
            int collections = GC.CollectionCount(0);
            var kept = new List<byte[]>();
            // 128 arrays of 8 KB make one megabyte, so the outgrowing case makes 1024 arrays, 8 MB
            // against an allowance of 2.
            for (int i = 0; i < madeMb * 128; i++)
            {
                kept.Add(new byte[8 * 1024]);
            }
            Assert.True(heldBeforeEnd == (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion), start);
            Assert.True(!heldBeforeEnd || GC.CollectionCount(0) == collections, $"{start}: a collection ran during the hold");

            StartAllowance.End();
            StartAllowance.End();

            Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
            GC.KeepAlive(kept);
        }
        finally
        {
            // The no-collection mode belongs to the whole process, so a failed assertion must not
            // leave it on for later tests. EndNoGCRegion throws when no region is active, hence
            // the check.
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            {
                GC.EndNoGCRegion();
            }
        }
    }
}
