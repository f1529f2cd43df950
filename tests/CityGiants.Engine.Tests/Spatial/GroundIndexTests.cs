/*
 * Runs a GroundIndex and a plain list of rows through the same seeded changes and compares their
 * answers after each one. Scan is the reference: its row numbers are list positions, so the index
 * has to number, shift and order its rows the same way. A change must be made to both sides before
 * the lookups, or they no longer describe the same rows. A second test covers the answers when no
 * row counts.
 */
using System.Numerics;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Spatial;

namespace CityGiants.Engine.Tests.Spatial;

// The ground index on its own: every lookup gives what a scan of the rows in order gives, on a
// lattice where equal distances and cell edges are common, while rows come, leave and change flags.
public sealed class GroundIndexTests
{
    private sealed class Scan
    {
        public readonly List<(Vector3 Position, Bounds Box, int Flags)> Rows = [];

        /// <summary>
        /// A row counts when it has all bits of the mask, so mask 0 counts every row. The strict
        /// comparison lets the lowest row win a tie: with rows 2 and 5 both 8 away, the answer is
        /// 2. No counted row gives -1.
        /// </summary>
        public int Nearest(Vector3 p, int mask)
        {
            int best = -1;
            float bestDistance = float.MaxValue;
            for (int i = 0; i < Rows.Count; i++)
            {
                float d = Vector3.Distance(Rows[i].Position, p);
                if ((Rows[i].Flags & mask) == mask && d < bestDistance)
                {
                    bestDistance = d;
                    best = i;
                }
            }
            return best;
        }

        public int Containing(Vector3 p, int mask) => Rows.FindIndex(r => (r.Flags & mask) == mask && r.Box.Contains(p));

        /// <summary>
        /// Both limits are inclusive and the rows come out in ascending order. A minimum above the
        /// radius gives an empty result, which the random radii below do produce.
        /// </summary>
        public int[] WithinRadius(Vector3 p, float radius, float minRadius, int mask) =>
            Enumerable.Range(0, Rows.Count).Where(i =>
            {
                float d = Vector3.Distance(p, Rows[i].Position);
                return (Rows[i].Flags & mask) == mask && minRadius <= d && d <= radius;
            }).ToArray();
    }

    [Theory]
    // seed, cell side, lattice step
    [InlineData(1, 32f, 8)]
    [InlineData(2, 24f, 8)]
    [InlineData(3, 5f, 2)]
    public void Every_lookup_is_that_of_a_scan_while_rows_come_leave_and_change_flags(int seed, float cell, int step)
    {
        var rng = new Random(seed);
        var index = new GroundIndex(cell, 0.01f);
        var scan = new Scan();
        // One memo lives through the whole run, so rows are added, removed and re-flagged between
        // its uses and a stale answer would show.
        var memo = new NearestMemo();
        void Add()
        {
            var p = new Vector3(rng.Next(-20, 21) * step, rng.Next(3), rng.Next(-20, 21) * step);
            var box = new Bounds(p, new Vector3(rng.Next(1, 3) * step, 6f, rng.Next(1, 3) * step));
            int flags = rng.Next(4);
            index.Add(p, box, flags);
            scan.Rows.Add((p, box, flags));
        }
        for (int i = 0; i < 40; i++)
        {
            Add();
        }
        Vector3 walker = Vector3.Zero;
        for (int k = 0; k < 600; k++)
        {
            switch (rng.Next(12))
            {
                case 0:
                    Add();
                    break;
                // The guard keeps at least one row, which the flag change in case 2 needs to pick
                // from. Draws from 3 to 11 change nothing, so most steps are lookups only.
                case 1 when scan.Rows.Count > 1:
                    int gone = rng.Next(scan.Rows.Count);
                    index.RemoveAt(gone);
                    // Rows after the removed one move down by one number here, and the index must
                    // renumber alike.
                    scan.Rows.RemoveAt(gone);
                    break;
                case 2:
                    int row = rng.Next(scan.Rows.Count);
                    int flags = rng.Next(4);
                    index.SetFlags(row, flags);
                    scan.Rows[row] = scan.Rows[row] with { Flags = flags };
                    break;
            }
            // Points lie on quarters of the lattice step, so they often fall on a row or halfway
            // between two, where ties occur. With step 8 the coordinates are multiples of 2 from
            // -160 to 160.
            var at = new Vector3(rng.Next(-4 * 20, 4 * 20 + 1) * step / 4f, rng.Next(4), rng.Next(-4 * 20, 4 * 20 + 1) * step / 4f);
            int mask = rng.Next(4);
            // Moves at most a twentieth of a lattice step per axis, 0.4 for step 8, so the nearest
            // row often stays the same and the memo has something to remember.
            walker += new Vector3(rng.NextSingle() - 0.5f, 0f, rng.NextSingle() - 0.5f) * step * 0.1f;
            float radius = rng.Next(0, 6) * step;
            float minRadius = rng.Next(3) == 0 ? 0f : rng.Next(0, 3) * step;

            Assert.True(scan.Nearest(at, mask) == index.Nearest(at, mask), $"step {k}: nearest to {at} with mask {mask}");
            Assert.True(scan.Nearest(walker, 3) == index.Nearest(walker, 3, ref memo), $"step {k}: remembered nearest to {walker}");
            Assert.True(scan.Containing(at, mask) == index.Containing(at, mask), $"step {k}: row holding {at} with mask {mask}");
            Assert.Equal(scan.WithinRadius(at, radius, minRadius, mask), index.WithinRadius(at, radius, minRadius, mask).ToArray());
        }
    }

    [Fact]
    public void An_empty_index_or_one_without_a_counted_row_finds_nothing()
    {
        var index = new GroundIndex(10f, 0.01f);
        var memo = new NearestMemo();
        Assert.Equal(-1, index.Nearest(Vector3.Zero));
        Assert.Equal(-1, index.Containing(Vector3.Zero));
        Assert.Equal(0, index.WithinRadius(Vector3.Zero, 100f, 0f).Length);

        // A row 5 away from the origin with no flag set: mask 1 rejects it, while a lookup without
        // a mask finds it as row 0.
        index.Add(new Vector3(3f, 0f, 4f), 0);

        Assert.Equal(-1, index.Nearest(Vector3.Zero, 1, ref memo));
        // A lookup that finds nothing must leave the memo unset.
        Assert.False(memo.IsSet);
        Assert.Equal(0, index.Nearest(Vector3.Zero));
    }
}
