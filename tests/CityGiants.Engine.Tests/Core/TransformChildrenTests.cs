using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;

namespace CityGiants.Engine.Tests.Core;

/// <summary>
/// A parent keeps, by place in its list, which children a move must reach. Children leaving the list
/// (for another parent, or destroyed) must leave the rest in order, and the moves must keep reaching
/// the fresh and the listened children in their new places, across the 64-place words of the list.
/// </summary>
public sealed class TransformChildrenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    // Places in a list of 130 children that leave it, one after another: about the ends of each
    // 64-child word, the first and the last, by leaving for another parent or by being destroyed.
    [InlineData(new[] { 0, 63, 64, 126 }, false)]
    [InlineData(new[] { 62, 62, 62, 62 }, true)]
    [InlineData(new[] { 129, 64, 0, 100 }, false)]
    [InlineData(new[] { 65, 1, 126, 63 }, true)]
    public void Children_that_leave_a_long_list_keep_the_moves_reaching_the_right_siblings(int[] leaving, bool destroyed)
    {
        Transform root = new GameObject("root").Transform;
        Transform elsewhere = new GameObject("elsewhere").Transform;
        var children = new List<Transform>();
        var listeners = new Dictionary<Transform, CountingListener>();
        for (int i = 0; i < 130; i++)
        {
            Transform child = new GameObject("c" + i).Transform;
            child.SetParent(root, worldPositionStays: false);
            children.Add(child);
            if (i % 7 == 3)
            {
                var listener = new CountingListener();
                child.AddPoseListener(listener);
                listeners[child] = listener;
            }
        }
        int move = 0;
        foreach (int place in leaving)
        {
            Transform leaver = root.GetChild(place);
            if (destroyed)
            {
                leaver.DetachFromParentForDestroy();
            }
            else
            {
                leaver.SetParent(elsewhere);
            }
            children.Remove(leaver);
            Assert.Equal(children.Count, root.ChildCount);

            // Every third child but the listened ones is read, then the root moves: each of them and
            // each listener notices; the listened ones are reached only through what their places kept.
            var seen = new Dictionary<Transform, int>();
            var told = new Dictionary<Transform, int>();
            for (int i = 0; i < children.Count; i++)
            {
                Assert.Same(children[i], root.GetChild(i));
                if (i % 3 == 0 && !listeners.ContainsKey(children[i]))
                {
                    _ = children[i].Position;
                    seen[children[i]] = children[i].Version;
                }
            }
            foreach ((Transform child, CountingListener listener) in listeners)
            {
                told[child] = listener.Told;
            }
            root.Position = new Vector3(++move, 0f, 0f);
            _ = root.Position;
            root.Position = new Vector3(++move, 0f, 0f);
            foreach ((Transform child, int version) in seen)
            {
                Assert.True(child.Version != version, $"{child.Name} kept version {version} after its parent moved");
                Assert.Equal(new Vector3(move, 0f, 0f), child.Position);
            }
            foreach ((Transform child, CountingListener listener) in listeners)
            {
                if (child.Parent == root)
                {
                    Assert.True(listener.Told >= told[child] + 2, $"{child.Name} heard {listener.Told - told[child]} of two moves");
                }
            }
        }
    }

    [Theory]
    // Children leaving back to back, with nothing read between: some from later places than an earlier leaver's.
    [InlineData(new[] { 1, 3 }, new[] { 0, 2, 4 })]
    [InlineData(new[] { 0, 4, 2 }, new[] { 1, 3 })]
    [InlineData(new[] { 3, 4, 0, 1 }, new[] { 2 })]
    public void Children_leaving_back_to_back_leave_the_others_in_order(int[] leavers, int[] stay)
    {
        Transform root = new GameObject("root").Transform;
        var children = new Transform[5];
        for (int i = 0; i < children.Length; i++)
        {
            children[i] = new GameObject("c" + i).Transform;
            children[i].SetParent(root);
        }
        // Read, so no leaver needs its pose worked out on the way out.
        foreach (Transform child in children)
        {
            _ = child.Position;
        }
        foreach (int leaver in leavers)
        {
            children[leaver].SetParent(null);
        }
        Assert.Equal(stay.Select(i => children[i].Name), Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).Name));
    }

    private sealed class CountingListener : IPoseListener
    {
        public int Told { get; private set; }

        public IPoseListener? NextPoseListener { get; set; }

        public void PoseChanged() => Told++;
    }
}
