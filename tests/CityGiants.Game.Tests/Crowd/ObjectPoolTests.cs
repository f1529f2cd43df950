/*
 * Fixes the rules of ObjectPool: which objects count toward its maximum, the order they come out
 * in and when its two actions run. Make builds a pool of numbered items that log each action on
 * themselves, so the tests can read creation order and call order directly.
 */
using CityGiants.Game.Crowd;

namespace CityGiants.Game.Tests.Crowd;

public sealed class ObjectPoolTests
{
    private sealed class Item(int id)
    {
        public int Id { get; } = id;
        public List<string> Events { get; } = [];
    }

    /// <summary>
    /// Ids follow creation order from 0, and the optional list records each creation, including
    /// those in the constructor.
    /// </summary>
    private static ObjectPool<Item> Make(uint maxCount, int defaultCapacity, List<int>? made = null)
    {
        int next = 0;
        return new ObjectPool<Item>(maxCount, () =>
        {
            var item = new Item(next++);
            made?.Add(item.Id);
            return item;
        }, i => i.Events.Add("get"), i => i.Events.Add("release"), defaultCapacity);
    }

    /// <summary>
    /// With a maximum of 200 and 10 made up front, 210 come out before Get returns null.
    /// </summary>
    [Theory]
    [InlineData(0u, 3, 3)]
    [InlineData(200u, 10, 210)]
    public void Objects_made_at_construction_do_not_count_toward_the_maximum(uint maxCount, int defaultCapacity, int expected)
    {
        ObjectPool<Item> pool = Make(maxCount, defaultCapacity);

        for (int i = 0; i < expected; i++)
        {
            Assert.NotNull(pool.Get());
        }
        Assert.Null(pool.Get());
    }

    [Fact]
    public void Free_objects_come_out_first_in_first_out_after_the_release_action()
    {
        var made = new List<int>();
        ObjectPool<Item> pool = Make(0u, 3, made);
        Item a = pool.Get()!;
        Assert.Equal(0, a.Id);
        // An item made up front goes through the release action as it is stored, so that entry
        // precedes its first get.
        Assert.Equal(["release", "get"], a.Events);
        Item b = pool.Get()!;
        Item c = pool.Get()!;
        Assert.Null(pool.Get());

        pool.Release(c);
        pool.Release(a);
        // Release does not look for duplicates: a is queued twice and so comes out twice below.
        pool.Release(a);

        Assert.Same(c, pool.Get());
        Assert.Same(a, pool.Get());
        Assert.Same(a, pool.Get());
        Assert.Null(pool.Get());
        Assert.Equal([0, 1, 2], made);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void Get_makes_new_objects_only_while_under_the_maximum_and_skips_the_get_action_when_empty()
    {
        var made = new List<int>();
        ObjectPool<Item> pool = Make(2u, 0, made);

        Item first = pool.Get()!;
        Item second = pool.Get()!;

        Assert.Null(pool.Get());
        Assert.Equal([0, 1], made);
        // An item made on demand is handed straight out, so its log has no release entry.
        Assert.Equal(["get"], first.Events);
        Assert.Equal(2u, pool.CountCreated);
        pool.Release(second);
        Assert.Same(second, pool.Get());
    }
}
