/*
 * Checks the grid's cell search, its region labels and its jump runs against slow, plain versions
 * of the same rules. Fixed seeds carve a random city into a NavGrid of unit cells. The cell search
 * is then walked step by step and its length compared with a Dijkstra search, and each jump is
 * compared with a walk that looks at one cell at a time. Cells are numbered z * width + x
 * throughout, so a row's last cell and the next row's first have neighbouring numbers without
 * touching.
 */
using System.Numerics;
using CityGiants.Engine.Navigation;

namespace CityGiants.Engine.Tests.Navigation;

public sealed class GridSearchTests
{
    /// <summary>
    /// Both the path sum and the reference search use this one value for a corner-to-corner step,
    /// so they differ only by the rounding of their sums.
    /// </summary>
    private const float Diagonal = 1.41421356f;

    [Theory]
    // seed, share of blocked cells, grid side: sides at and across 64 put runs over the ends of words
    [InlineData(1, 0.15, 40)]
    [InlineData(2, 0.3, 40)]
    [InlineData(3, 0.35, 40)]
    [InlineData(4, 0.1, 64)]
    [InlineData(5, 0.25, 65)]
    [InlineData(6, 0.05, 130)]
    [InlineData(7, 0.3, 128)]
    public void The_cell_search_finds_shortest_ways_on_random_cities(int seed, double blockedShare, int side)
    {
        var rng = new Random(seed);
        int Size = side;
        var grid = new NavGrid(Vector3.Zero, 0f, 1f, Size, Size);
        var blocked = new List<int>();
        for (int i = 0; i < Size * Size; i++)
        {
            if (rng.NextDouble() < blockedShare)
            {
                blocked.Add(i);
            }
        }
        grid.Carve(blocked, +1);
        // One list serves all pairs, so FindCells has to replace what the last search left; the
        // check on cells[0] would catch leftovers.
        var cells = new List<int>();
        int checkedPairs = 0;
        // The cap on attempts ends the loop even in a city where few random pairs can reach each
        // other.
        for (int attempt = 0; attempt < 1000 && checkedPairs < 40; attempt++)
        {
            int start = rng.Next(Size * Size);
            int goal = rng.Next(Size * Size);
            // A way exists only between walkable cells of one region. The labels decide that here,
            // so a label wrongly shared by two regions would show up as a failed search below.
            if (!grid.IsWalkable(start) || !grid.IsWalkable(goal) || grid.ComponentOf(start) != grid.ComponentOf(goal))
            {
                continue;
            }
            checkedPairs++;
            Assert.True(grid.FindCells(start, goal, cells));
            Assert.Equal(start, cells[0]);
            Assert.Equal(goal, cells[^1]);
            float length = 0f;
            for (int i = 1; i < cells.Count; i++)
            {
                // Going back to x and z exposes a wrap at a row's end: with side 40, cells 39 and
                // 40 are (39, 0) and (0, 1), which gives dx -39 and fails the neighbour check.
                int ax = cells[i - 1] % Size, az = cells[i - 1] / Size, bx = cells[i] % Size, bz = cells[i] / Size;
                int dx = bx - ax, dz = bz - az;
                Assert.True(Math.Abs(dx) <= 1 && Math.Abs(dz) <= 1 && (dx != 0 || dz != 0), "cells must be neighbours");
                Assert.True(grid.IsWalkable(cells[i]));
                if (dx != 0 && dz != 0)
                {
                    Assert.True(grid.IsWalkable(ax + dx, az) && grid.IsWalkable(ax, az + dz), "no cutting past a blocked corner");
                }
                length += dx != 0 && dz != 0 ? Diagonal : 1f;
            }
            // Lengths are compared rather than cells, because several shortest ways may tie. The
            // tolerance covers adding the same steps in another order.
            Assert.Equal(Shortest(grid, start, goal), length, tolerance: 1e-3);
        }
        // Without this, a city that offered hardly any usable pairs would pass with almost nothing
        // checked.
        Assert.True(checkedPairs >= 20);
    }

    [Fact]
    public void Regions_split_by_a_wall_are_told_apart_and_join_when_it_opens()
    {
        var grid = new NavGrid(Vector3.Zero, 0f, 1f, 10, 10);
        var wall = new List<int>();
        for (int z = 0; z < 10; z++)
        {
            // The wall is the column x 5, cells 5, 15, up to 95; cells 0 and 9 lie on either side
            // of it in the first row.
            wall.Add(z * 10 + 5);
        }
        grid.Carve(wall, +1);
        Assert.NotEqual(grid.ComponentOf(0), grid.ComponentOf(9));
        // Cell 55 is (5, 5), so a single free cell in the wall is enough to join the two sides.
        grid.Carve([55], -1);
        Assert.Equal(grid.ComponentOf(0), grid.ComponentOf(9));
    }

