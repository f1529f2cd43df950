/*
 * Checks that a nearest-building lookup with a remembered answer returns the same building as a
 * plain scan. Each test keeps one memo and passes it by reference to every lookup, so an answer
 * can depend on the ones before it. Between lookups the asking point moves, or buildings collapse,
 * join or are destroyed, which are the changes that can make a remembered answer stale.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Spatial;
using CityGiants.Game.City;

namespace CityGiants.Game.Tests.City;

public sealed class NearestBuildingMemoTests : CityTestScene
{
    [Theory]
    // seed, stride of the walk (short strides stay inside the remembered reach, long ones leave it)
    [InlineData(7, 0.05f)]
    [InlineData(8, 0.6f)]
    [InlineData(9, 6f)]
    public void A_remembered_answer_is_what_a_scan_finds_along_a_walk_while_buildings_fall_join_and_leave(int seed, float stride)
    {
        // Places on an 8-unit lattice: equal distances and cell edges are common.
        var random = new Random(seed);
        var buildings = new List<Building>();
        // The upper bound of Next is exclusive, so coordinates run from -160 to 160 in steps of 8,
        // and two buildings may share a place.
        void Add() => buildings.Add(MakeBuilding(new Vector3(random.Next(-20, 21) * 8f, 0f, random.Next(-20, 21) * 8f)));
        for (int i = 0; i < 50; i++)
        {
            Add();
        }
        var memo = new NearestMemo();
        Vector3 at = Vector3.Zero;
        int kept = 0;
        for (int k = 0; k < 800; k++)
        {
            at += new Vector3((random.NextSingle() * 2f - 1f) * stride, 0f, (random.NextSingle() * 2f - 1f) * stride);
            // Only 4 of the 30 values change the city, so most steps just move and give the memo a
            // chance to be reused.
            switch (random.Next(30))
            {
                case 0:
                    // The remembered building itself is hit, down to a collapse now and then.
                    BuildingScan.Nearest(at)?.TakeDamage(Vector3.Zero, random.Next(1, 5));
                    break;
                case 1:
                    // Collapsed buildings stay in the list, so this may hit one that has already
                    // fallen.
                    buildings[random.Next(buildings.Count)].TakeDamage(Vector3.Zero, random.Next(1, 5));
                    break;
                case 2:
                    Add();
                    break;
                case 3:
                    Building gone = buildings[random.Next(buildings.Count)];
                    buildings.Remove(gone);
                    GameObject.Destroy(gone.GameObject);
                    // The frame lets the destruction take effect before the two lookups are
                    // compared.
                    Host.StepFrames(1);
                    break;
            }
            // Read before the lookup: if the memo is set and its point has not moved afterwards,
            // the answer came from memory and counts as kept.
            Vector3 before = memo.AskedAt;
            Building? expected = BuildingScan.Nearest(at);
            Assert.Same(expected, Building.GetNearestBuilding(at, ref memo));
            if (memo.IsSet && memo.AskedAt == before)
            {
                kept++;
            }
        }
        // The walk did take the remembered answer, not only fresh lookups.
        Assert.True(kept > 0);
    }

    [Theory]
    // x of the second building (the first stands at x = -10), walk along x, the building expected at each point
    [InlineData(10f, new[] { 0f, 0.001f, -0.001f }, new[] { 0, 1, 0 })]
    [InlineData(10.05f, new[] { 0f, 0.02f, 0.03f, 0.024f, 0.026f }, new[] { 0, 0, 1, 0, 1 })]
    [InlineData(30f, new[] { 0f, 4f, 9.9f, 10.1f, 0f }, new[] { 0, 0, 0, 1, 0 })]
    public void Near_ties_flip_the_remembered_answer_exactly_where_a_scan_does(float secondX, float[] walk, int[] expected)
    {
        // The switch lies midway between the two. With the second at 10.05 that is x = 0.025, so
        // 0.024 gives the first and 0.026 the second. On an exact tie, as at x = 0 with the second
        // at 10, the building made first wins.
        Building[] both = [MakeBuilding(new Vector3(-10f, 0f, 0f)), MakeBuilding(new Vector3(secondX, 0f, 0f))];
        var memo = new NearestMemo();
        for (int i = 0; i < walk.Length; i++)
        {
            var at = new Vector3(walk[i], 0f, 0f);
            Assert.Same(BuildingScan.Nearest(at), both[expected[i]]);
            Assert.Same(both[expected[i]], Building.GetNearestBuilding(at, ref memo));
        }
    }

    [Fact]
    public void A_building_that_falls_joins_nearer_or_leaves_replaces_the_remembered_answer()
    {
        Building far = MakeBuilding(new Vector3(40f, 0f, 0f));
        Building near = MakeBuilding(new Vector3(10f, 0f, 0f));
        var memo = new NearestMemo();
        Assert.Same(near, Building.GetNearestBuilding(Vector3.Zero, ref memo));

        // One hit for the full health collapses the building, and the lookup right after it must
        // already pass over it without a step between.
        near.TakeDamage(Vector3.Zero, Building.BUILDINGS_HEALTH);
        Assert.Same(far, Building.GetNearestBuilding(Vector3.Zero, ref memo));

        // At distance 20 it beats the remembered building at 40, which is still standing, so the
        // memo must notice newcomers as well as losses.
        Building joined = MakeBuilding(new Vector3(0f, 0f, 20f));
        Assert.Same(joined, Building.GetNearestBuilding(Vector3.Zero, ref memo));

        GameObject.Destroy(joined.GameObject);
        Host.StepFrames(1);
        Assert.Same(far, Building.GetNearestBuilding(Vector3.Zero, ref memo));
    }
}
