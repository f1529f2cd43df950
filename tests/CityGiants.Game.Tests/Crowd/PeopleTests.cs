/*
 * Follows people through their life: taken from the pool, listed in PeopleController, sent between
 * waypoints, and eaten or released. The constructor sets up a player and four linked waypoints,
 * and Spawner adds the people object with a pool of chosen size. Stepping one frame runs the
 * placement at scene start. After that the tests mostly call SpawnTick, RetargetPass or DoEat
 * directly and check the list, the pool and EatableManager, which have to agree on who is out.
 */
using System.Globalization;
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Pooling;
using CityGiants.Engine.Rendering;
using CityGiants.Game.Core;
using CityGiants.Game.Crowd;
using CityGiants.Game.Eatables;
using CityGiants.Game.Giants;
using CityGiants.Game.Tests.Core;

namespace CityGiants.Game.Tests.Crowd;

public sealed class PeopleTests : CrowdTestScene
{
    private static readonly Template PersonTemplate = new("person", static () =>
    {
        var go = new GameObject("person") { Tag = "Eatable" };
        go.AddComponent<MeshRenderer>().Mesh = Meshes.Capsule;
        go.AddComponent<ToTargetController>();
        go.AddComponent<HumanController>();
        return go;
    });

    private readonly PlayerController _player;
    private readonly MovePoint _home;
    private readonly MovePoint[] _ring;

    public PeopleTests()
    {
        var playerGo = new GameObject("player");
        playerGo.AddComponent<GiantTransformer>();
        _player = playerGo.AddComponent<PlayerController>();
        _home = Point(5, 0, 0);
        // These stand 30, 40 and 60 from the player at the origin, all inside the ring of 20 to
        // 80, while the home point at 5 is too close for it.
        _ring = [Point(30, 0, 0), Point(0, 0, -40), Point(-60, 0, 0)];
        // The links form a chain from home through the ring points in order, so the middle ring
        // point has two neighbours and the last has one.
        MovePoint.Link(_home, _ring[0]);
        MovePoint.Link(_ring[0], _ring[1]);
        MovePoint.Link(_ring[1], _ring[2]);
    }

    private PeopleSpawner Spawner(int capacity)
    {
        var go = new GameObject("people");
        // The object stays switched off until the pool and timings are set, so that nothing run on
        // activation finds them missing.
        go.SetActive(false);
        go.AddComponent<PeopleController>();
        PeopleSpawner spawner = go.AddComponent<PeopleSpawner>();
        spawner.Pool = new Pool(PersonTemplate, capacity);
        // A long interval and a count of zero keep ordinary ticks from adding people, so a test
        // sees only the placement at start and the ticks it asks for.
        spawner.SpawnTime = 1000f;
        spawner.SpawnCount = 0f;
        go.SetActive(true);
        return spawner;
    }

    private static PeopleController People(PeopleSpawner spawner) => spawner.GetComponent<PeopleController>()!;

    /// <summary>
    /// Feeds the player until its level is at least the one asked for, and does nothing if it is
    /// already there.
    /// </summary>
    private void LevelUpPlayerTo(int level)
    {
        while (_player.Stats.Level < level)
        {
            _player.Stats.Feed(10_000);
        }
    }

    [Fact]
    public void Scene_start_with_a_pool_of_ten_fills_only_the_cluster_at_the_nearest_waypoint()
    {
        // Ten is fewer than the 15 people of the starting cluster, so the pool runs dry before any
        // ring waypoint gets a person.
        PeopleSpawner spawner = Spawner(10);

        Host.StepFrames(1);

        List<ToTargetController> people = People(spawner).PeopleMovers;
        Assert.Equal(10, people.Count);
        foreach (ToTargetController h in people)
        {
            Vector3 offset = h.Trans.Position - _home.Position;
            Assert.InRange(offset.X, -7f, 7f);
            // The cluster is centred 20 along z from the waypoint with a spread of 7 each way,
            // which gives 13 to 27.
            Assert.InRange(offset.Z, 13f, 27f);
            Assert.Same(_home, h.LastMovePoint);
            Assert.Equal(new MinionData(3f, false, 0f, false), h.Data);
        }
    }

