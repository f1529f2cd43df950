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
        MovePoint p = Point(4, 3, 0);
        var points = new MovePoint[15];

        int n = MovePoint.GetAllInRadius(Vector3.Zero, radius, minRadius, ref points);

        Assert.Equal(found ? 1 : 0, n);
        Assert.Equal(found ? p : null, points[0]);
    }

    [Fact]
    public void Ties_go_to_the_first_point_for_nearest_and_the_last_for_farthest()
    {
        MovePoint first = Point(5, 0, 0);
        MovePoint second = Point(-5, 0, 0);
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
            all[i] = Point(i * 10, 0, 0);
        }
        var points = new MovePoint[15];

        Assert.Equal(5, MovePoint.GetAllInRadius(Vector3.Zero, 100f, 0f, ref points));
        Assert.Equal(2, MovePoint.GetAllInRadius(new Vector3(35, 0, 0), 5f, 0f, ref points));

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

        Assert.Equal(15, n);
        Assert.Equal(14f, points[14].Position.X);
    }

    [Fact]
    public void Destroyed_points_leave_every_query()
    {
        MovePoint keep = Point(10, 0, 0);
        MovePoint gone = Point(1, 0, 0);
        GameObject.Destroy(gone.GameObject);
        Host.StepFrames(1);

        Assert.Same(keep, MovePoint.GetNearestPoint(Vector3.Zero));
        var points = new MovePoint[15];
        Assert.Equal(1, MovePoint.GetAllInRadius(Vector3.Zero, 100f, 0f, ref points));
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
}
