using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Pooling;
using CityGiants.Game.City;
using CityGiants.Game.Crowd;
using CityGiants.Game.Giants;
using CityGiants.Game.Tests.City;

namespace CityGiants.Game.Tests.Giants;

/// <summary>A giant that counts its landings.</summary>
public class LandingGiant : GiantController
{
    public int Landings { get; private set; }

    public override void LoseCompletely()
    {
        Landings += 1;
        base.LoseCompletely();
    }
}

/// <summary>
/// Giants as the city builds them (forms, catch sphere, panels), with a minion pool, pooled follow
/// targets, the batch mover and effect pools; default tuning (no round manager).
/// </summary>
public abstract class GiantTestScene : CityTestScene
{
    protected static readonly Template DirectGiant = GiantBuilder.Template<LandingGiant>("giant", GiantSteering.Direct);
    protected static readonly Template AgentGiant = GiantBuilder.Template<LandingGiant>("rival", GiantSteering.Agent);

    private static readonly Template MinionTemplate = new("minion", static () =>
    {
        var go = new GameObject("minion");
        go.AddComponent<ToTargetController>();
        return go;
    });

    private static readonly Template TargetTemplate = new("target", static () =>
    {
        var go = new GameObject("target");
        go.AddComponent<MoveTarget>();
        return go;
    });

    protected GiantTestScene(int minions = 40)
    {
        new GameObject("mover").AddComponent<ToTargetMinionManager>();
        var pools = new GameObject("pools");
        pools.SetActive(false);
        Minions = pools.AddComponent<PoolsManager>();
        Minions.MinionsPool = new Pool(MinionTemplate, minions);
        pools.AddComponent<MoveTargetPool>().Pool = new Pool(TargetTemplate, 20);
        pools.SetActive(true);
        Effects = new GameObject("effects").AddComponent<BoomEffectPool>();
        Effects._poolBoomEffect = new Pool(CityEffects.Boom(), 40);
        Effects._poolPunchEffect = new Pool(CityEffects.Punch(), 4);
        Effects._rocksPunchEffect = new Pool(CityEffects.RockPunch(), 8);
        Effects._poolfireEffect = new Pool(CityEffects.Fire(), 1);
    }

    protected PoolsManager Minions { get; }

    protected BoomEffectPool Effects { get; }

    /// <summary>A started giant at <paramref name="position"/> facing +z, fed up to <paramref name="level"/>.</summary>
    protected LandingGiant Giant(Vector3 position, int level = 1, Template? template = null)
    {
        GameObject go = (template ?? DirectGiant).Create(position);
        var giant = go.GetComponent<LandingGiant>()!;
        Host.StepFixed(1);
        LevelUp(giant, level);
        return giant;
    }

    protected static void LevelUp(GiantController giant, int level)
    {
        while (giant.Stats.Level < level)
        {
            giant.Stats.Feed(giant.Stats.FeedToNextLvl);
        }
    }

    /// <summary>Steps past the protection every giant has when the scene starts and after each level gain.</summary>
    protected void PastProtection() => Host.StepSeconds(1.6f);

    /// <summary>A minion out of the pool, joined to <paramref name="giant"/>.</summary>
    protected ToTargetController Join(GiantController giant)
    {
        ToTargetController minion = Minions.GetMinion(giant.Transform.Position)!;
        giant.giantTransformer!.AddMinion(minion);
        return minion;
    }

    /// <summary>Active copies of the boom effect whose size is <paramref name="multiplier"/>.</summary>
    protected int Booms(float multiplier)
    {
        var roots = new HashSet<GameObject>();
        foreach (Engine.Rendering.ParticleSystem p in GameObject.FindObjectsOfType<Engine.Rendering.ParticleSystem>())
        {
            GameObject root = p.Transform.Root.GameObject;
            if (Effects._poolBoomEffect!.Owns(root) && MathF.Abs(root.Transform.LocalScale.X - 0.5f * multiplier) < 1e-4f)
            {
                roots.Add(root);
            }
        }
        return roots.Count;
    }
}
