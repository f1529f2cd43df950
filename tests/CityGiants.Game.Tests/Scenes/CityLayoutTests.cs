/*
 * Checks the generated city: its network of walk points and its building lots. One layout is
 * created once and only read by the tests, which look at the links between points, the points
 * around the player's start, and the footprints of buildings against streets and each other.
 * BlockCenter and Footprint turn lots into flat boxes for those checks, and a second layout is
 * created only to show that generation repeats itself.
 */
using System.Numerics;
using CityGiants.Game.Scenes;

namespace CityGiants.Game.Tests.Scenes;

public class CityLayoutTests
{
    private static readonly CityLayout City = CityLayout.Create();

    [Fact]
    public void Walk_network_is_large_symmetric_and_connected()
    {
        List<WalkPoint> points = City.WalkPoints;
        Assert.InRange(points.Count, 300, 2000);
        for (int i = 0; i < points.Count; i++)
        {
            Assert.NotEqual(Vector3.Zero, points[i].Position);
            Assert.True(points[i].Neighbours.Count >= 2, $"point {i} is a dead end");
            foreach (int n in points[i].Neighbours)
            {
                Assert.NotEqual(i, n);
                // Links are stored on both ends, so each neighbour must list this point in return.
                Assert.Contains(i, points[n].Neighbours);
            }
        }
        // A breadth-first walk from point 0. Since links run both ways, reaching every point from
        // one means any point can reach any other. Points are marked when queued, not when taken
        // out, so none is counted twice.
        var seen = new bool[points.Count];
        var queue = new Queue<int>([0]);
        seen[0] = true;
        int reached = 1;
        while (queue.Count > 0)
        {
            foreach (int n in points[queue.Dequeue()].Neighbours)
            {
                if (!seen[n])
                {
                    seen[n] = true;
                    reached++;
                    queue.Enqueue(n);
                }
            }
        }
        Assert.Equal(points.Count, reached);
    }

    [Fact]
    public void Links_join_near_points_only()
    {
        // A renumbering slip after the shuffle would link points across the city.
        foreach (WalkPoint p in City.WalkPoints)
        {
            foreach (int n in p.Neighbours)
            {
                Assert.InRange(Vector3.Distance(p.Position, City.WalkPoints[n].Position), 1f, 20f);
            }
        }
    }

    [Fact]
    public void First_points_met_in_the_start_ring_lie_all_around_the_start()
    {
        // List order matters here: only the first 15 points between 20 and 90 units from the start
        // are looked at, and they must fall in all four X/Z quadrants. Points later in the list
        // cannot make up for a missing side.
        var quadrants = new HashSet<(bool, bool)>();
        int found = 0;
        foreach (WalkPoint p in City.WalkPoints)
        {
            float d = Vector3.Distance(p.Position, City.PlayerStart);
            if (d < 20f || d > 90f)
            {
                continue;
            }
            Vector3 off = p.Position - City.PlayerStart;
            quadrants.Add((off.X > 0f, off.Z > 0f));
            if (++found == 15)
            {
                break;
            }
        }
        Assert.Equal(15, found);
        Assert.Equal(4, quadrants.Count);
    }

    [Fact]
    public void Buildings_use_all_eight_shapes_and_the_building_layers()
    {
        Assert.Equal(Enumerable.Range(0, 8), City.Buildings.Select(b => b.Shape).Distinct().Order());
        Assert.All(City.Buildings, b => Assert.Contains(b.Layer, new[] { 9, 14 }));
        Assert.Contains(City.Buildings, b => b.Layer == 14);
        // Layer 9 must hold more than half of the buildings, while layer 14 needs just one.
        Assert.True(City.Buildings.Count(b => b.Layer == 9) > City.Buildings.Count / 2);
    }

    [Fact]
    public void Buildings_stay_off_streets_pavements_and_each_other()
    {
        // Distance from a block's centre to the inner edge of its pavement: half the street
        // spacing, less half the road and the pavement's width.
        float lotEdge = CityLayout.STREET_SPACING / 2f - CityLayout.ROAD_HALF_WIDTH - CityLayout.PAVEMENT_WIDTH;
        var boxes = City.Buildings.Select(Footprint).ToList();
        foreach ((Vector2 min, Vector2 max) in boxes)
        {
            Vector2 center = (min + max) / 2f;
            Vector2 block = new(BlockCenter(center.X), BlockCenter(center.Y));
            // The 1e-3 allows for float rounding when a building stands right at the edge of its
            // lot.
            Assert.True(min.X >= block.X - lotEdge - 1e-3f && max.X <= block.X + lotEdge + 1e-3f, $"building at {center} reaches the pavement");
            Assert.True(min.Y >= block.Y - lotEdge - 1e-3f && max.Y <= block.Y + lotEdge + 1e-3f, $"building at {center} reaches the pavement");
        }
        for (int a = 0; a < boxes.Count; a++)
        {
            for (int b = a + 1; b < boxes.Count; b++)
            {
                // Strict comparisons let buildings share a wall; only a real overlap on both axes
                // fails.
                bool overlap = boxes[a].Min.X < boxes[b].Max.X && boxes[b].Min.X < boxes[a].Max.X
                    && boxes[a].Min.Y < boxes[b].Max.Y && boxes[b].Min.Y < boxes[a].Max.Y;
                Assert.False(overlap, $"buildings {a} and {b} overlap");
            }
        }
    }

    [Fact]
    public void The_same_city_every_time()
    {
        CityLayout again = CityLayout.Create();
        Assert.Equal(City.Buildings, again.Buildings);
        Assert.Equal(City.WalkPoints.Select(p => p.Position), again.WalkPoints.Select(p => p.Position));
    }

    /// <summary>
    /// Streets lie on multiples of the spacing, so the centre is half a spacing past the multiple
    /// below. At 1.25 spacings it gives 1.5, and because Floor rounds down, -0.25 gives -0.5.
    /// </summary>
    private static float BlockCenter(float v) =>
        (MathF.Floor(v / CityLayout.STREET_SPACING) + 0.5f) * CityLayout.STREET_SPACING;

    /// <summary>
    /// Gives the lot's axis-aligned box on the ground, with world Z as the box's Y. At a yaw of 90
    /// or 270 the sine is 1 or -1, so width and depth swap; at 0 or 180 it is about 0 and they
    /// stay. The box is exact only for such quarter turns.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Footprint(BuildingLot b)
    {
        bool turned = MathF.Abs(MathF.Sin(b.Yaw * MathF.PI / 180f)) > 0.5f;
        Vector2 half = (turned ? new Vector2(b.Size.Y, b.Size.X) : b.Size) / 2f;
        Vector2 c = new(b.Center.X, b.Center.Z);
        return (c - half, c + half);
    }
}
