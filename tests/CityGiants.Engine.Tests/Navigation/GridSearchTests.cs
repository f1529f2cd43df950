using System.Numerics;
using CityGiants.Engine.Navigation;

namespace CityGiants.Engine.Tests.Navigation;

public sealed class GridSearchTests
{
    private const float Diagonal = 1.41421356f;

    [Theory]
    [InlineData(1, 0.15)]
    [InlineData(2, 0.3)]
    [InlineData(3, 0.35)]
    public void The_cell_search_finds_shortest_ways_on_random_cities(int seed, double blockedShare)
    {
        var rng = new Random(seed);
        const int Size = 40;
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
        var cells = new List<int>();
        int checkedPairs = 0;
        for (int attempt = 0; attempt < 1000 && checkedPairs < 40; attempt++)
        {
            int start = rng.Next(Size * Size);
            int goal = rng.Next(Size * Size);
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
            Assert.Equal(Shortest(grid, start, goal), length, 3);
        }
        Assert.True(checkedPairs >= 20);
    }

    [Fact]
    public void Regions_split_by_a_wall_are_told_apart_and_join_when_it_opens()
    {
        var grid = new NavGrid(Vector3.Zero, 0f, 1f, 10, 10);
        var wall = new List<int>();
        for (int z = 0; z < 10; z++)
        {
            wall.Add(z * 10 + 5);
        }
        grid.Carve(wall, +1);
        Assert.NotEqual(grid.ComponentOf(0), grid.ComponentOf(9));
        grid.Carve([55], -1);
        Assert.Equal(grid.ComponentOf(0), grid.ComponentOf(9));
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
            if (d > dist[c])
            {
                continue;
            }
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
