/*
 * Exercises a DestroyQueue made directly by each test, apart from the world's own destruction. The
 * host supplies the world that the game objects live in, but no frame is stepped, so entries are
 * only queued and taken. Drain empties the queue and returns the order, which the tests compare.
 */
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;

namespace CityGiants.Engine.Tests.Core;

// The queue alone: first in, first out, objects before components, each entry once, and entries
// added while it is being read come after everything already in it.
public sealed class DestroyQueueTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Part : Component
    {
    }

    /// <summary>
    /// A take yields either an object or a component, merged here into one list. The callback runs
    /// between two takes, so it can add entries while the queue is still being read.
    /// </summary>
    private static List<object> Drain(DestroyQueue queue, Action<object>? onTake = null)
    {
        var taken = new List<object>();
        while (queue.TryTake(out GameObject? go, out Component? c))
        {
            object entry = (object?)go ?? c!;
            taken.Add(entry);
            onTake?.Invoke(entry);
        }
        return taken;
    }

    [Fact]
    public void Objects_go_before_components_each_in_the_order_queued_and_each_once()
    {
        var queue = new DestroyQueue();
        var a = new GameObject("a");
        var b = new GameObject("b");
        Part p = a.AddComponent<Part>();
        Part q = b.AddComponent<Part>();
        queue.Add(q);
        queue.Add(b);
        queue.Add(p);
        queue.Add(a);
        queue.Add(b);
        queue.Add(q);

        // Objects b, a come first, then components q, p; the second b and second q are dropped.
        // The queued mark stays set after the entries are taken.
        Assert.Equal([b, a, q, p], Drain(queue));
        Assert.True(a.QueuedForDestroy && q.QueuedForDestroy);
        Assert.Empty(Drain(queue));
    }

    [Fact]
    public void What_a_destruction_queues_follows_in_the_same_pass_objects_still_first()
    {
        var queue = new DestroyQueue();
        var a = new GameObject("a");
        var late = new GameObject("late");
        Part p = a.AddComponent<Part>();
        Part latePart = late.AddComponent<Part>();
        queue.Add(a);
        queue.Add(p);

        List<object> taken = Drain(queue, entry =>
        {
            if (entry == a)
            {
                queue.Add(latePart);
                queue.Add(late);
            }
        });

        // Although latePart was added before late, late overtakes both it and p, which was already
        // waiting; latePart then follows p.
        Assert.Equal([a, late, p, latePart], taken);
    }

    [Fact]
    public void A_transform_is_never_queued_on_its_own()
    {
        var queue = new DestroyQueue();
        var go = new GameObject("a");

        Assert.Throws<InvalidOperationException>(() => queue.Add(go.Transform));
        Assert.Empty(Drain(queue));
    }
}
