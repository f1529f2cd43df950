using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Pooling;

namespace CityGiants.Game.Crowd;

/// <summary>Where the game takes minions from: a pool of walker clones, found through the batch mover.</summary>
public sealed class PoolsManager : Behaviour
{
    private static PoolsManager? _instance;

    /// <summary>The pool of minion clones (template: a walker); scene setting.</summary>
    public Pool MinionsPool { get; set; } = null!;

    /// <summary>The live manager, or null when the scene has none.</summary>
    public static PoolsManager? Get() => _instance;

    protected override void Awake()
    {
        if (MinionsPool is null)
        {
            throw new InvalidOperationException($"[PoolsManager] {Name} was given no minion pool.");
        }
        // An empty pool gives no minion: handing out one still out would put it in two bands.
        MinionsPool.RecycleWhenFull = false;
        // Thrown-away minions go back by a delayed call each: the call is looked up, and room made
        // for the whole pool waiting at once, before the round.
        GameObject.World.Routines.PrepareInvoke(typeof(ToTargetController), nameof(ToTargetController.Release), MinionsPool.Capacity);
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>A minion taken out at <paramref name="position"/>, in the state it was put back in; null when none.</summary>
    public ToTargetController? GetMinion(Vector3 position)
    {
        GameObject? clone = MinionsPool.Spawn(position, Quaternion.Identity, null);
        if (clone is null)
        {
            return null;
        }
        return ToTargetMinionManager.Get()?.FindController(clone);
    }

    /// <summary>Puts a minion's object back after <paramref name="delay"/> seconds.</summary>
    public void ReleaseMinion(GameObject minion, float delay) => MinionsPool.Despawn(minion, delay);
}