    [Fact]
    public void Scene_start_places_the_rest_on_ring_waypoints_until_the_count_is_reached()
    {
        PeopleSpawner spawner = Spawner(100);

        Host.StepFrames(1);

        List<ToTargetController> people = People(spawner).PeopleMovers;
        // 15 people stand in the cluster and the rest come from the default game variables. The
        // pool must be large enough for both, or the count falls short.
        Assert.Equal(15 + new GameVariables().PeopleToSpawnAtStart, people.Count);
        // The list keeps spawn order, so the first 15 entries are the cluster and are skipped
        // here.
        for (int i = 15; i < people.Count; i++)
        {
            MovePoint point = people[i].LastMovePoint!;
            // The ring is 20 to 80 around the player: the point at 60 qualifies, the one at 5 does not.
            Assert.Contains(point, _ring);
            Vector3 offset = people[i].Trans.Position - point.Position;
            Assert.True(MathF.Abs(offset.X) <= 7f && MathF.Abs(offset.Z) <= 7f && offset.Y == 0f);
        }
        // Being placed also registers a person as eatable, whichever way it was placed.
        Assert.All(people, h => Assert.NotNull(EatableManager.Get().GetEntity(h.GO)));
    }

    [Theory]
    [InlineData(2.5f, 3)]
    [InlineData(1f, 1)]
    [InlineData(0f, 0)]
    public void A_spawn_tick_spawns_the_count_rounded_up(float spawnCount, int expected)
    {
        PeopleSpawner spawner = Spawner(100);
        Host.StepFrames(1);
        int before = People(spawner).PeopleMovers.Count;
        // Set only after the start frame, and equal to the delta passed below, so that the single
        // call makes exactly one tick.
        spawner.SpawnTime = 0.02f;
        spawner.SpawnCount = spawnCount;

        spawner.SpawnTick(0.02f);

        Assert.Equal(before + expected, People(spawner).PeopleMovers.Count);
    }

    [Theory]
    // 0.026: the time left over carries, so ticks come at steps 2, 3, 4 and 6.
    [InlineData(0.026f, 4)]
    // Shorter than a step: still one tick per step.
    [InlineData(0.005f, 6)]
    public void Spawn_ticks_carry_left_over_time_and_run_at_most_once_per_step(float spawnTime, int expectedTicks)
    {
        PeopleSpawner spawner = Spawner(100);
        Host.StepFrames(1);
        int before = People(spawner).PeopleMovers.Count;
        spawner.SpawnTime = spawnTime;
        // With one person per tick, the growth of the list equals the number of ticks.
        spawner.SpawnCount = 1f;

        // With 0.026 the gathered time runs 0.02, 0.04 (tick, 0.014 left), 0.034 (tick, 0.008
        // left), 0.028 (tick, 0.002 left), 0.022, 0.042 (tick): four ticks in six steps.
        for (int i = 0; i < 6; i++)
        {
            spawner.SpawnTick(0.02f);
        }

        Assert.Equal(before + expectedTicks, People(spawner).PeopleMovers.Count);
    }

