using System.Numerics;
using CityGiants.Engine.Navigation;

namespace CityGiants.Engine.Tests.Navigation;

// The regions of a grid kept up carve by carve (freed cells joining, carves checked for a cut) must
// part the cells exactly as labelling the same grid afresh does: the same cells together, the same
// apart, and carved cells in none.
public sealed class ConnectivityLabelsTests
{
    private const int WIDTH = 24;
    private const int DEPTH = 16;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Kept_regions_part_the_cells_as_a_fresh_labelling_does(int seed)
    {
        var rng = new Random(seed);
        var kept = new NavGrid(Vector3.Zero, 0f, 1f, WIDTH, DEPTH);
        var claims = new int[WIDTH * DEPTH];
        var cells = new List<int>();
        kept.ComponentOf(0);
        for (int step = 0; step < 300; step++)
        {
            // A wall across, a post, or a block freed again: cuts and joins both come often.
            cells.Clear();
            int x0 = rng.Next(WIDTH), z0 = rng.Next(DEPTH);
            bool across = rng.Next(3) == 0;
            int x1 = across ? x0 : Math.Min(WIDTH - 1, x0 + rng.Next(3));
            int z1 = across ? DEPTH - 1 : Math.Min(DEPTH - 1, z0 + rng.Next(3));
            for (int z = across ? 0 : z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    cells.Add(z * WIDTH + x);
                }
            }
            int delta = rng.Next(5) < 2 && cells.TrueForAll(c => claims[c] > 0) ? -1 : 1;
            foreach (int c in cells)
            {
                claims[c] += delta;
            }
            kept.Carve(cells, delta);

            var fresh = new NavGrid(Vector3.Zero, 0f, 1f, WIDTH, DEPTH);
            var carved = new List<int>();
            for (int c = 0; c < claims.Length; c++)
            {
                if (claims[c] > 0)
                {
                    carved.Add(c);
                }
            }
            fresh.Carve(carved, 1);
            AssertSamePartition(fresh, kept, step);
        }
    }

    private static void AssertSamePartition(NavGrid fresh, NavGrid kept, int step)
    {
        var freshToKept = new Dictionary<int, int>();
        var keptToFresh = new Dictionary<int, int>();
        for (int c = 0; c < WIDTH * DEPTH; c++)
        {
            int f = fresh.ComponentOf(c), k = kept.ComponentOf(c);
            Assert.True(f < 0 == k < 0, $"step {step}: cell {c} is {(f < 0 ? "carved" : "walkable")} afresh but labelled {k}");
            if (f < 0)
            {
                continue;
            }
            Assert.True(freshToKept.TryAdd(f, k) || freshToKept[f] == k, $"step {step}: cell {c} is split off from its region");
            Assert.True(keptToFresh.TryAdd(k, f) || keptToFresh[k] == f, $"step {step}: cell {c} is joined to a region it is cut off from");
        }
    }
}
