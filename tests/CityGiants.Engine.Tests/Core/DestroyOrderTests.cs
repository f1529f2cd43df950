using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Scenes;

namespace CityGiants.Engine.Tests.Core;

// Destruction at the end of the frame goes first in, first out: each object with its whole subtree
// (every disable step, then every destroy step, parents first), objects before components. A
// destroy step may queue more, which follow in the same frame, or load a scene at once, which
// destroys the rest of the old scene from inside the first destruction.
public sealed class DestroyOrderTests : IDisposable
{
    private static readonly List<string> Events = [];
    private readonly HeadlessHost _host = new();

    public DestroyOrderTests() => Events.Clear();

    public void Dispose() => _host.Dispose();

    private sealed class Witness : Behaviour
    {
        public string Id { get; set; } = "?";

        public Action? WhenDestroyed { get; set; }

        protected override void OnDisable() => Events.Add($"{Id}:off");

        protected override void OnDestroy()
        {
            Events.Add($"{Id}:gone");
            WhenDestroyed?.Invoke();
        }
    }

    private static Witness Make(string id, GameObject? parent = null)
    {
        var go = new GameObject(id);
        if (parent is not null)
        {
            go.Transform.SetParent(parent.Transform, false);
        }
        Witness w = go.AddComponent<Witness>();
        w.Id = id;
        return w;
    }

    [Fact]
    public void Queued_objects_go_in_order_with_their_subtrees_and_what_their_destroy_steps_queue_follows()
    {
        Witness a = Make("a");
        Make("a1", a.GameObject);
        Make("a2", GameObject.Find("a1"));
        Witness b = Make("b");
        Witness c = Make("c");
        Witness d = Make("d");
        Witness part = d.GameObject.AddComponent<Witness>();
        part.Id = "d-part";
        a.WhenDestroyed = () => GameObject.Destroy(c.GameObject);
        b.WhenDestroyed = () => GameObject.Destroy(part);
        _host.StepFrames(1);

        GameObject.Destroy(a.GameObject);
        GameObject.Destroy(b.GameObject);
        GameObject.Destroy(a.GameObject); // once is enough
        _host.StepFrames(1);

        Assert.Equal(
            ["a:off", "a1:off", "a2:off", "a:gone", "a1:gone", "a2:gone", "b:off", "b:gone", "c:off", "c:gone", "d-part:off", "d-part:gone"],
            Events);
        Assert.False(d.IsDestroyed);
        Assert.True(part.IsDestroyed);
        Assert.Equal(1, _host.World.ObjectCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(40)]
    public void A_scene_loaded_from_a_destroy_step_ends_the_old_scene_once_and_the_frame_after_it_goes_on(int crowd)
    {
        SceneManager.Register("old", () => { });
        SceneManager.Register("next", () => Make("fresh"));
        _host.World.Scenes.LoadSceneNow("old");
        Witness loader = Make("loader");
        Make("loader-child", loader.GameObject);
        GameObject.DontDestroyOnLoad(loader.GameObject); // the scene's end does not come back to it
        var others = new List<Witness>();
        for (int i = 0; i < crowd; i++)
        {
            others.Add(Make($"o{i}"));
        }
        loader.WhenDestroyed = () => _host.World.Scenes.LoadSceneNow("next");
        _host.StepFrames(1);

        GameObject.Destroy(loader.GameObject);
        GameObject.Destroy(others[0].GameObject); // queued behind, already gone with the scene when its turn comes
        _host.StepFrames(2);

        Assert.Equal(["loader:off", "loader-child:off", "loader:gone"], Events.Take(3));
        Assert.Equal(1, Events.Count(e => e == "loader-child:gone"));
        for (int i = 0; i < crowd; i++)
        {
            Assert.Equal(1, Events.Count(e => e == $"o{i}:gone"));
            Assert.True(others[i].IsDestroyed);
        }
        Assert.NotNull(GameObject.Find("fresh"));
        Assert.Equal(1, _host.World.ObjectCount);
    }
}
