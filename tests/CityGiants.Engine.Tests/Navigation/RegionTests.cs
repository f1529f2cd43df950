/*
 * Checks the region labels and reuse of a navigation grid by driving it with shapes and comparing
 * its answers with an independent source. Shapes are lists of cell indices, z * side + x, claimed
 * with Carve(+1) and given back by passing the same list with -1. The random tests draw them from
 * a seeded generator, so a failure repeats exactly. One test holds the labels against a flood fill
 * done here, one follows a hand-built ring, and one plays identical changes into a reset grid and
 * a new one.
 */
using System.Numerics;
using CityGiants.Engine.Navigation;

namespace CityGiants.Engine.Tests.Navigation;

// Region labels follow carves and frees without a fresh flood; these compare them with one after every change.
public sealed class RegionTests
{
    [Theory]
    // grid side, seed: the small grid never runs a check past its budget, the large one does
    [InlineData(24, 1)]
    [InlineData(24, 2)]
    [InlineData(24, 3)]
    [InlineData(90, 4)]
    [InlineData(90, 5)]
    public void Region_labels_match_a_fresh_flood_after_every_carve_and_free(int side, int seed)
    {
        var rng = new Random(seed);
        var grid = new NavGrid(Vector3.Zero, 0f, 1f, side, side);
        var standing = new List<List<int>>();
        for (int step = 0; step < 300; step++)
        {
            // Adding wins 55 times in 100, so about 30 shapes overlap by step 300 and frees often
            // uncover cells that another shape still claims.
            if (standing.Count > 0 && rng.NextDouble() < 0.45)
            {
                int at = rng.Next(standing.Count);
                grid.Carve(standing[at], -1);
                standing.RemoveAt(at);
            }
            else
            {
                List<int> shape = Shape(rng, side);
                grid.Carve(shape, +1);
                standing.Add(shape);
            }
            // Now and then several changes pile up before anyone asks.
            if (rng.Next(4) != 0)
            {
                AssertRegionsMatchFlood(grid, $"step {step}");
            }
        }
        for (int i = standing.Count - 1; i >= 0; i--)
        {
            grid.Carve(standing[i], -1);
            AssertRegionsMatchFlood(grid, $"clearing {i}");
        }
        // The flood reads the same walkable flags as the labels, so it would accept a wall wrongly
        // left standing. Opposite corners sharing a region shows that no such cut remains.
        Assert.Equal(grid.ComponentOf(0), grid.ComponentOf(side * side - 1));
    }

    [Fact]
    public void A_ring_closing_round_a_pocket_cuts_it_off_and_opening_any_side_joins_it_again()
    {
        var grid = new NavGrid(Vector3.Zero, 0f, 1f, 12, 12);
        // Index 6 * 12 + 6 is cell (6, 6), the middle of the coming pocket.
        Assert.Equal(grid.ComponentOf(0), grid.ComponentOf(6 * 12 + 6));
        // Three sides of a ring round (5..7, 5..7), then the fourth closes it.
        List<int> left = Rect(4, 4, 1, 5, 12);
        List<int> right = Rect(8, 4, 1, 5, 12);
        List<int> bottom = Rect(5, 4, 3, 1, 12);
        List<int> top = Rect(5, 8, 3, 1, 12);
        grid.Carve(left, +1);
        grid.Carve(right, +1);
        grid.Carve(bottom, +1);
        Assert.Equal(grid.ComponentOf(0), grid.ComponentOf(6 * 12 + 6));
        grid.Carve(top, +1);
        int inside = grid.ComponentOf(6 * 12 + 6);
        Assert.NotEqual(grid.ComponentOf(0), inside);
        // Cells (5, 5) and (7, 7) are opposite corners of the pocket, so the whole of it must
        // carry the new label, while (11, 11) shows the outside stayed in one piece.
        Assert.Equal(inside, grid.ComponentOf(5 * 12 + 5));
        Assert.Equal(inside, grid.ComponentOf(7 * 12 + 7));
        Assert.Equal(grid.ComponentOf(0), grid.ComponentOf(11 * 12 + 11));

        // A second claim on the top wall: one removal leaves the pocket shut, the other opens it.
        grid.Carve(top, +1);
        grid.Carve(top, -1);
        Assert.NotEqual(grid.ComponentOf(0), grid.ComponentOf(6 * 12 + 6));
        grid.Carve(top, -1);
        Assert.Equal(grid.ComponentOf(0), grid.ComponentOf(6 * 12 + 6));
    }

