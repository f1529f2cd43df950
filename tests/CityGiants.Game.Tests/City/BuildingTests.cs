/*
 * Checks the life of a building: hits, collapse, the effects and people it lets out, respawn, and
 * the static lookups that find buildings by place, distance or collider. The scene base supplies
 * the host and MakeBuilding, and each test then hits buildings and steps frames or fixed steps to
 * let time pass. Lookup results are compared with hand-picked buildings or with plain scans, where
 * registration order decides ties. A building here has 3 health, so a hit of 4 is the usual way to
 * fell it at once.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Pooling;
using CityGiants.Engine.Rendering;
using CityGiants.Game.City;
using CityGiants.Game.Crowd;
using CityGiants.Game.Eatables;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Tests.City;

public sealed class BuildingTests : CityTestScene
{
    /// <summary>
    /// A hit returns true only if it took effect: the fourth hit of 1 finds the building fallen and
    /// returns false, as does a hit of 0. A hit of 4 goes past zero health and still collapses it
    /// just once.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 1, 1 }, new[] { true, true, true, false }, new[] { false, false, true, true })]
    [InlineData(new[] { 0 }, new[] { false }, new[] { false })]
    [InlineData(new[] { 4, 1 }, new[] { true, false }, new[] { true, true })]
    public void Hits_register_and_collapse_at_zero_health(int[] hits, bool[] registered, bool[] collapsedAfter)
    {
        Building b = MakeBuilding(new Vector3(10f, 0f, 10f));
        for (int i = 0; i < hits.Length; i++)
        {
            Assert.Equal(registered[i], b.TakeDamage(Vector3.Zero, hits[i]));
            Assert.Equal(collapsedAfter[i], b.IsCollapsed);
        }
    }

    [Fact]
    public void A_zero_hit_leaves_health_and_pose_alone()
    {
        Building b = MakeBuilding(new Vector3(10f, 0f, 10f));
        Assert.False(b.TakeDamage(Vector3.Zero, 0));
        // A few frames pass so that any shake set off by the hit would show in the position.
        Host.StepFrames(5);
        Assert.Equal(Building.BUILDINGS_HEALTH, b.Health);
        Assert.Equal(new Vector3(10f, 0f, 10f), b.Transform.Position);
    }

    [Fact]
    public void Point_lookup_takes_the_first_registered_standing_building()
    {
        Building first = MakeBuilding(new Vector3(0f, 0f, 0f), new Vector3(6f, 10f, 6f));
        Building second = MakeBuilding(new Vector3(1f, 0f, 1f), new Vector3(6f, 10f, 6f));
        // The point lies in both footprints, so only the order of registration can decide between
        // them.
        var inBoth = new Vector3(1f, 2f, 1f);
        Assert.Same(first, Building.GetBuildingByPos(inBoth));
        first.TakeDamage(Vector3.Zero, 4);
        Assert.Same(second, Building.GetBuildingByPos(inBoth));
        Assert.Null(Building.GetBuildingByPos(new Vector3(50f, 2f, 50f)));
    }

    [Fact]
    public void Nearest_lookup_breaks_ties_by_registration_and_skips_the_fallen()
    {
        Assert.Null(Building.GetNearestBuilding(Vector3.Zero));
        Building east = MakeBuilding(new Vector3(10f, 0f, 0f));
        Building west = MakeBuilding(new Vector3(-10f, 0f, 0f));
        Assert.Same(east, Building.GetNearestBuilding(Vector3.Zero));
        east.TakeDamage(Vector3.Zero, 4);
        Assert.Same(west, Building.GetNearestBuilding(Vector3.Zero));
        west.TakeDamage(Vector3.Zero, 4);
        Assert.Null(Building.GetNearestBuilding(Vector3.Zero));
        // The collider lookup, unlike the other two, still finds a fallen building.
        Assert.Same(east, Building.GetBuildingByCollider(east._collider));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Nearest_lookup_picks_what_a_full_distance_scan_picks(int seed)
    {
        // Whole-number places make many equal distances (3-4-5 and mirrored spots), so ties are common.
        var random = new Random(seed);
        var buildings = new List<Building>();
        for (int i = 0; i < 40; i++)
        {
            Building b = MakeBuilding(new Vector3(random.Next(-12, 13), 0f, random.Next(-12, 13)));
            if (random.Next(5) == 0)
            {
                b.TakeDamage(Vector3.Zero, 4);
            }
            buildings.Add(b);
        }
        for (int k = 0; k < 200; k++)
        {
            var at = new Vector3(random.Next(-15, 16) * 0.5f, 0f, random.Next(-15, 16) * 0.5f);
            Building? expected = null;
            float best = float.MaxValue;
            foreach (Building b in buildings)
            {
                float d = Vector3.Distance(b.Transform.Position, at);
                // The strict comparison keeps the earlier building when distances are equal, which
                // is the tie rule the lookup must follow.
                if (b.HasHealth() && d < best)
                {
                    best = d;
                    expected = b;
                }
            }
            Assert.Same(expected, Building.GetNearestBuilding(at));
        }
    }

    [Theory]
    // seed, spread of the buildings, spread of the lookups (wider: points off the grid on every side)
    [InlineData(4, 300, 420)]
    [InlineData(5, 40, 200)]
    [InlineData(6, 1000, 1000)]
    public void The_grid_lookups_agree_with_the_scans_over_a_spread_city_as_buildings_come_and_go(int seed, int spread, int reach)
    {
        // Places on a 16-unit lattice: cell edges, equal distances and shared spots are common.
        var random = new Random(seed);
        var buildings = new List<Building>();
        // Each call adds to the city already there, and the seed fixes the whole sequence. Adding
        // or moving a random call changes every building and lookup after it.
        void Build(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // The whole-number division comes first and cuts towards zero, which puts places
                // on the lattice: 300 / 16 gives 18, so the farthest is 288.
                var at = new Vector3(random.Next(-spread, spread + 1) / 16 * 16f, 0f, random.Next(-spread, spread + 1) / 16 * 16f);
                // Footprints from a sliver to wider than a grid cell, so a building may sit in many cells.
                var size = new Vector3(random.Next(1, 40) * 2f, 10f, random.Next(1, 40) * 2f);
                Building b = MakeBuilding(at, size);
                if (random.Next(4) == 0)
                {
                    // Damage runs from 1 to 4: 1 and 2 leave a hurt building standing, which must
                    // still be found, while 3 and 4 fell it.
                    b.TakeDamage(Vector3.Zero, random.Next(1, 5));
                }
                buildings.Add(b);
            }
        }
        void Compare()
        {
            for (int k = 0; k < 150; k++)
            {
                // The reach counts half units: 200 gives lookups from -100 to 100, well past
                // buildings that stand at most 32 out.
                var at = new Vector3(random.Next(-reach, reach + 1) * 0.5f, random.Next(3) * 2f, random.Next(-reach, reach + 1) * 0.5f);
                Assert.Same(BuildingScan.Nearest(at), Building.GetNearestBuilding(at));
                // Half-unit steps land on footprint edges, which count as inside; heights above the roofs find nothing.
                var inside = new Vector3(at.X, random.Next(-1, 13), at.Z);
                Assert.Same(BuildingScan.ByPos(inside), Building.GetBuildingByPos(inside));
            }
        }

        Build(60);
        Compare();
        // Later buildings join the grid, and one that leaves takes its row with it.
        Build(30);
        Compare();
        // The first registered building goes, so every later one moves up in the order that
        // settles ties. The frame step lets the removal happen before the comparison.
        GameObject.Destroy(buildings[0].GameObject);
        Host.StepFrames(1);
        Compare();
        // Distance has no limit: a point far beyond the city still finds a building.
        Assert.NotNull(Building.GetNearestBuilding(new Vector3(5000f, 0f, -5000f)));
    }

    [Fact]
    public void A_scene_load_empties_the_building_tables()
    {
        Building standing = MakeBuilding(new Vector3(0f, 0f, 0f));
        MakeBuilding(new Vector3(20f, 0f, 0f)).TakeDamage(Vector3.Zero, 4);
        // Taken before the load, so that the old collider can be looked up afterwards. The tables
        // are static and would otherwise carry buildings into the next scene.
        var collider = standing._collider;
        Host.World.Scenes.Register("next", static () => { });

        Host.LoadScene("next");

        Assert.Empty(Building.All);
        Assert.Null(Building.GetBuildingByCollider(collider));
        Assert.Null(Building.GetNearestBuilding(Vector3.Zero));
        Assert.Null(Building.GetBuildingByPos(new Vector3(0f, 2f, 0f)));
    }

    [Fact]
    public void Opacity_tints_every_slot_and_is_ignored_once_collapsed()
    {
        Building b = MakeBuilding(new Vector3(10f, 0f, 10f));
        b.SetOpacity(0.4f);
        Renderer r = b.GetComponent<Renderer>()!;
        var block = new MaterialPropertyBlock();
        for (int slot = 0; slot < 2; slot++)
        {
            // Cleared for each slot, so the second cannot pass on values read from the first.
            block.Clear();
            r.GetPropertyBlock(block, slot);
            Color c = block.GetColor(ShaderProperty.AlbedoColor);
            Assert.Equal(0.46f, c.R, 4);
            Assert.Equal(1f, c.G, 4);
            Assert.Equal(1f, c.B, 4);
            // The alpha is not quite the opacity asked for, and four decimals are enough to tell
            // 0.4006 from 0.4.
            Assert.Equal(0.4006f, c.A, 4);
        }
        Assert.True(r.IsSeeThrough);
        b.TakeDamage(Vector3.Zero, 4);
        // The collapse itself ends the see-through state, and the later call must not bring it
        // back.
        Assert.False(r.IsSeeThrough);
        b.SetOpacity(0.4f);
        Assert.False(r.IsSeeThrough);
    }

    [Fact]
    public void Collapse_disables_collider_and_obstacle_and_rises_away()
    {
        Building b = MakeBuilding(new Vector3(10f, 0f, 0f));
        b.TakeDamage(new Vector3(0f, 0f, 0f), 4);
        // Both are off straight after the hit, before any step has run.
        Assert.False(b._collider!.Enabled);
        Assert.False(b.obstacle!.Enabled);
        // At 0.02 seconds a step this is 4 seconds. The hit comes from x 0 and the building stands
        // at 10, so moving away means a growing x.
        Host.StepFixed(200);
        Vector3 p = b.Transform.Position;
        Assert.InRange(p.Y, 195f, 205f);
        Assert.True(p.X > 10f, "drifts away from the striker");
    }

    [Fact]
    public void Respawn_waits_for_a_ten_second_mark_with_the_player_more_than_forty_away()
    {
        PlayerController player = MakeGiant<PlayerController>(new Vector3(10f, 0f, 30f));
        Building b = MakeBuilding(new Vector3(10f, 0f, 0f));
        b.TakeDamage(Vector3.Zero, 4);
        // The player stands 30 away while the marks at 10, 20 and 30 seconds pass, so none of them
        // brings the building back.
        Host.StepFixed(1500);
        Assert.True(b.IsCollapsed, "player within 40 for 30 s");
        player.Transform.Position = new Vector3(10f, 0f, 41f);
        // Moving to 41 away is not enough by itself. Steps 1501 to 1999 change nothing, and step
        // 2000 is the mark at 40 seconds.
        Host.StepFixed(499);
        Assert.True(b.IsCollapsed, "waits for the next mark");
        Host.StepFixed(1);
        Assert.False(b.IsCollapsed);
        // The rise and drift of the collapse are undone exactly, along with health, collider and
        // obstacle.
        Assert.Equal(new Vector3(10f, 0f, 0f), b.Transform.Position);
        Assert.Equal(Building.BUILDINGS_HEALTH, b.Health);
        Assert.True(b._collider!.Enabled);
        Assert.True(b.obstacle!.Enabled);
        // Standing again for both lookups.
        Assert.Same(b, Building.GetNearestBuilding(new Vector3(10f, 0f, 41f)));
        Assert.Same(b, Building.GetBuildingByPos(new Vector3(10f, 2f, 0f)));
    }

    [Fact]
    public void Lookups_follow_hits_and_buildings_leaving_from_the_middle_of_the_list()
    {
        Building a = MakeBuilding(new Vector3(0f, 0f, 0f), new Vector3(6f, 10f, 6f));
        Building b = MakeBuilding(new Vector3(1f, 0f, 0f), new Vector3(6f, 10f, 6f));
        Building c = MakeBuilding(new Vector3(2f, 0f, 0f), new Vector3(6f, 10f, 6f));
        // At x 1 the point lies inside all three footprints, which run from -3 to 3, -2 to 4 and
        // -1 to 5.
        var inAll = new Vector3(1f, 2f, 0f);
        GameObject.Destroy(b.GameObject);
        Host.StepFrames(1);
        // The remaining buildings must keep their order, since the point lookup depends on it.
        Assert.Equal([a, c], Building.All);

        // Two of 3 health are gone but the building stands, so both lookups still give it. The
        // next hit of 1 fells it and they pass to c.
        a.TakeDamage(Vector3.Zero, 2);
        Assert.Same(a, Building.GetBuildingByPos(inAll));
        Assert.Same(a, Building.GetNearestBuilding(Vector3.Zero));
        a.TakeDamage(Vector3.Zero, 1);
        Assert.Same(c, Building.GetBuildingByPos(inAll));
        Assert.Same(c, Building.GetNearestBuilding(Vector3.Zero));
        c.TakeDamage(Vector3.Zero, 3);
        Assert.Null(Building.GetBuildingByPos(inAll));
        Assert.Null(Building.GetNearestBuilding(Vector3.Zero));
    }

    /// <summary>
    /// The number let out is the smaller of the people stored and those left in the pool: 10 stored
    /// with 4 in the pool gives 4.
    /// </summary>
    [Theory]
    // peopleStored, people left in the pool, people let out
    [InlineData(0, 5, 0)]
    [InlineData(3, 5, 3)]
    [InlineData(10, 4, 4)]
    public void A_collapse_sets_off_a_boom_and_three_fires_and_lets_people_out_on_the_ground_around_it(int stored, int pool, int expectedOut)
    {
        new GameObject("mover").AddComponent<ToTargetMinionManager>();
        PeopleSpawner spawner = MakePeopleSpawner(pool);
        BoomEffectPool effects = new GameObject("effects").AddComponent<BoomEffectPool>();
        effects._poolBoomEffect = new Pool(CityEffects.Boom(), 2);
        effects._poolPunchEffect = new Pool(CityEffects.Punch(), 2);
        effects._rocksPunchEffect = new Pool(CityEffects.RockPunch(), 2);
        // Room for 4, so that the count of 3 fires comes from the collapse and not from the size
        // of the pool.
        effects._poolfireEffect = new Pool(CityEffects.Fire(), 4);
        Building b = MakeBuilding(new Vector3(10f, 0f, 10f), peopleStored: stored);
        Host.StepFrames(1);
        // The centre and the effect position are read before the hit, because the collapse moves
        // the building away from them.
        Vector3 centre = b.GetComponent<Renderer>()!.Bounds.Center;
        Vector3 e = b._effectSpawnPos!.Position;

        b.TakeDamage(Vector3.Zero, 4);

        List<ToTargetController> people = spawner.GetComponent<PeopleController>()!.PeopleMovers;
        Assert.Equal(expectedOut, people.Count);
        foreach (ToTargetController person in people)
        {
            Vector3 p = person.Trans.Position;
            Assert.Equal(0f, p.Y);
            // Only the distance along the ground counts, up to 5 from the building's centre; the
            // small extra allows for float rounding.
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(centre.X, centre.Z)) <= 5f + 1e-4f);
        }
        GameObject boom = Assert.Single(Live(effects._poolBoomEffect));
        Assert.Equal(e, boom.Transform.Position);
        Assert.Equal(new Vector3(6f), boom.Transform.LocalScale);
        List<GameObject> fires = Live(effects._poolfireEffect);
        Assert.Equal(3, fires.Count);
        foreach (GameObject fire in fires)
        {
            Vector3 f = fire.Transform.Position;
            Assert.Equal(new Vector3(2f), fire.Transform.LocalScale);
            Assert.Equal(e.Y + 1f, f.Y, 4);
            // The fires lie within 2 of the effect position along the ground and 1 above it,
            // whereas the boom sits exactly on it.
            Assert.True(Vector2.Distance(new Vector2(f.X, f.Z), new Vector2(e.X, e.Z)) <= 2f + 1e-4f);
        }
        // After 4.1 seconds the boom is back in its pool while the fires burn on; by 10.1 seconds
        // they are gone too.
        Host.StepSeconds(4.1f);
        Assert.Empty(Live(effects._poolBoomEffect));
        Assert.Equal(3, Live(effects._poolfireEffect).Count);
        Host.StepSeconds(6f);
        Assert.Empty(Live(effects._poolfireEffect));
    }

    private static readonly Template PersonTemplate = new("person", static () =>
    {
        var go = new GameObject("person");
        go.AddComponent<ToTargetController>();
        go.AddComponent<HumanController>();
        return go;
    });

    /// <summary>
    /// Builds the spawner on an inactive object and switches it on only when pool and numbers are
    /// set, so it does not start without them. A spawn time of 1000 and a count of 0 keep it from
    /// sending out people of its own, which would spoil the test's count.
    /// </summary>
    private static PeopleSpawner MakePeopleSpawner(int capacity)
    {
        var go = new GameObject("people");
        go.SetActive(false);
        go.AddComponent<PeopleController>();
        PeopleSpawner spawner = go.AddComponent<PeopleSpawner>();
        spawner.Pool = new Pool(PersonTemplate, capacity);
        spawner.SpawnTime = 1000f;
        spawner.SpawnCount = 0f;
        go.SetActive(true);
        return spawner;
    }

    /// <summary>
    /// Finds a pool's effects in use by way of their particle systems, going up to the root object
    /// that the pool owns. This relies on the search passing over objects that were put back.
    /// </summary>
    private static List<GameObject> Live(Pool pool)
    {
        var live = new List<GameObject>();
        foreach (ParticleSystem ps in GameObject.FindObjectsOfType<ParticleSystem>())
        {
            GameObject root = ps.Transform.Root.GameObject;
            // An effect may hold several particle systems under one root, so each root is added
            // only once.
            if (pool.Owns(root) && !live.Contains(root))
            {
                live.Add(root);
            }
        }
        return live;
    }
}
