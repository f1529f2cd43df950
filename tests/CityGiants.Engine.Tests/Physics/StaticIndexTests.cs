/*
 * Checks the solid colliders' index by itself, without a host: a test writes a collider's box into
 * a ColliderBoxes, hands its id to a StaticIndex built over those same boxes, then gathers ids for
 * a range of cells. GatherCells comes in two forms, one carrying a KeptWalk between calls and a
 * plain one that keeps nothing, and the plain one serves as the reference. Each look takes a mark
 * from the shared boxes, and ids are appended to the caller's list, so a list must be cleared
 * before it is used again. WalksReused tells whether a kept walk was really used, which equal ids
 * alone could not show.
 */
using System.Numerics;
using CityGiants.Engine.Physics;

namespace CityGiants.Engine.Tests.Physics;

// The solid colliders' cells on their own: a walk taken again from what was kept gives exactly the
// ids a fresh walk gives, in the same order, however entries come and go around it.
public sealed class StaticIndexTests
{
    private static (StaticIndex Index, ColliderBoxes Boxes) NewIndex(int colliders)
    {
        var boxes = new ColliderBoxes();
        boxes.EnsureCapacity(colliders);
        return (new StaticIndex(boxes), boxes);
    }

    /// <summary>
    /// Both ends are included, so Range(0, 0, 3, 3) is 16 cells, all in the single layer y 0.
    /// </summary>
    private static CellRange Range(int x0, int z0, int x1, int z1) => new() { X0 = x0, Y0 = 0, Z0 = z0, X1 = x1, Y1 = 0, Z1 = z1 };

