/*
 * Checks searching, component removal, messages and layer limits on game objects. The objects are
 * made without naming a world, and the host field, built anew for each test, provides the one they
 * live in. Tree supplies the hierarchy for the search test; the other tests make a single object
 * of their own.
 */
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;

namespace CityGiants.Engine.Tests.Core;

public sealed class GameObjectTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Tagged : Behaviour
    {
        public int Pings;

        private void Ping() => Pings++;
    }

    private sealed class Plain : Component
    {
    }

    /// <summary>
    /// Builds root, middle and hidden, with the Tagged component only on the deepest object, so a
    /// search from the root has to go down two levels. Only hidden is switched off; its parents
    /// stay active.
    /// </summary>
    private static (GameObject Root, GameObject Hidden) Tree()
    {
        var root = new GameObject("root");
        var middle = new GameObject("middle");
        middle.Transform.SetParent(root.Transform);
        var hidden = new GameObject("hidden");
        hidden.Transform.SetParent(middle.Transform);
        hidden.AddComponent<Tagged>();
        hidden.SetActive(false);
        return (root, hidden);
    }

    [Fact]
    public void Searches_skip_inactive_objects_unless_asked()
    {
        (GameObject root, GameObject hidden) = Tree();

        Assert.Null(root.GetComponentInChildren<Tagged>());
        Assert.Same(hidden.GetComponent<Tagged>(), root.GetComponentInChildren<Tagged>(includeInactive: true));
        Assert.Empty(GameObject.FindObjectsOfType<Tagged>());
        Assert.Single(GameObject.FindObjectsOfType<Tagged>(includeInactive: true));
        Assert.Null(GameObject.Find("hidden"));
        // Root is the same whether the search yields the transform of hidden or that of a parent.
        Assert.Same(root.Transform, hidden.GetComponentInParent<Transform>()!.Root);
        Assert.Same(root, root.Transform.Find("middle")!.Transform.Parent!.GameObject);
    }

    [Fact]
    public void A_removed_component_is_gone_from_searches_at_once_and_destroyed_at_frame_end()
    {
        var go = new GameObject("host");
        Tagged tagged = go.AddComponent<Tagged>();

        GameObject.Destroy(tagged);
        Assert.Null(go.GetComponent<Tagged>());
        // Removal has two stages: lookups stop finding the component at once, while IsDestroyed
        // turns true only when the frame ends.
        Assert.False(tagged.IsDestroyed);
        _host.StepFrames(1);

        Assert.True(tagged.IsDestroyed);
        Assert.False(go.IsDestroyed);
        // A transform cannot be removed on its own; the request throws at the call, not at frame
        // end.
        Assert.Throws<InvalidOperationException>(() => GameObject.Destroy(go.Transform));
    }

    [Fact]
    public void SendMessage_calls_the_named_method_on_every_component_that_has_it()
    {
        var go = new GameObject("talker");
        Tagged a = go.AddComponent<Tagged>();
        Tagged b = go.AddComponent<Tagged>();
        // Plain has no Ping, and the message must pass over it without failing. Ping is private,
        // so visibility does not matter to the lookup.
        go.AddComponent<Plain>();

        go.SendMessage("Ping");

        Assert.Equal((1, 1), (a.Pings, b.Pings));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void Layers_outside_0_to_31_are_refused(int layer)
    {
        // Starts from a valid layer, so the last check shows that a refused value leaves the old
        // one in place. The rows are the nearest values outside the range.
        var go = new GameObject("layered") { Layer = 14 };

        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = layer);
        Assert.Equal(14, go.Layer);
    }
}
