/*
 * Exercises the components that hand out pooled walkers and follow targets, and the timed paths
 * that bring them back. Each test wires a component to a pool by hand, takes objects out, steps
 * the host's clock past a delay and checks where they ended up. The base class supplies the host,
 * the batch mover and the scene load that clears class-level instances between tests.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Pooling;
using CityGiants.Game.Crowd;

namespace CityGiants.Game.Tests.Crowd;

public sealed class MinionPoolsTests : CrowdTestScene
{
    private static Template WalkerTemplate() => new("minion", static () =>
    {
        var go = new GameObject("minion");
        go.AddComponent<ToTargetController>();
        return go;
    });

    /// <summary>
    /// The object stays inactive while it is wired up, so the component wakes only once its pool is
    /// assigned. Woken without a pool it throws, as the last test here shows.
    /// </summary>
    private static PoolsManager MakePoolsManager(int capacity)
    {
        var go = new GameObject("pools");
        go.SetActive(false);
        PoolsManager manager = go.AddComponent<PoolsManager>();
        manager.MinionsPool = new Pool(WalkerTemplate(), capacity);
        go.SetActive(true);
        return manager;
    }

    [Fact]
    public void GetMinion_finds_the_clones_walker_at_the_requested_position()
    {
        PoolsManager pools = MakePoolsManager(2);
        var at = new Vector3(3, 0, 4);

        ToTargetController? minion = pools.GetMinion(at);

        Assert.NotNull(minion);
        Assert.Same(pools, PoolsManager.Get());
        Assert.Equal(at, minion.Trans.Position);
        Assert.Equal(0, minion.Index);
        Assert.True(pools.MinionsPool.IsOut(minion.GO));
    }

    [Fact]
    public void Release_after_flying_lands_the_walker_back_in_the_minion_pool()
    {
        PoolsManager pools = MakePoolsManager(2);
        ToTargetController minion = pools.GetMinion(new Vector3(1, 0, 1))!;
        // A target far up and away, so the walker is still on its way when the release falls due.
        MoveTarget away = Target(new Vector3(300, 300, 0));

        minion.SetTargetPoint(away, 50f);
        minion.SetFlying(true);
        minion.Release(5f);
        // The two steps bracket the 5 second delay: at 4.9 the walker still flies, at 5.1 it has
        // been released.
        Host.StepSeconds(4.9f);
        Assert.True(minion.IsFlying);
        Assert.Equal(ToTargetController.FLY_CLIP, minion.CurrentClip);
        Host.StepSeconds(0.2f);

        Assert.False(minion.IsFlying);
        Assert.True(minion.Data.destroyed);
        Assert.Null(minion.MoveTarget);
        Assert.Equal(ToTargetController.IDLE_CLIP, minion.CurrentClip);
        // Release clears the target and the flying state but leaves the speed from the flight in
        // the data.
        Assert.Equal(50f, minion.Data.speed);
        Assert.False(pools.MinionsPool.IsOut(minion.GO));
        Assert.False(minion.GO.ActiveSelf);
        // It comes out again as it was put back: released, keeping its slot.
        Assert.Same(minion, pools.GetMinion(Vector3.One));
        Assert.True(minion.Data.destroyed);
        Assert.Equal(0, minion.Index);
    }

    [Fact]
    public void MoveTargetPool_hands_out_prepared_targets_that_return_after_their_lifetime()
    {
        var template = new Template("target", static () =>
        {
            var go = new GameObject("target");
            go.AddComponent<MoveTarget>();
            return go;
        });
        var host = new GameObject("targets");
        // Inactive until the pool is set, for the same reason as in MakePoolsManager.
        host.SetActive(false);
        MoveTargetPool targets = host.AddComponent<MoveTargetPool>();
        targets.Pool = new Pool(template, 3);
        host.SetActive(true);
        Assert.Equal(3, targets.Pool.CountFree);
        var a = new Vector3(300, 300, 0);
        var b = new Vector3(0, 300, -300);

        // One target is taken through the static lookup and one through the component itself, so
        // both routes must lead to the same pool.
        MoveTarget first = MoveTargetPool.Get()!.GetMoveTarget(a, 7f);
        MoveTarget second = targets.GetMoveTarget(b, 7f);

        Assert.NotSame(first, second);
        Assert.Equal(a, first.Transform.Position);
        Assert.Equal(b, second.Transform.Position);
        // 6.9 seconds is just inside the 7 second lifetime, and the next step brings it to 7.1.
        Host.StepSeconds(6.9f);
        Assert.True(first.GameObject.ActiveSelf);
        Host.StepSeconds(0.2f);
        Assert.False(first.GameObject.ActiveSelf);
        // A returned target keeps its last position and still yields a transform, so a walker that
        // holds on to it has somewhere to head for.
        Assert.Equal(a, first.Transform.Position);
        Assert.True(first.GetTransform(out _));
    }

    [Fact]
    public void MinionsSpawner_makes_ten_walkers_when_the_scene_starts()
    {
        var go = new GameObject("spawner");
        MinionsSpawner spawner = go.AddComponent<MinionsSpawner>();
        // The template can be set after the component is added to an active object, because the
        // pool is built during the first frame.
        spawner.humanTemplate = WalkerTemplate();

        Host.StepFrames(1);

        ObjectPool<ToTargetController> pool = spawner.MinionsPool!;
        Assert.Equal(10, pool.CountFree);
        // Walkers count with the batch mover even while they lie free in the pool.
        Assert.Equal(10, Mover.Count);
        ToTargetController w = pool.Get()!;
        Assert.True(w.GO.ActiveSelf);
        pool.Release(w);
        Assert.False(w.GO.ActiveSelf);
    }

    [Theory]
    [InlineData(nameof(PoolsManager))]
    [InlineData(nameof(PeopleSpawner))]
    [InlineData(nameof(MoveTargetPool))]
    [InlineData(nameof(MinionsSpawner))]
    public void A_pool_component_the_scene_gave_nothing_to_pool_says_so(string component)
    {
        var go = new GameObject("crowd");
        go.AddComponent<PeopleController>();

        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            _ = component switch
            {
                nameof(PoolsManager) => go.AddComponent<PoolsManager>(),
                nameof(PeopleSpawner) => go.AddComponent<PeopleSpawner>(),
                nameof(MoveTargetPool) => go.AddComponent<MoveTargetPool>(),
                _ => (Behaviour)go.AddComponent<MinionsSpawner>(),
            };
            // A component may complain while being added or only when the scene starts, as
            // MinionsSpawner does, so the frame step belongs inside the checked call.
            Host.StepFrames(1);
        });

        Assert.Contains($"[{component}]", error.Message);
        Assert.Contains("was given no", error.Message);
        // Callers that look the service up skip it rather than meet a half-made one.
        Assert.Null(PoolsManager.Get());
        Assert.Null(PeopleSpawner.Get());
        Assert.Null(MoveTargetPool.Get());
    }
}