    /// <summary>
    /// Fills in the whole box before the id is added. Max is one past the last cell because ranges
    /// include their ends: cells 0 to 1 become a box from 0 to 2. The same range must be given to
    /// Remove later.
    /// </summary>
    private static void Put(StaticIndex index, ColliderBoxes boxes, int id, CellRange r)
    {
        boxes[id].Min = new Vector3(r.X0, r.Y0, r.Z0);
        boxes[id].Max = new Vector3(r.X1 + 1, r.Y1 + 1, r.Z1 + 1);
        boxes[id].Range = r;
        index.Add(id, r);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_kept_walk_gives_the_ids_of_a_fresh_walk_in_order_while_entries_come_and_go(int seed)
    {
        const int count = 60;
        var rng = new Random(seed);
        var (index, boxes) = NewIndex(count);
        var placed = new CellRange?[count];
        // Each walk lives through all the steps and stays with one look of 1 to 3 cells a side, so
        // it can go stale whenever entries change.
        var walks = new StaticIndex.KeptWalk[8];
        var looks = new CellRange[walks.Length];
        for (int w = 0; w < walks.Length; w++)
        {
            int x = rng.Next(-6, 6), z = rng.Next(-6, 6);
            looks[w] = Range(x, z, x + rng.Next(3), z + rng.Next(3));
        }
        var kept = new List<int>();
        var fresh = new List<int>();
        for (int step = 0; step < 400; step++)
        {
            // Now and then many changes at once: more than the change log holds between two looks.
            int changes = step % 50 == 49 ? 300 : rng.Next(3);
            for (int c = 0; c < changes; c++)
            {
                int id = rng.Next(count);
                // A drawn id is taken out if it is in and put in if it is not, so no id is added
                // twice and each is removed with the exact range it was added with.
                if (placed[id] is CellRange old)
                {
                    index.Remove(id, old);
                    placed[id] = null;
                }
                else
                {
                    int x = rng.Next(-8, 8), z = rng.Next(-8, 8);
                    CellRange r = Range(x, z, x + rng.Next(2), z + rng.Next(2));
                    Put(index, boxes, id, r);
                    placed[id] = r;
                }
            }
            // Falls on steps that also made 300 changes, and before the looks, so the kept walks
            // have to come through both at once.
            if (step % 100 == 99)
            {
                index.GrowIfCrowded();
            }
            for (int w = 0; w < walks.Length; w++)
            {
                kept.Clear();
                fresh.Clear();
                // The two gathers each get a mark of their own, so neither depends on what the
                // other has met.
                index.GatherCells(ref walks[w], looks[w], boxes.NextMark(), kept);
                index.GatherCells(looks[w], boxes.NextMark(), fresh);
                Assert.True(fresh.SequenceEqual(kept), $"step {step}, walk {w}: fresh [{string.Join(' ', fresh)}] but kept [{string.Join(' ', kept)}]");
            }
        }
        // There are 400 * 8 = 3200 kept looks. Without this floor the test would also pass if
        // every one of them were walked afresh.
        Assert.True(index.WalksReused > 1000, $"walks reused: {index.WalksReused}");
    }

    [Fact]
    public void A_cleared_index_forgets_its_kept_walks_and_its_occupied_box()
    {
        var (index, boxes) = NewIndex(4);
        Put(index, boxes, 1, Range(0, 0, 1, 1));
        var walk = new StaticIndex.KeptWalk();
        var ids = new List<int>();
        index.GatherCells(ref walk, Range(0, 0, 0, 0), boxes.NextMark(), ids);
        Assert.Equal([1], ids);

        index.Clear();
        ids.Clear();
        index.GatherCells(ref walk, Range(0, 0, 0, 0), boxes.NextMark(), ids);

        Assert.Empty(ids);
        // With nothing left in the index the lower corner is back at the largest float, not at the
        // cleared collider's corner.
        Assert.Equal(new Vector3(float.MaxValue), index.OccupiedMin);
        // Zero means the look after Clear was not answered from the walk kept before it.
        Assert.Equal(0, index.WalksReused);
    }

    [Fact]
    public void A_walk_meets_a_collider_covering_several_of_its_cells_once_and_oversized_ones_after()
    {
        var (index, boxes) = NewIndex(4);
        Put(index, boxes, 2, Range(0, 0, 3, 3));
        Put(index, boxes, 0, Range(1, 1, 1, 1));
        // AddOversized is given no range, so the box's own has to be set first.
        boxes[3].Range = Range(-100, -100, 100, 100);
        index.AddOversized(3);
        var ids = new List<int>();
        int mark = boxes.NextMark();

        // Both gathers share the mark and the list. Collider 2 covers all 16 cells yet appears
        // once, and comes before 0, so the order is that of the walk and not of the ids.
        index.GatherCells(Range(0, 0, 3, 3), mark, ids);
        index.GatherOversized(Range(0, 0, 3, 3), mark, ids);

        Assert.Equal([2, 0, 3], ids);
    }

    // The walk covers cells x 0..3, z 0..3 at y 0; the oversized collider's cells are given.
    [Theory]
    [InlineData(-10, -10, 10, 10, true)]
    [InlineData(3, 3, 40, 40, true)]
    [InlineData(-40, 0, 0, 0, true)]
    [InlineData(4, 0, 40, 3, false)]
    [InlineData(-40, -40, -1, 40, false)]
    [InlineData(0, 4, 3, 40, false)]
    public void A_walk_meets_an_oversized_collider_only_where_their_cells_meet(int x0, int z0, int x1, int z1, bool met)
    {
        var (index, boxes) = NewIndex(4);
        // Ranges that start at 3 share the one corner cell (3, 3) with the walk; starting at 4 or
        // ending at -1 misses it by a single cell.
        boxes[1].Range = Range(x0, z0, x1, z1);
        index.AddOversized(1);
        var ids = new List<int>();

        index.GatherOversized(Range(0, 0, 3, 3), boxes.NextMark(), ids);

        Assert.Equal(met ? [1] : [], ids);
    }

    [Fact]
    public void A_walk_above_or_below_an_oversized_collider_passes_it_by()
    {
        var (index, boxes) = NewIndex(4);
        boxes[1].Range = Range(-100, -100, 100, 100);
        index.AddOversized(1);
        var ids = new List<int>();
        CellRange above = Range(0, 0, 3, 3);
        above.Y0 = above.Y1 = 1;

        index.GatherOversized(above, boxes.NextMark(), ids);
        Assert.Empty(ids);
        // The range now spans layers 0 and 1, and one shared layer is enough to meet the collider.
        above.Y0 = 0;
        index.GatherOversized(above, boxes.NextMark(), ids);
        Assert.Equal([1], ids);
    }

    [Theory]
    [InlineData(StaticIndex.MaxKeptIds, true)]
    [InlineData(StaticIndex.MaxKeptIds + 1, false)]
    [InlineData(3 * StaticIndex.MaxKeptIds, false)]
    public void A_walk_is_taken_again_only_while_its_ids_fit_in_the_walk(int colliders, bool reused)
    {
        var (index, boxes) = NewIndex(colliders);
        for (int id = 0; id < colliders; id++)
        {
            // Each collider takes one cell of the 4 by 4 square, and the ids wrap round it: 5
            // lands in (1, 1), 16 in (0, 0) again.
            Put(index, boxes, id, Range(id % 4, id / 4 % 4, id % 4, id / 4 % 4));
        }
        var walk = new StaticIndex.KeptWalk();
        var ids = new List<int>();
        var fresh = new List<int>();
        for (int look = 0; look < 3; look++)
        {
            ids.Clear();
            fresh.Clear();
            index.GatherCells(ref walk, Range(0, 0, 3, 3), boxes.NextMark(), ids);
            index.GatherCells(Range(0, 0, 3, 3), boxes.NextMark(), fresh);
            Assert.Equal(fresh, ids);
        }

        Assert.Equal(colliders, ids.Count);
        // The first of the three looks has nothing to reuse, which leaves two. One id over the
        // limit and none is reused, though the ids still come out complete.
        Assert.Equal(reused ? 2 : 0, index.WalksReused);
    }
}
