using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Pooling;
using CityGiants.Engine.Storage;
using CityGiants.Game.Core;
using CityGiants.Game.Crowd;
using CityGiants.Game.Giants;
using CityGiants.Game.Round;

namespace CityGiants.Game.Tests.Core;

/// <summary>
/// A small city for round tests: a round manager with its own tuning record, the player's giant at
/// the origin, a rival template, walk points placed by the test and a minion pool. Tears its
/// objects down through a scene load so class-level lists and instances start clean next time.
/// </summary>
public abstract class RoundTestScene : IDisposable
{
    protected RoundTestScene(int seed = 11)
    {
        Host = new HeadlessHost(seed);
        Store = new CountingStore();
        StoredSettings.Store = Store;
        GameManager._restarted = false;
        new GameObject("mover").AddComponent<ToTargetMinionManager>();
        new GameObject("colors").AddComponent<EnemyColors>().Colors.AddRange([Engine.Maths.Color.Red, Engine.Maths.Color.Green]);
        Player = new GameObject("player").AddComponent<PlayerController>();
        Player.GameObject.AddComponent<GiantTransformer>();
        Manager = new GameObject("GameManager").AddComponent<GameManager>();
        Manager.giantTemplate = RivalTemplate;
    }

    protected HeadlessHost Host { get; }

    protected CountingStore Store { get; }

    protected GameManager Manager { get; }

    protected PlayerController Player { get; }

    protected GameVariables Variables => Manager.Variables;

    /// <summary>A rival giant with its minion band.</summary>
    protected static Template RivalTemplate { get; } = new("rival", static () =>
    {
        var go = new GameObject("rival");
        go.AddComponent<GiantController>();
        go.AddComponent<GiantTransformer>();
        return go;
    });

    private static readonly Template MinionTemplate = new("minion", static () =>
    {
        var go = new GameObject("minion");
        go.AddComponent<ToTargetController>();
        return go;
    });

    protected static MovePoint Point(float x, float z)
    {
        var go = new GameObject("point");
        go.Transform.Position = new Vector3(x, 0f, z);
        return go.AddComponent<MovePoint>();
    }

    /// <summary>A minion pool of <paramref name="capacity"/> copies that hands out nothing once all are out.</summary>
    protected static PoolsManager MinionPool(int capacity)
    {
        var go = new GameObject("pools");
        go.SetActive(false);
        PoolsManager pools = go.AddComponent<PoolsManager>();
        pools.MinionsPool = new Pool(MinionTemplate, capacity) { RecycleWhenFull = false };
        go.SetActive(true);
        return pools;
    }

    public virtual void Dispose()
    {
        // The manager stays the current one after the test; later tests must not see this tuning.
        Manager.variables = new GameVariables();
        Host.World.Scenes.Register("round-teardown", static () => { });
        Host.LoadScene("round-teardown");
        StoredSettings.Store = new SettingsStore();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
