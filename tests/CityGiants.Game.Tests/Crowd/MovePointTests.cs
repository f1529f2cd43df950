/*
 * Checks the static lookups of MovePoint: nearest, farthest in a radius, everything in a radius,
 * and random picks. Most tests lay out a few points by hand and pin one rule, such as inclusive
 * bounds, ties or a full array. The seeded theory instead compares the lookups with MovePointScan
 * while points are added and destroyed. The tests share MovePoint's static point list, and the
 * exact counts they expect hold only if that list is empty when a test begins.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Game.Crowd;

namespace CityGiants.Game.Tests.Crowd;

public sealed class MovePointTests : CrowdTestScene
{
    public MovePointTests() : base(withMover: false)
    {
    }

    [Theory]
    // distance 5 (3 up, 4 across): bounds are inclusive and height counts
    [InlineData(5f, 0f, true)]
    [InlineData(4.5f, 0f, false)]
    [InlineData(10f, 5f, true)]
    [InlineData(10f, 5.01f, false)]
    [InlineData(4f, 6f, false)]
    public void GetAllInRadius_uses_inclusive_3d_bounds(float radius, float minRadius, bool found)
    {
        // The distance is sqrt(4 * 4 + 3 * 3) = 5. If height were ignored it would be 4, and the
        // row with radius 4.5 would wrongly find the point.
        MovePoint p = Point(4, 3, 0);
        var points = new MovePoint[15];

        int n = MovePoint.GetAllInRadius(Vector3.Zero, radius, minRadius, ref points);

        Assert.Equal(found ? 1 : 0, n);
        // The array starts out empty, so a null in the first slot shows that a miss writes
        // nothing.
        Assert.Equal(found ? p : null, points[0]);
    }

    [Fact]
    public void Ties_go_to_the_first_point_for_nearest_and_the_last_for_farthest()
    {
        MovePoint first = Point(5, 0, 0);
        MovePoint second = Point(-5, 0, 0);
        // At distance 6 this point loses the nearest lookup and lies outside the radius of 5, so
        // the farthest lookup must pass it over.
        Point(0, 0, 6);

        Assert.Same(first, MovePoint.GetNearestPoint(Vector3.Zero));
        // Radius exactly 5 includes both; the later one wins the tie.
        Assert.Same(second, MovePoint.GetFarnessInRadius(Vector3.Zero, 5f));
        Assert.Null(MovePoint.GetFarnessInRadius(Vector3.Zero, 4.99f));
    }

    [Fact]
    public void A_reused_array_keeps_earlier_entries_past_the_count()
    {
        var all = new MovePoint[5];
        for (int i = 0; i < 5; i++)
        {
            // The points stand at x = 0, 10, 20, 30 and 40.
            all[i] = Point(i * 10, 0, 0);
        }
        var points = new MovePoint[15];

        Assert.Equal(5, MovePoint.GetAllInRadius(Vector3.Zero, 100f, 0f, ref points));
        // From x = 35 the points at 30 and 40 are both exactly 5 away, so only slots 0 and 1 are
        // rewritten.
        Assert.Equal(2, MovePoint.GetAllInRadius(new Vector3(35, 0, 0), 5f, 0f, ref points));

        // Slots 2 to 4 still hold what the first call put there, so callers must read no further
        // than the returned count.
        Assert.Equal([all[3], all[4], all[2], all[3], all[4]], points[..5]);
    }

    [Fact]
    public void GetAllInRadius_stops_at_the_end_of_the_array()
    {
        for (int i = 0; i < 20; i++)
        {
            Point(i, 0, 0);
        }
        var points = new MovePoint[15];

        int n = MovePoint.GetAllInRadius(Vector3.Zero, 100f, 0f, ref points);

        // All 20 points are in range but only 15 slots exist, so filling in creation order ends
        // with the point at x = 14.
        Assert.Equal(15, n);
        Assert.Equal(14f, points[14].Position.X);
    }

    [Fact]
    public void Destroyed_points_leave_every_query()
    {
        MovePoint keep = Point(10, 0, 0);
        // The destroyed point is the nearer one, so a stale entry would win the nearest lookup.
        MovePoint gone = Point(1, 0, 0);
        GameObject.Destroy(gone.GameObject);
        Host.StepFrames(1);

        Assert.Same(keep, MovePoint.GetNearestPoint(Vector3.Zero));
        var points = new MovePoint[15];
        Assert.Equal(1, MovePoint.GetAllInRadius(Vector3.Zero, 100f, 0f, ref points));
        // One draw could miss a stale entry by luck, hence twenty.
        for (int i = 0; i < 20; i++)
        {
            Assert.Same(keep, MovePoint.GetRandomPoint());
        }
    }

    [Fact]
    public void Empty_lists_give_none_or_an_index_error()
    {
        Assert.Null(MovePoint.GetNearestPoint(Vector3.Zero));
        Assert.Null(MovePoint.GetFarnessInRadius(Vector3.Zero, 100f));
        Assert.Throws<ArgumentOutOfRangeException>(() => MovePoint.GetRandomPoint());
        Assert.Throws<ArgumentOutOfRangeException>(() => Point(0, 0, 1).GetRandomNeighbour());
    }

    [Fact]
    public void Links_are_kept_symmetric_and_every_point_carries_its_target()
    {
        MovePoint a = Point(0, 0, 1);
        MovePoint b = Point(0, 0, 2);
        MovePoint.Link(a, b);
        // Linking the same pair again in reverse must not add a second entry to either list.
        MovePoint.Link(b, a);

        Assert.Equal([b], a.NeighbourPoints);
        Assert.Equal([a], b.NeighbourPoints);
        Assert.Same(b, a.GetRandomNeighbour());
        Assert.Same(a.GameObject, a.MoveTarget.GameObject);
        Assert.True(a.MoveTarget.GetTransform(out Transform? pose));
        Assert.Same(a.Transform, pose);
    }

    [Fact]
    public void A_scene_load_empties_the_point_list()
    {
        MovePoint a = Point(0, 0, 1);
        MovePoint.Link(a, Point(0, 0, 2));
        Host.World.Scenes.Register("next", static () => { });

        Host.LoadScene("next");

        Assert.Empty(MovePoint.AllPoints);
        Assert.Null(MovePoint.GetNearestPoint(Vector3.Zero));
    }

    // Radii of the game's queries and the odd ones; array lengths below, at and above what is in range.
    private static readonly float[] Radii = [0f, 5f, 20f, 60f, 70f, 80f, 1e9f, -1f, float.NaN];
    private static readonly int[] Lengths = [0, 1, 3, 15, 64];

    [Theory]
    // seed, spread of the points, spread of the queries (wider: points off the grid on every side)
    [InlineData(1, 240, 320)]
    [InlineData(2, 30, 120)]
    [InlineData(3, 600, 600)]
    public void The_grid_queries_agree_with_the_scans_as_points_come_and_go(int seed, int spread, int reach)
    {
        // Places on an 8-unit lattice, some raised: cell edges, equal distances and shared spots are common.
        var random = new Random(seed);
        var made = new List<MovePoint>();
        void Make(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // Integer division drops the remainder toward zero, so 13 becomes 8 and -13
                // becomes -8. With a spread of 30 there are 7 * 7 places at 3 heights, 147 spots
                // for 150 points, so some must share a spot.
                made.Add(Point(random.Next(-spread, spread + 1) / 8 * 8f, random.Next(3) * 3f, random.Next(-spread, spread + 1) / 8 * 8f));
            }
        }
        void Compare()
        {
            for (int k = 0; k < 120; k++)
            {
                var at = new Vector3(random.Next(-reach, reach + 1) * 0.5f, random.Next(2) * 4f, random.Next(-reach, reach + 1) * 0.5f);
                // The scan replaces its best only on a strictly smaller distance, so among equally
                // near points the first one made must be returned.
                Assert.Same(MovePointScan.Nearest(at), MovePoint.GetNearestPoint(at));
                float radius = Radii[random.Next(Radii.Length)];
                // The lower bound can exceed the radius, in which case nothing may be found. The
                // same goes for a radius of -1 or NaN, as no distance passes the scan's
                // comparison.
                float minRadius = random.Next(3) == 0 ? 0f : random.Next(0, 30);
                int length = Lengths[random.Next(Lengths.Length)];
                // Both start from the same leftovers, which past the count must stay as they were.
                MovePoint[] expected = Leftovers(length, k);
                MovePoint[] actual = Leftovers(length, k);
                int n = MovePointScan.InRadius(at, radius, minRadius, expected);
                Assert.Equal(n, MovePoint.GetAllInRadius(at, radius, minRadius, ref actual));
                Assert.Equal(expected, actual);
            }
        }
        MovePoint[] Leftovers(int length, int k)
        {
            var array = new MovePoint[length];
            for (int i = 0; i < length; i++)
            {
                // The same k gives the same array, and its entries are real points, so a slot
                // wrongly cleared or overwritten shows up. Needs at least one point in the list.
                array[i] = made[(i * 7 + k) % made.Count];
            }
            return array;
        }

        Make(150);
        Compare();
        // Points made after the first round of queries must be found as well.
        Make(60);
        Compare();
        for (int i = 0; i < 20; i++)
        {
            // The same point may be drawn twice, so up to 20 points go.
            GameObject.Destroy(made[random.Next(made.Count)].GameObject);
        }
        Host.StepFrames(1);
        made.RemoveAll(static p => p.IsDestroyed);
        Compare();
    }
}
