using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Physics;

namespace CityGiants.Engine.Tests.Physics;

// Ids of colliders: a freed one waits out a pair pass before a newcomer takes it, the last freed
// first; the colliders moving with a body are listed in id order, whatever order they joined it.
public sealed class ColliderRegistryTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static SphereCollider NewCollider(string name) => new GameObject(name).AddComponent<SphereCollider>();

    [Fact]
    public void A_freed_id_is_taken_again_only_after_its_quarantine_and_the_last_freed_first()
    {
        var registry = new ColliderRegistry();
        SphereCollider[] first = [NewCollider("a"), NewCollider("b"), NewCollider("c")];
        foreach (SphereCollider c in first)
        {
            registry.Add(c);
        }
        registry.Remove(0);
        registry.Remove(2);

        // Still in quarantine: a newcomer gets a fresh id.
        Assert.Equal(3, registry.Add(NewCollider("d")));

        registry.ReleaseQuarantine(registry.QuarantineCount);

        Assert.Equal(2, registry.Add(NewCollider("e")));
        Assert.Equal(0, registry.Add(NewCollider("f")));
        Assert.Equal(4, registry.ColliderCount);
    }

    [Fact]
    public void The_colliders_moving_with_a_body_are_listed_in_id_order_and_follow_their_flags()
    {
        var registry = new ColliderRegistry();
        for (int i = 0; i < 5; i++)
        {
            registry.Add(NewCollider($"c{i}"));
        }
        registry.SetFlags(3, ColliderRegistry.Body, 0);
        registry.SetFlags(1, ColliderRegistry.Body | ColliderRegistry.Trigger, 0);
        registry.SetFlags(4, ColliderRegistry.Body, 1);
        Assert.Equal([1, 3, 4], registry.CollidersWithBody());

        registry.SetFlags(3, 0, -1);
        registry.Remove(4);

        Assert.Equal([1], registry.CollidersWithBody());
    }
}
