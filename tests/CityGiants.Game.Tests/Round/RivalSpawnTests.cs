/*
 * Checks where the round manager puts the rivals, how many it makes and which minions they start
 * with. Each test lays walk points with Point(x, z), sets GiantsCount and calls GameStartNoTimer,
 * which has spawned everything by the time it returns. Rivals share points when there are more of
 * them than places, so Places reduces them to the set of positions in use.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Timing;
using CityGiants.Game.Crowd;
using CityGiants.Game.Giants;

using CityGiants.Game.Tests.Core;

namespace CityGiants.Game.Tests.Round;

public sealed class RivalSpawnTests : RoundTestScene
{
    /// <summary>
    /// Vector3 equality is exact, which works because a rival stands precisely on its walk point.
    /// Using a set also makes the comparison independent of spawn order and of how many rivals
    /// share a point.
    /// </summary>
    private static HashSet<Vector3> Places(IReadOnlyList<GiantController> giants)
    {
        var places = new HashSet<Vector3>();
        foreach (GiantController giant in giants)
        {
            places.Add(giant.Transform.Position);
        }
        return places;
    }

    [Fact]
    public void Rivals_appear_unrotated_on_walk_points_in_the_ring_and_join_the_registry()
    {
        // The four points lie 10, 20, 90 and 91 from the origin. Only 20 and 90 are used, so the
        // ring includes both its limits.
        Point(10f, 0f);
        Point(0f, 20f);
        Point(0f, -90f);
        Point(91f, 0f);
        Variables.GiantsCount = 12;
        // The player is turned so that an identity rotation on the rivals shows they do not take
        // over the player's.
        Player.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);

        Manager.GameStartNoTimer();

        Assert.Equal(1f, Time.TimeScale);
        Assert.Contains("game started", Host.LogSink.Messages(LogLevel.Debug));
        Assert.Equal(12, Manager.GiantControllers.Count);
        Assert.Equal(new HashSet<Vector3> { new(0f, 0f, 20f), new(0f, 0f, -90f) }, Places(Manager.GiantControllers));
        List<IEatableEntity> giants = EatableManager.Get().GetGiants();
        foreach (GiantController rival in Manager.GiantControllers)
        {
            Assert.Equal(Quaternion.Identity, rival.Transform.Rotation);
            Assert.Contains(rival, giants);
        }
    }

    [Fact]
    public void Only_the_first_fifteen_ring_points_are_candidates()
    {
        // The points run from x = 30 to 49, all inside the ring, so the first fifteen end at x =
        // 44. With 80 rivals for fifteen places, every candidate can be expected to be taken, as
        // the exact count below needs.
        for (int i = 0; i < 20; i++)
        {
            Point(30f + i, 0f);
        }
        Variables.GiantsCount = 80;

        Manager.GameStartNoTimer();

        HashSet<Vector3> places = Places(Manager.GiantControllers);
        Assert.Equal(15, places.Count);
        Assert.All(places, p => Assert.True(p.X < 45f));
    }

    [Fact]
    public void Starting_minions_follow_the_shrinking_draw_and_feed_their_giant()
    {
        Point(50f, 0f);
        // The batch mover moves at most 400 walkers; 100 giants stay well below that.
        MinionPool(1000);
        Variables.GiantsCount = 100;

        Manager.GameStartNoTimer();

        // The figures below fit a limit drawn anew from 0 to 14 before each minion. The first then
        // comes with chance 14/15, the second with 14/15 × 13/15 ≈ 0.81, the third with about
        // 0.65, and these chances add up to about 3.55.
        int total = 0, none = 0;
        foreach (GiantController rival in Manager.GiantControllers)
        {
            int m = rival.giantTransformer!.Minions.Count;
            Assert.InRange(m, 0, 14);
            // Each starting minion is one meal of one feed point.
            Assert.Equal(m, rival.Stats.XP);
            // This counter goes down by one for each starting minion, while XP goes up by one.
            Assert.Equal(-m, rival.Stats.SudenlyEaten);
            foreach (ToTargetController minion in rival.giantTransformer.Minions)
            {
                Assert.Equal(rival.Transform.Position, minion.Trans.Position);
            }
            total += m;
            none += m == 0 ? 1 : 0;
        }
        // Mean ≈ 3.55 and P(0) = 1/15 for the shrinking draw; a uniform count over 0..14 would average 7.
        Assert.InRange(total / 100f, 2.9f, 4.2f);
        Assert.InRange(none, 1, 15);
    }

    [Fact]
    public void An_exhausted_minion_pool_ends_one_giants_minions_but_not_the_spawning()
    {
        Point(50f, 0f);
        MinionPool(3);
        Variables.GiantsCount = 20;

        Manager.GameStartNoTimer();

        Assert.Equal(20, Manager.GiantControllers.Count);
        int total = 0;
        foreach (GiantController rival in Manager.GiantControllers)
        {
            total += rival.giantTransformer!.Minions.Count;
        }
        // Three minions for twenty giants: the pool is used to the last one, and the giants after
        // that still spawn, without minions.
        Assert.Equal(3, total);
    }

    [Fact]
    public void A_template_without_a_giant_controller_stops_the_spawning_and_leaves_no_copy()
    {
        Point(50f, 0f);
        Manager.giantTemplate = new Template("prop", static () => new GameObject("prop"));

        Manager.GameStartNoTimer();
        // The copy is destroyed during the start, and the frame lets that take effect before the
        // search by name.
        Host.StepFrames(1);

        Assert.Empty(Manager.GiantControllers);
        Assert.Null(GameObject.Find("prop"));
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Each row gives the x of the walk points, the x of the places expected to be used and a piece
    /// of the warning. Points beyond the ring win over points inside its inner limit: in the first
    /// row 5 is the nearest of all and still unused, while 100 to 114 take the rivals and 500 comes
    /// sixteenth.
    /// </summary>
    public static TheoryData<float[], float[], string> FallbackCases => new()
    {
        // Sixteen points beyond the ring: the fifteen nearest take the rivals, the far one does not.
        { [5f, 100f, 101f, 102f, 103f, 104f, 105f, 106f, 107f, 108f, 109f, 110f, 111f, 112f, 113f, 114f, 500f],
          [100f, 101f, 102f, 103f, 104f, 105f, 106f, 107f, 108f, 109f, 110f, 111f, 112f, 113f, 114f], "farther out" },
        // Every point is near the player: the rivals go there.
        { [5f, 10f], [5f, 10f], "within 20" },
    };

    [Theory]
    [MemberData(nameof(FallbackCases))]
    public void With_no_point_in_the_ring_rivals_go_to_the_nearest_points_outside_it_and_it_is_logged(float[] points, float[] expected, string logged)
    {
        foreach (float x in points)
        {
            Point(x, 0f);
        }
        Variables.GiantsCount = 200;

        Manager.GameStartNoTimer();

        Assert.Equal(200, Manager.GiantControllers.Count);
        var allowed = new HashSet<Vector3>();
        foreach (float x in expected)
        {
            allowed.Add(new Vector3(x, 0f, 0f));
        }
        Assert.Equal(allowed, Places(Manager.GiantControllers));
        // One warning for the whole spawn, not one for each of the 200 rivals.
        Assert.Equal(1, Host.LogSink.Count(LogLevel.Warning, logged));
    }

    [Fact]
    public void A_city_without_walk_points_gets_no_rivals_and_the_round_still_runs()
    {
        Variables.GiantsCount = 5;

        Manager.GameStartNoTimer();

        Assert.Empty(Manager.GiantControllers);
        Assert.Equal(1f, Time.TimeScale);
        // Five rivals were asked for; the missing points cost one warning and no exception, and
        // time runs as in any started round.
        Assert.Equal(1, Host.LogSink.Count(LogLevel.Warning, "no walk points"));
    }
}