    /// <summary>
    /// The limit of 80 is exclusive, so a person at exactly 80 stays put. From level 5 on nobody is
    /// pulled, however far away.
    /// </summary>
    [Theory]
    [InlineData(4, 80.5f, true)]
    [InlineData(4, 80f, false)]
    [InlineData(5, 200f, false)]
    public void Far_people_are_pulled_into_the_ring_only_while_the_player_is_small(int level, float distance, bool pulled)
    {
        PeopleSpawner spawner = Spawner(1);
        Host.StepFrames(1);
        LevelUpPlayerTo(level);
        ToTargetController h = People(spawner).PeopleMovers[0];
        var far = new Vector3(0, 0, distance);
        h.Trans.Position = far;
        // With a target 50 units off, the person neither lacks a target nor is close to it, which
        // leaves its distance from the player as the reason to act.
        h.SetTargetPoint(Target(far + Vector3.UnitX * 50f), 0f);

        People(spawner).RetargetPass();

        float fromPlayer = Vector3.Distance(_player.Transform.Position, h.Trans.Position);
        if (pulled)
        {
            // The range allows for a spot 20 to 70 from the player, shifted by up to 4 on both x
            // and z. The longest such shift is the diagonal, 4 * sqrt(2), about 5.66, giving
            // roughly 14.3 to 75.7.
            Assert.InRange(fromPlayer, 20f - 4f * MathF.Sqrt(2f), 70f + 4f * MathF.Sqrt(2f));
            // Its target was dropped, so it was sent to the waypoint nearest its new place.
            Assert.Contains(h.LastMovePoint, _ring);
        }
        else
        {
            Assert.Equal(far, h.Trans.Position);
        }
    }

    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5.0f, false)]
    public void People_near_their_waypoint_are_sent_to_one_of_its_neighbours(float distance, bool sentOn)
    {
        PeopleSpawner spawner = Spawner(1);
        Host.StepFrames(1);
        ToTargetController h = People(spawner).PeopleMovers[0];
        // This waypoint has two neighbours and is not its own, so being sent on always changes the
        // last waypoint.
        h.SetTargetMovePoint(_ring[1]);
        // The person ends up about 40 from the player, well short of 80, so the rule for far
        // people does not interfere.
        h.Trans.Position = _ring[1].Position + new Vector3(distance, 0, 0);

        People(spawner).RetargetPass();

        if (sentOn)
        {
            Assert.Contains(h.LastMovePoint, _ring[1].NeighbourPoints);
        }
        else
        {
            Assert.Same(_ring[1], h.LastMovePoint);
        }
    }

    [Fact]
    public void A_person_back_from_the_pool_keeps_its_old_waypoint_and_one_without_a_target_gets_the_nearest()
    {
        int placedAtStart = 15 + new GameVariables().PeopleToSpawnAtStart;
        // One more than the start uses, so a single person that has never been out remains in the
        // pool.
        PeopleSpawner spawner = Spawner(placedAtStart + 1);
        Host.StepFrames(1);
        ToTargetController walker = People(spawner).PeopleMovers[0];
        walker.SetTargetMovePoint(_ring[2]);
        // Ten units from its waypoint is beyond the 5 that would send it on to a neighbour.
        walker.Trans.Position = _ring[2].Position + new Vector3(0, 0, 10);
        spawner.ReleaseHuman(walker);

        // The pool hands back the person released last before one that was never out, as the check
        // on walker below confirms.
        ToTargetController again = spawner.GetHuman()!;
        ToTargetController fresh = spawner.GetHuman()!;
        fresh.Trans.Position = _ring[0].Position + new Vector3(0, 0, 8);
        Assert.Null(fresh.MoveTarget);
        People(spawner).RetargetPass();

        Assert.Same(walker, again);
        Assert.Same(_ring[2], again.LastMovePoint);
        Assert.Same(_ring[0], fresh.LastMovePoint);
        // Both free people were taken above, so the pool is spent and gives null.
        Assert.Null(spawner.GetHuman());
    }

    [Theory]
    // People listed (by number, one listed twice in some), the one taken off, the list left.
    [InlineData("0 1 2 3", 2, "0 1 3")]
    [InlineData("0 1 2 3", 0, "1 2 3")]
    [InlineData("0 1 2 3", 3, "0 1 2")]
    [InlineData("0 1 0 2", 0, "1 0 2")]
    [InlineData("0 1 2", 5, "0 1 2")]
    public void Taking_a_person_off_the_list_removes_its_first_listing_and_keeps_the_order(string listed, int taken, string left)
    {
        PeopleController people = new GameObject("people list").AddComponent<PeopleController>();
        var walkers = new ToTargetController[6];
        for (int i = 0; i < walkers.Length; i++)
        {
            walkers[i] = new GameObject("walker " + i).AddComponent<ToTargetController>();
        }
        foreach (string n in listed.Split(' '))
        {
            // Calling OnSpawn directly lets a walker be listed twice, which the fourth row needs.
            people.OnSpawn(walkers[int.Parse(n, CultureInfo.InvariantCulture)]);
        }

        // In the last row walker 5 was never listed, so the list must stay as it is.
        people.OnDespawn(walkers[taken]);

        // The number is read back from the last character of the name, which works only while
        // there are fewer than eleven walkers.
        Assert.Equal(left, string.Join(' ', people.PeopleMovers.Select(w => w.GO.Name[^1..])));
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(29f, false)]
    public void The_far_despawn_check_releases_a_person_at_or_beyond_its_radius_once(float distance, bool released)
    {
        PeopleSpawner spawner = Spawner(1);
        Host.StepFrames(1);
        ToTargetController person = People(spawner).PeopleMovers[0];
        person.Trans.Position = new Vector3(distance, 0, 0);
        person.SetTargetPoint(null, 0f);
        // Marked as destroyed and without a target, the person is not walked by the mover, so its
        // distance stays exactly as set.
        person.SetData(new MinionData(0f, true, 0f, false));
        // Cooldown 0.5 plus a spread of up to 3 makes 3.5 seconds, or 175 steps of 0.02. The test
        // runs one step more.
        person.GetComponent<HumanController>()!.SetDespawnInFarRadius(0.5f, 30f);

        // Cooldown plus at most 3 seconds of spread.
        Host.StepFixed(176);

        Assert.Equal(released, !person.GO.ActiveSelf);
        Assert.Equal(released ? 0 : 1, People(spawner).PeopleMovers.Count);
    }

    [Fact]
    public void A_far_person_with_no_ring_waypoint_to_go_to_goes_back_to_the_pool()
    {
        PeopleSpawner spawner = Spawner(2);
        Host.StepFrames(1);
        List<ToTargetController> people = People(spawner).PeopleMovers;
        // Kept before the pass, because removing the far person shifts the list.
        ToTargetController near = people[1];
        people[0].Trans.Position = new Vector3(0, 0, 500);
        foreach (MovePoint p in _ring)
        {
            // Only the home point is left, 5 from the player and so inside the ring's inner radius
            // of 20.
            GameObject.Destroy(p.GameObject);
        }
        // The destroyed points leave the lookups by the end of this frame, before the pass asks
        // for a ring waypoint.
        Host.StepFrames(1);

        People(spawner).RetargetPass();

        Assert.Same(near, Assert.Single(people));
        Assert.Equal(1, spawner.Pool.CountFree);
    }

    [Fact]
    public void Eating_a_person_feeds_the_giant_and_leaves_a_minion_in_its_place()
    {
        PeopleSpawner spawner = Spawner(1);
        var poolsGo = new GameObject("pools");
        poolsGo.SetActive(false);
        PoolsManager pools = poolsGo.AddComponent<PoolsManager>();
        pools.MinionsPool = new Pool(new Template("minion", static () =>
        {
            var go = new GameObject("minion");
            go.AddComponent<MeshRenderer>().Mesh = Meshes.Capsule;
            go.AddComponent<ToTargetController>();
            return go;
        }), 4);
        poolsGo.SetActive(true);
        Host.StepFrames(1);
        ToTargetController person = People(spawner).PeopleMovers[0];
        HumanController human = person.GetComponent<HumanController>()!;
        // Read before the person is eaten, as the minion must appear at this spot.
        Vector3 where = person.Trans.Position;
        // Listening starts after the scene is set up, so that only the eating is heard.
        using var heard = new HeardRoundEvents();

        bool eaten = human.DoEat(_player, _player.Stats.Level, _player.Stats.FeedPoints, _player.Transform.Position);

        Assert.True(eaten);
        Assert.Equal(["player ate a person"], heard.Lines);
        Assert.Equal(1, _player.Stats.XP);
        Assert.Equal(-1f, _player.Stats.SudenlyEaten);
        // The eaten person must be gone from everywhere at once: the list, the scene, the pool's
        // count of those out, and the eatables. A leftover in one of them could let it be eaten or
        // steered again.
        Assert.Empty(People(spawner).PeopleMovers);
        Assert.False(person.GO.ActiveSelf);
        Assert.False(spawner.Pool.IsOut(person.GO));
        Assert.Null(EatableManager.Get().GetEntity(person.GO));
        ToTargetController minion = Assert.Single(_player.giantTransformer!.Minions);
        Assert.Equal(where, minion.Trans.Position);
        Assert.Equal(_player.Stats.Color, minion.Tint);
        // The minion's tint is set at once, but its renderer's colour and its target are checked
        // only after a frame.
        Host.StepFrames(1);
        Assert.Equal(_player.Stats.Color, BaseColor(minion.GO));
        Assert.NotNull(minion.MoveTarget);
    }

    [Fact]
    public void A_person_on_eat_cooldown_is_not_eaten()
    {
        PeopleSpawner spawner = Spawner(1);
        Host.StepFrames(1);
        ToTargetController person = People(spawner).PeopleMovers[0];
        HumanController human = person.GetComponent<HumanController>()!;
        human.SetEatCooldown(5f);
        using var heard = new HeardRoundEvents();

        Assert.False(human.CanEat());
        // A refused eat must have no side effects: no event, no experience, and the person stays
        // listed.
        Assert.False(human.DoEat(_player, 1, 1, Vector3.Zero));
        Assert.Empty(heard.Lines);
        Assert.Equal(0, _player.Stats.XP);
        Assert.Same(person, Assert.Single(People(spawner).PeopleMovers));
    }

    [Fact]
    public void A_person_registers_once_though_the_pool_also_announces_its_first_spawn()
    {
        PeopleSpawner spawner = Spawner(1);
        Host.StepFrames(1);
        GameObject person = People(spawner).PeopleMovers[0].GO;
        HumanController human = person.GetComponent<HumanController>()!;

        Assert.Same(human, EatableManager.Get().GetEntity(person));
        Assert.Equal(HumanController.PeopleColor, BaseColor(person));
        Assert.Equal(IEatableEntity.EATABLE_TYPE.PEOPLE, human.GetEatableType());
        Assert.False(((IEatableEntity)human).IsDestroyed);
        // A person does not offer its transform through this method, so code handling eatables in
        // general cannot rely on it.
        Assert.Throws<NotImplementedException>(() => human.GetTransform());
    }

    [Fact]
    public void People_woken_one_after_another_each_take_the_grey_tint_and_keep_only_their_own_overrides()
    {
        // Every other copy comes with a see-through override of its own; the tint must neither drop
        // it nor carry it over to the next person who wakes.
        int made = 0;
        var template = new Template("person", () =>
        {
            GameObject go = PersonTemplate.Create();
            // The counter runs across calls, so the second and fourth copies get an opacity of
            // their own.
            if (made++ % 2 == 1)
            {
                var own = new MaterialPropertyBlock();
                own.SetFloat(ShaderProperty.Opacity, 0.5f);
                go.GetComponent<Renderer>()!.SetPropertyBlock(own);
            }
            return go;
        });
        PeopleSpawner spawner = Spawner(1);
        // No frame has been stepped yet, so the placement at start has taken nobody and all four
        // copies come from the calls below.
        spawner.Pool = new Pool(template, 4);
        var woken = new List<GameObject>();
        for (int i = 0; i < 4; i++)
        {
            woken.Add(spawner.GetHuman()!.GO);
        }

        for (int i = 0; i < woken.Count; i++)
        {
            var block = new MaterialPropertyBlock();
            woken[i].GetComponent<Renderer>()!.GetPropertyBlock(block);
            Assert.Equal(HumanController.PeopleColor, block.GetColor(ShaderProperty.BaseColor));
            // Copies without an override must report none, and the value read is then 0. This
            // relies on the pool handing people out in the order they were made.
            Assert.Equal(i % 2 == 1, block.TryGetFloat(ShaderProperty.Opacity, out float opacity));
            Assert.Equal(i % 2 == 1 ? 0.5f : 0f, opacity);
        }
    }

    private static int EatableCount() => EatableManager.Get().Count;

    /// <summary>
    /// Reads the colour from the renderer's property block, so it sees the override and not the
    /// colour of the material.
    /// </summary>
    private static Engine.Maths.Color BaseColor(GameObject go)
    {
        var block = new MaterialPropertyBlock();
        go.GetComponent<Renderer>()!.GetPropertyBlock(block);
        return block.GetColor(ShaderProperty.BaseColor);
    }
}