    [Theory]
    // grid width, depth, share of blocked cells: runs end in the middle of a word, at its end, and cross words
    [InlineData(40, 30, 0.2)]
    [InlineData(64, 64, 0.1)]
    [InlineData(65, 3, 0.3)]
    [InlineData(130, 70, 0.05)]
    [InlineData(1, 129, 0.02)]
    public void Every_run_stops_where_a_walk_cell_by_cell_would(int width, int depth, double blockedShare)
    {
        var rng = new Random(width * 1000 + depth);
        var grid = new NavGrid(Vector3.Zero, 0f, 1f, width, depth);
        var blocked = new List<int>();
        for (int i = 0; i < width * depth; i++)
        {
            if (rng.NextDouble() < blockedShare)
            {
                blocked.Add(i);
            }
        }
        grid.Carve(blocked, +1);
        // Free one cell again, so the grid's rows have seen both kinds of change.
        grid.Carve([blocked[0]], -1);
        for (int trial = 0; trial < 4000; trial++)
        {
            // The upper bound is exclusive, so starts run from -1 to width and include cells just
            // outside the grid, where the walk gives -1.
            int x = rng.Next(-1, width + 1);
            int z = rng.Next(-1, depth + 1);
            int dx = rng.Next(-1, 2);
            int dz = rng.Next(-1, 2);
            // A run without a direction would stay on its cell, and the plain walk would never
            // end.
            if (dx == 0 && dz == 0)
            {
                continue;
            }
            // A goal on the run's own row or column now and then, elsewhere otherwise.
            int goal = rng.Next(3) switch
            {
                0 when (uint)z < (uint)depth => z * width + rng.Next(width),
                1 when (uint)x < (uint)width => rng.Next(depth) * width + x,
                _ => rng.Next(width * depth),
            };
            Assert.True(WalkedJump(grid, x, z, dx, dz, goal) == grid.Jump(x, z, dx, dz, goal), $"run from ({x}, {z}) along ({dx}, {dz}) to {goal}");
        }
    }

    // The jump run written the plain way: one cell at a time.
    private static int WalkedJump(NavGrid grid, int x, int z, int dx, int dz, int goal)
    {
        // Gives the cell where the run has to stop, or -1 when it hits something first. A diagonal
        // run starts straight runs, which start none, so the recursion is one level deep.
        while (true)
        {
            // This is also what ends a run at the grid's edge, so it relies on cells outside
            // counting as not walkable.
            if (!grid.IsWalkable(x, z))
            {
                return -1;
            }
            int cell = z * grid.Width + x;
            if (cell == goal)
            {
                return cell;
            }
            if (dx != 0 && dz != 0)
            {
                // A diagonal run stops where a straight run along either of its axes would find
                // something. These begin one cell ahead, since this cell has already been tested.
                if (WalkedJump(grid, x + dx, z, dx, 0, goal) >= 0 || WalkedJump(grid, x, z + dz, 0, dz, goal) >= 0)
                {
                    return cell;
                }
                // Tested after the side runs, so a cell with one blocked flank can still be a stop
                // through the other. Otherwise the diagonal step would cut a corner.
                if (!grid.IsWalkable(x + dx, z) || !grid.IsWalkable(x, z + dz))
                {
                    return -1;
                }
            }
            else if (dx != 0)
            {
                // The run stops where a side cell is open but the one behind it is blocked. Going
                // along +x at (5, 5) with (4, 4) blocked and (5, 4) open, the turn to (5, 4) can
                // only be made from here.
                if ((grid.IsWalkable(x, z - 1) && !grid.IsWalkable(x - dx, z - 1)) || (grid.IsWalkable(x, z + 1) && !grid.IsWalkable(x - dx, z + 1)))
                {
                    return cell;
                }
            }
            else if ((grid.IsWalkable(x - 1, z) && !grid.IsWalkable(x - 1, z - dz)) || (grid.IsWalkable(x + 1, z) && !grid.IsWalkable(x + 1, z - dz)))
            {
                return cell;
            }
            x += dx;
            z += dz;
        }
    }

    // Dijkstra over the same moves, as the reference.
    private static float Shortest(NavGrid grid, int start, int goal)
    {
        int n = grid.Width * grid.Depth;
        var dist = new float[n];
        Array.Fill(dist, float.MaxValue);
        var queue = new PriorityQueue<int, float>();
        dist[start] = 0f;
        queue.Enqueue(start, 0f);
        while (queue.TryDequeue(out int c, out float d))
        {
            // The queue can't lower an entry's priority, so a cell is queued again when a shorter
            // way turns up, and its older, longer entries are dropped here.
            if (d > dist[c])
            {
                continue;
            }
            // Entries come out shortest first, so the goal's distance is final once it is taken
            // from the queue.
            if (c == goal)
            {
                return d;
            }
            int x = c % grid.Width, z = c / grid.Width;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if ((dx == 0 && dz == 0) || !grid.IsWalkable(x + dx, z + dz))
                    {
                        continue;
                    }
                    if (dx != 0 && dz != 0 && (!grid.IsWalkable(x + dx, z) || !grid.IsWalkable(x, z + dz)))
                    {
                        continue;
                    }
                    // Worked out only after the walkable check, so the index stays inside the
                    // array.
                    int next = (z + dz) * grid.Width + x + dx;
                    float nd = d + (dx != 0 && dz != 0 ? Diagonal : 1f);
                    if (nd < dist[next])
                    {
                        dist[next] = nd;
                        queue.Enqueue(next, nd);
                    }
                }
            }
        }
        return float.MaxValue;
    }
}