    [Theory]
    // grid side, seed of the first scene's carves, seed of the second's
    [InlineData(24, 11, 12)]
    [InlineData(90, 13, 14)]
    public void A_grid_reset_after_a_scene_answers_the_next_one_exactly_as_a_new_grid(int side, int usedSeed, int seed)
    {
        var used = new NavGrid(Vector3.Zero, 0f, 1f, side, side);
        // A scene's worth of carves, frees and searches, left standing as when it unloads.
        var rng = new Random(usedSeed);
        var path = new List<int>();
        for (int step = 0; step < 200; step++)
        {
            // Nothing is given back in this loop, so 200 shapes still stand when Reset has to
            // clear them.
            used.Carve(Shape(rng, side), +1);
            int a = rng.Next(side * side);
            int b = rng.Next(side * side);
            // The results are not checked here; the searches run so that Reset also has to cope
            // with whatever they leave in the grid.
            if (used.IsWalkable(a) && used.IsWalkable(b) && used.ComponentOf(a) == used.ComponentOf(b))
            {
                used.FindCells(a, b, path);
            }
        }
        used.Reset();
        var fresh = new NavGrid(Vector3.Zero, 0f, 1f, side, side);
        Assert.True(used.Fits(Vector3.Zero, 0f, 1f, side, side));

        var next = new Random(seed);
        var usedPath = new List<int>();
        var freshPath = new List<int>();
        for (int step = 0; step < 120; step++)
        {
            List<int> shape = Shape(next, side);
            used.Carve(shape, +1);
            fresh.Carve(shape, +1);
            // Equal after the very first carve, so Reset must also bring the version back to where
            // a new grid starts.
            Assert.Equal(fresh.Version, used.Version);
            int a = next.Next(side * side);
            int b = next.Next(side * side);
            // Labels are compared number for number, which is stricter than the flood check, where
            // any one-to-one renaming passes.
            for (int cell = 0; cell < side * side; cell++)
            {
                Assert.Equal(fresh.IsWalkable(cell), used.IsWalkable(cell));
                Assert.Equal(fresh.ComponentOf(cell), used.ComponentOf(cell));
            }
            // Asking the fresh grid is enough, because the loop above has just shown that both
            // give the same answers.
            if (fresh.IsWalkable(a) && fresh.IsWalkable(b) && fresh.ComponentOf(a) == fresh.ComponentOf(b))
            {
                Assert.True(fresh.FindCells(a, b, freshPath));
                Assert.True(used.FindCells(a, b, usedPath));
                // The lists must agree in order too, so ties between equally short ways have to be
                // broken alike in both grids.
                Assert.Equal(freshPath, usedPath);
            }
        }
    }

