using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Maths;
using CityGiants.Game.Crowd;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Round;

public sealed partial class GameManager
{
    /// <summary>Walk points considered for the rivals' places.</summary>
    private const int SPAWN_CANDIDATES = 15;

    /// <summary>Rivals appear on walk points in this ring around the player.</summary>
    private const float SPAWN_MIN_DISTANCE = 20f;
    private const float SPAWN_MAX_DISTANCE = 90f;

    /// <summary>Exclusive bound of the draw that decides, before each starting minion, whether it comes.</summary>
    private const int STARTING_MINIONS_DRAW = 15;

    private void SpawnGiants()
    {
        int count = variables.GiantsCount;
        if (count <= 0)
        {
            return;
        }
        if (giantTemplate is null)
        {
            Log.Warning("[GameManager.SpawnGiants]: the scene has no rival giant template; no rivals this round.");
            return;
        }

        Vector3 p = SpawnCentre();
        var candidates = new MovePoint[SPAWN_CANDIDATES];
        int n = MovePoint.GetAllInRadius(p, SPAWN_MAX_DISTANCE, SPAWN_MIN_DISTANCE, ref candidates);
        if (n == 0)
        {
            n = GatherFallbackPoints(p, candidates);
            if (n == 0)
            {
                Log.Warning("[GameManager.SpawnGiants]: the scene has no walk points; no rivals this round.");
                return;
            }
        }

        for (int k = 0; k < count; k++)
        {
            int s = Rng.Range(0, n);
            GameObject copy = giantTemplate.Create(candidates[s].Position);
            giantsTransforms.Add(copy.Transform);
            GiantController? giant = copy.GetComponent<GiantController>();
            if (giant is null)
            {
                GameObject.Destroy(copy);
                Log.Warning($"[GameManager.SpawnGiants]: template {giantTemplate.Name} has no GiantController; spawning stopped after {giantControllers.Count} rivals.");
                return;
            }
            giantControllers.Add(giant);
            GiveStartingMinions(giant);
        }
    }

    /// <summary>
    /// With no walk point in the ring, the rivals go to the walk points nearest to the player beyond
    /// the ring's inner edge, or, when every point is nearer than that, to the nearest points of all.
    /// </summary>
    private static int GatherFallbackPoints(Vector3 p, MovePoint[] candidates)
    {
        int n = NearestPoints(p, SPAWN_MIN_DISTANCE, candidates);
        if (n > 0)
        {
            Log.Warning($"[GameManager.SpawnGiants]: no walk point {SPAWN_MIN_DISTANCE:0} to {SPAWN_MAX_DISTANCE:0} units from the player; rivals go to the nearest walk points farther out.");
            return n;
        }
        n = NearestPoints(p, 0f, candidates);
        if (n > 0)
        {
            Log.Warning($"[GameManager.SpawnGiants]: every walk point is within {SPAWN_MIN_DISTANCE:0} units of the player; rivals go to those.");
        }
        return n;
    }

    /// <summary>Fills <paramref name="nearest"/> with the points nearest to <paramref name="p"/> at least <paramref name="minDistance"/> away, nearest first.</summary>
    private static int NearestPoints(Vector3 p, float minDistance, MovePoint[] nearest)
    {
        Span<float> distances = stackalloc float[nearest.Length];
        int n = 0;
        IReadOnlyList<MovePoint> all = MovePoint.AllPoints;
        for (int i = 0; i < all.Count; i++)
        {
            float d = Vector3.Distance(p, all[i].Position);
            if (d < minDistance || (n == nearest.Length && d >= distances[n - 1]))
            {
                continue;
            }
            int j = n < nearest.Length ? n++ : n - 1;
            while (j > 0 && distances[j - 1] > d)
            {
                distances[j] = distances[j - 1];
                nearest[j] = nearest[j - 1];
                j--;
            }
            distances[j] = d;
            nearest[j] = all[i];
        }
        return n;
    }

    /// <summary>Minions come one by one while a fresh draw in 0..14 stays above the count so far.</summary>
    private void GiveStartingMinions(GiantController giant)
    {
        GiantTransformer? band = giant.giantTransformer;
        PoolsManager? pools = PoolsManager.Get();
        int m = 0;
        while (true)
        {
            int r = Rng.Range(0, STARTING_MINIONS_DRAW);
            if (m >= r || band is null || pools is null)
            {
                return;
            }
            ToTargetController? minion = pools.GetMinion(Transform.Position);
            if (minion is null)
            {
                return;
            }
            minion.Trans.Position = giant.Transform.Position;
            band.AddMinion(minion);
            giant.Stats.SudenlyEaten -= 1f;
            giant.Eat();
            m += 1;
        }
    }

    private Vector3 SpawnCentre()
    {
        PlayerController? player = PlayerController.Player;
        if (player is not null && !player.IsDestroyed)
        {
            return player.Transform.Position;
        }
        Log.Warning("[GameManager.SpawnGiants]: the scene has no player giant; rivals are placed around the round manager.");
        return Transform.Position;
    }
}
