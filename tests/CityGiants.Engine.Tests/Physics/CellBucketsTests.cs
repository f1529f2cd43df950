using CityGiants.Engine.Physics;

namespace CityGiants.Engine.Tests.Physics;

// The bucket table grows once the entries crowd it (more than one for every two buckets), straight
// to the size asked for, and keeps every entry findable in its cell's bucket; the marks of the last
// change in each bucket start again from none.
public sealed class CellBucketsTests
{
    private static void Fill(CellBuckets buckets, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            buckets.Add(new CellBuckets.CellEntry { Id = i, X = i % 37, Y = 0, Z = i / 37 });
        }
    }

    private static bool Holds(CellBuckets buckets, int id)
    {
        var entry = new CellBuckets.CellEntry { Id = id, X = id % 37, Y = 0, Z = id / 37 };
        CellBuckets.Bucket b = buckets.At(entry.X, entry.Y, entry.Z);
        for (int e = b.Start; e < b.Start + b.Count; e++)
        {
            CellBuckets.CellEntry at = buckets.Pool[e];
            if (at.Id == id && at.X == entry.X && at.Z == entry.Z)
            {
                return true;
            }
        }
        return false;
    }

    [Theory]
    // Not crowded yet: the table stays, whatever the headroom.
    [InlineData(512, 2, 1024)]
    [InlineData(512, 8, 1024)]
    // Crowded: room for two, or eight, buckets per entry.
    [InlineData(513, 2, 2048)]
    [InlineData(1025, 2, 4096)]
    [InlineData(513, 8, 8192)]
    [InlineData(1100, 8, 16384)]
    public void Grows_once_crowded_to_the_room_asked_for(int entries, int headroom, int expected)
    {
        var buckets = new CellBuckets();
        Assert.Equal(1024, buckets.BucketCount);
        Fill(buckets, 0, entries);

        buckets.GrowIfCrowded(headroom);

        Assert.Equal(expected, buckets.BucketCount);
        Assert.Equal(entries, buckets.EntryCount);
        for (int id = 0; id < entries; id++)
        {
            Assert.True(Holds(buckets, id), $"entry {id} lost");
        }
    }

    [Fact]
    public void A_crowd_grown_with_headroom_keeps_its_table_while_it_keeps_growing()
    {
        var buckets = new CellBuckets();
        Fill(buckets, 0, 600);
        buckets.GrowIfCrowded(8);
        int size = buckets.BucketCount;

        // Up to one entry for every two buckets: no new table.
        for (int n = 600; n + 100 <= size / 2; n += 100)
        {
            Fill(buckets, n, n + 100);
            buckets.GrowIfCrowded(8);
            Assert.Equal(size, buckets.BucketCount);
        }
    }

    [Fact]
    public void A_mark_stays_in_its_bucket_until_a_later_one_and_a_grown_table_starts_with_none()
    {
        var buckets = new CellBuckets();
        Assert.Equal(0, buckets.TouchedAt(3, 1, -2));

        buckets.Touch(3, 1, -2, 5);
        buckets.Touch(3, 1, -2, 9);
        Assert.Equal(9, buckets.TouchedAt(3, 1, -2));

        // The marks are not carried over: whoever reads them must stop trusting what it kept when the table grows.
        Fill(buckets, 0, 600);
        buckets.GrowIfCrowded();
        Assert.Equal(2048, buckets.BucketCount);
        Assert.Equal(0, buckets.TouchedAt(3, 1, -2));
    }
}