    // A rectangle, a wall right across with or without a gap, or a hollow ring.
    private static List<int> Shape(Random rng, int side)
    {
        // Values 2 to 4 fall to the default, so three shapes in five are rectangles. The order of
        // the draws is part of what a seed means: adding or moving one changes every later shape.
        switch (rng.Next(5))
        {
            case 0:
            {
                int along = rng.Next(side);
                // A gap of -1 matches no i, so half of the walls are solid and cut the grid in
                // two; the others leave one cell open.
                int gap = rng.Next(2) == 0 ? -1 : rng.Next(side);
                bool across = rng.Next(2) == 0;
                var wall = new List<int>();
                for (int i = 0; i < side; i++)
                {
                    if (i != gap)
                    {
                        wall.Add(across ? along * side + i : i * side + along);
                    }
                }
                return wall;
            }
            case 1:
            {
                // The upper bound is exclusive: side 24 gives sizes 3 to 7, side 90 gives 3 to 29.
                // Math.Max keeps the range valid on small grids, and size 3 still encloses one
                // cell.
                int size = rng.Next(3, Math.Max(4, side / 3));
                int x0 = rng.Next(side - size + 1);
                int z0 = rng.Next(side - size + 1);
                var ring = new List<int>();
                for (int z = z0; z < z0 + size; z++)
                {
                    for (int x = x0; x < x0 + size; x++)
                    {
                        if (x == x0 || z == z0 || x == x0 + size - 1 || z == z0 + size - 1)
                        {
                            ring.Add(z * side + x);
                        }
                    }
                }
                return ring;
            }
            default:
            {
                int w = rng.Next(1, 7);
                int d = rng.Next(1, 7);
                return Rect(rng.Next(side - w + 1), rng.Next(side - d + 1), w, d, side);
            }
        }
    }

    /// <summary>
    /// Gives the cells row by row: Rect(5, 8, 3, 1, 12) is 101, 102, 103. The caller must keep the
    /// rectangle inside the grid, or x runs over into the next row.
    /// </summary>
    private static List<int> Rect(int x0, int z0, int w, int d, int side)
    {
        var cells = new List<int>();
        for (int z = z0; z < z0 + d; z++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                cells.Add(z * side + x);
            }
        }
        return cells;
    }

    // Same label exactly when a flood from scratch puts two walkable cells in one region.
    private static void AssertRegionsMatchFlood(NavGrid grid, string when)
    {
        int n = grid.Width * grid.Depth;
        int[] flood = new int[n];
        Array.Fill(flood, -1);
        var queue = new Queue<int>();
        int regions = 0;
        for (int seed = 0; seed < n; seed++)
        {
            if (!grid.IsWalkable(seed) || flood[seed] >= 0)
            {
                continue;
            }
            // Marked when queued rather than when taken out, so a cell enters the queue once.
            flood[seed] = regions;
            queue.Enqueue(seed);
            while (queue.TryDequeue(out int c))
            {
                int x = c % grid.Width, z = c / grid.Width;
                foreach ((int nx, int nz) in new[] { (x - 1, z), (x + 1, z), (x, z - 1), (x, z + 1) })
                {
                    int next = nz * grid.Width + nx;
                    // At x = 0 the left neighbour's index is really the last cell of the row
                    // before, and at the grid's edges it can leave the array. The test by
                    // coordinates must come first, as it is what turns away places outside the
                    // grid.
                    if (grid.IsWalkable(nx, nz) && flood[next] < 0)
                    {
                        flood[next] = regions;
                        queue.Enqueue(next);
                    }
                }
            }
            regions++;
        }
        // Two maps are needed for a one-to-one match. If region 0 shows label 7 and later 9, the
        // first map catches it; if regions 0 and 1 both show 7, the second does.
        var labelOfRegion = new Dictionary<int, int>();
        var regionOfLabel = new Dictionary<int, int>();
        for (int c = 0; c < n; c++)
        {
            int label = grid.ComponentOf(c);
            if (flood[c] < 0)
            {
                Assert.True(label < 0, $"{when}: carved cell {c} has a region");
                continue;
            }
            Assert.True(label >= 0, $"{when}: walkable cell {c} has no region");
            Assert.True(labelOfRegion.TryAdd(flood[c], label) || labelOfRegion[flood[c]] == label, $"{when}: one region has two labels (cell {c})");
            Assert.True(regionOfLabel.TryAdd(label, flood[c]) || regionOfLabel[label] == flood[c], $"{when}: two regions share a label (cell {c})");
        }
    }
}
