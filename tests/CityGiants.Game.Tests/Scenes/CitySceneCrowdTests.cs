/*
 * Steps a built city on a headless host to see its crowd placed on the layout's walk points,
 * walking between them and fitting its pools. Two tests create a CityScene inside a registered
 * scene's builder, keep it in _scene, load that scene and step the host before counting people.
 * The pool test needs no scene, since it works from the tuning alone. Dispose loads an empty scene
 * first, so the city is unloaded while its host still lives.
 */
using System.Numerics;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Timing;
using CityGiants.Game.Core;
using CityGiants.Game.Crowd;
using CityGiants.Game.Scenes;

namespace CityGiants.Game.Tests.Scenes;

public sealed class CitySceneCrowdTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private CityScene _scene = null!;

    public void Dispose()
    {
        _host.World.Scenes.Register("crowd-city-teardown", static () => { });
        _host.LoadScene("crowd-city-teardown");
        _host.Dispose();
    }

    [Fact]
    public void People_spread_over_the_walk_network_and_walk_it()
    {
        _host.World.Scenes.Register("crowd-city", () =>
        {
            // The builder runs during LoadScene, so _scene is null until then.
            _scene = new CityScene(GameScenes.Layout);
            return _scene.Build();
        });
        _host.LoadScene("crowd-city");
        Time.TimeScale = 1f;

        Assert.Equal(GameScenes.Layout.WalkPoints.Count, MovePoint.AllPoints.Count);
        MovePoint first = _scene.MovePoints[0];
        Assert.Equal(GameScenes.Layout.WalkPoints[0].Neighbours.Count, first.NeighbourPoints.Count);

        _host.StepFixed(1);
        List<ToTargetController> people = _scene.People.GetComponent<PeopleController>()!.PeopleMovers;
        // The count is a fixed 15 plus the tuning's start number; the last test writes the same
        // sum with PeopleSpawner.START_CLUSTER.
        Assert.Equal(15 + new GameVariables().PeopleToSpawnAtStart, people.Count);
        var start = new Vector3[people.Count];
        var firstGoals = new MovePoint?[people.Count];
        // Positions and waypoints are copied out because the list grows during the walk. Comparing
        // by index afterwards relies on newcomers being added behind the people already there.
        for (int i = 0; i < people.Count; i++)
        {
            start[i] = people[i].Trans.Position;
            firstGoals[i] = people[i].LastMovePoint;
        }

        _host.StepSeconds(8f);

        // Strictly more people than at the start shows that spawning went on; the pool size is the
        // ceiling.
        Assert.True(people.Count > start.Length && people.Count <= CityPools.PEOPLE);
        // Walking from point to point: most have left their first waypoint behind for a neighbour of it.
        int movedOn = 0;
        for (int i = 0; i < start.Length; i++)
        {
            Assert.NotEqual(start[i], people[i].Trans.Position);
            if (people[i].LastMovePoint != firstGoals[i])
            {
                movedOn++;
            }
        }
        Assert.True(movedOn > start.Length / 2, $"{movedOn} of {start.Length} moved on");
        Assert.True(_scene.WalkerMover.Count <= ToTargetMinionManager.ALLOCATE_COUNT);
        Assert.NotNull(_scene.Minions.GetMinion(Vector3.One));
        Assert.NotNull(MoveTargetPool.Get()!.GetMoveTarget(new Vector3(300, 300, 0), 7f));
    }

    /// <summary>
    /// People are the start number plus 15, but at least 150: 50 gives 65 and is raised to 150, 135
    /// gives exactly 150, 136 gives 151 and 250 gives 265.
    /// </summary>
    [Theory]
    [InlineData(50, 150, 240)]
    [InlineData(135, 150, 240)]
    [InlineData(136, 151, 239)]
    [InlineData(250, 265, 125)]
    public void The_pools_are_sized_from_the_tuning_within_the_walker_slots(int atStart, int people, int minions)
    {
        var variables = new GameVariables { PeopleToSpawnAtStart = atStart };

        Assert.Equal((people, minions), (CityPools.PeopleFor(variables), CityPools.MinionsFor(variables)));
        // People and minions add up to 390 in each row, so one more person costs one minion and
        // the spare minions keep their slots.
        Assert.Equal(CityPools.WALKER_SLOTS, people + minions + CityPools.SPARE_MINIONS);
    }

    [Fact]
    public void A_start_crowd_beyond_the_usual_people_pool_is_placed_whole()
    {
        string tuning = Path.Combine(Path.GetTempPath(), $"citygiants-crowd-{Guid.NewGuid():N}.json");
        File.WriteAllText(tuning, """{ "PeopleToSpawnAtStart": 250 }""");
        // The path is static, so the finally block must clear it, or a later city load would look
        // for the deleted file.
        GameVariablesAsset.ChosenPath = tuning;
        try
        {
            _host.World.Scenes.Register("crowd-city", () =>
            {
                _scene = new CityScene(GameScenes.Layout);
                return _scene.Build();
            });
            _host.LoadScene("crowd-city");
            _host.StepFixed(1);

            Assert.Equal(PeopleSpawner.START_CLUSTER + 250, _scene.People.GetComponent<PeopleController>()!.PeopleMovers.Count);
            Assert.Empty(_host.LogSink.Messages(Engine.Diagnostics.LogLevel.Error));
        }
        finally
        {
            GameVariablesAsset.ChosenPath = null;
            File.Delete(tuning);
        }
    }
}
