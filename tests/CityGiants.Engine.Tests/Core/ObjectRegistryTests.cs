/*
 * Builds registries by hand and drives them through adding, removing, compacting and looking up. A
 * removal leaves a null hole in the list, and the holes stay until a separate call to compact, so
 * a test can say exactly which place holds what in between. Fill supplies objects in a known
 * order, and the returned list is the yardstick the registry's own order is compared with.
 */
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;

namespace CityGiants.Engine.Tests.Core;

// The registry keeps creation order through holes and compaction, and every object's index names
// its place, so a destroyed object is taken out of its own place and no other.
public sealed class ObjectRegistryTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static List<GameObject> Fill(ObjectRegistry registry, int count)
    {
        var made = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject($"o{i}");
            registry.Add(go);
            made.Add(go);
        }
        return made;
    }

    [Theory]
    [InlineData(64, 40, false)] // small lists keep their holes
    [InlineData(65, 33, false)] // exactly half live: not sparse yet
    [InlineData(65, 34, true)]
    [InlineData(200, 199, true)]
    public void Compaction_keeps_creation_order_and_indices_and_waits_until_half_are_holes(int count, int removed, bool compacts)
    {
        var registry = new ObjectRegistry();
        List<GameObject> made = Fill(registry, count);
        // Every other one first, then from the back, so the survivors are spread out.
        var gone = new HashSet<GameObject>();
        // The set counts each object once, so both loops run until enough distinct ones are
        // picked: with 65 and 34 this pass takes the 33 even places, then the next meets 64 again
        // and adds 63. It has no lower bound and relies on removed being at most count.
        for (int i = 0; gone.Count < removed && i < count; i += 2)
        {
            gone.Add(made[i]);
        }
        for (int i = count - 1; gone.Count < removed; i--)
        {
            gone.Add(made[i]);
        }
        foreach (GameObject go in gone)
        {
            registry.Remove(go);
        }
        registry.CompactWhenSparse();

        Assert.Equal(count - removed, registry.LiveCount);
        // With 65 objects, 33 removals leave 32 live and the list stays 65 long; one more leaves
        // 31 and the list shrinks to 31.
        Assert.Equal(compacts ? count - removed : count, registry.All.Count);
        var survivors = made.Where(go => !gone.Contains(go)).ToList();
        Assert.Equal(survivors, registry.All.OfType<GameObject>().ToList());
        for (int i = 0; i < registry.All.Count; i++)
        {
            if (registry.All[i] is { } go)
            {
                Assert.Equal(i, go.Index);
            }
        }
    }

    [Fact]
    public void Removing_an_object_twice_or_one_listed_elsewhere_takes_nothing_else_out()
    {
        var registry = new ObjectRegistry();
        List<GameObject> made = Fill(registry, 3);
        registry.Remove(made[1]);
        registry.Remove(made[1]);
        var stranger = new GameObject("stranger");
        var other = new ObjectRegistry();
        Fill(other, 2);
        other.Add(stranger); // index 2 there: made[2]'s place here
        // The stranger's index is in range here but names another object's place, so going by
        // index alone would take out made[2].
        registry.Remove(stranger);

        Assert.Equal(2, registry.LiveCount);
        Assert.Equal([made[0], null, made[2]], registry.All);
    }

    [Fact]
    public void Lookups_skip_objects_of_a_scene_still_loading_and_ones_on_their_way_out()
    {
        var registry = new ObjectRegistry();
        var staged = new GameObject("x") { IsLive = false };
        var leaving = new GameObject("x");
        leaving.AddComponent<Marker>();
        leaving.QueuedForDestroy = true;
        var hidden = new GameObject("x");
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var shown = new GameObject("x");
        staged.AddComponent<Marker>();
        shown.AddComponent<Marker>();
        foreach (GameObject go in new[] { staged, leaving, hidden, shown })
        {
            registry.Add(go);
        }

        // All four share the name and carry a Marker, so only their state decides; the hidden one
        // was added earlier yet is passed over.
        Assert.Same(shown, registry.Find("x"));
        Assert.Same(hidden, registry.FindObjectOfType<Marker>(includeInactive: true)!.GameObject);
        Assert.Same(shown, registry.FindObjectOfType<Marker>(includeInactive: false)!.GameObject);
        Assert.Equal([hidden, shown], registry.FindObjectsOfType<Marker>(includeInactive: true).Select(m => m.GameObject));
        var roots = new List<GameObject>();
        registry.GetRoots(roots);
        // Both calls append to the same list, so the staged root comes last although it was
        // registered first.
        registry.GetStagedRoots(roots);
        Assert.Equal([leaving, hidden, shown, staged], roots);
    }

    private sealed class Marker : Component
    {
    }
}
