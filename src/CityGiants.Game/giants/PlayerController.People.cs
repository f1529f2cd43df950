using System.Collections;
using System.Numerics;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Navigation;
using CityGiants.Engine.Timing;
using CityGiants.Game.City;
using CityGiants.Game.Core;
using CityGiants.Game.Crowd;

namespace CityGiants.Game.Giants;

public partial class PlayerController
{
    /// <summary>How far below a whole hundredth a debt may lie and still count as it.</summary>
    private const double HUNDREDTHS_SLACK = 1e-3;

    /// <summary>A wave gathers around the farthest walk point this near to the giant…</summary>
    private const float WAVE_NEAR_RADIUS = 15f;

    /// <summary>…or, when there is none, this near.</summary>
    private const float WAVE_FAR_RADIUS = 40f;

    /// <summary>A wave's person stands on walkable ground at most this far from where it was drawn.</summary>
    private const float WAVE_SAMPLE_DISTANCE = 1f;

    /// <summary>
    /// One meal: the shared feed, the pickup sound, and the people-gain upgrade, which owes a fraction
    /// of a person per meal and pays each whole one as an extra minion and feed.
    /// </summary>
    public override void Eat()
    {
        base.Eat();
        AudioShotsManager.Get()?.Play(ShotType.HUMAN_PICKUP);
        sudenlyEaten += StoredProgress.Factor(StoredKeys.UPGRADE_PEOPLE_GAIN);
        sudenlyEaten = TruncateToHundredths(sudenlyEaten);
        sudenlyEaten -= 1f;
        PoolsManager? pools = PoolsManager.Get();
        while (sudenlyEaten >= 1f && pools is not null)
        {
            Vector3 p = Transform.Position;
            ToTargetController? minion = pools.GetMinion(p);
            if (minion is null)
            {
                // The pool is dry: the debt waits for the next meal.
                break;
            }
            minion.Trans.Position = p;
            giantTransformer?.AddMinion(minion);
            sudenlyEaten -= 1f;
            base.Eat();
        }
        IProgressHud? hud = Hud;
        if (hud is not null)
        {
            ShowExperience(hud);
        }
    }

    /// <summary>
    /// Cuts a debt down to whole hundredths. A float such as 1.3 is stored a hair below its decimal
    /// value; truncating it bare would take a hundredth from every meal (0.29, 0.58, …), so a
    /// thousandth of a hundredth is allowed for before the cut.
    /// </summary>
    internal static float TruncateToHundredths(float value) => (float)(Math.Truncate(value * 100.0 + HUNDREDTHS_SLACK) / 100.0);

    /// <summary>Every few seconds of game time a wave of people appears a little ahead of the giant.</summary>
    private IEnumerator SpawnPeople()
    {
        var wait = new WaitForSeconds(Variables.PeopleSpawnCD);
        while (true)
        {
            yield return wait;
            SpawnWave();
        }
    }

    /// <summary>One wave of people around the farthest walk point near the giant; true when it had a centre.</summary>
    internal bool SpawnWave()
    {
        Vector3 position = Transform.Position;
        MovePoint? centre = MovePoint.GetFarnessInRadius(position, WAVE_NEAR_RADIUS) ?? MovePoint.GetFarnessInRadius(position, WAVE_FAR_RADIUS);
        if (centre is null)
        {
            return false;
        }
        Vector3 c = centre.Position;
        int count = Variables.PeopleToSpawn;
        for (int i = 0; i < count; i++)
        {
            Vector3 e = Rng.Shared.InsideUnitSphere();
            float r1 = Rng.Range(0f, 1f);
            float r2 = Rng.Range(0f, 1f);
            float r3 = Rng.Range(0f, peopleSpawnRadius);
            var candidate = c + new Vector3(r1 * peopleSpawnOffset + e.X * r3, 0f, r2 * peopleSpawnOffset + e.Z * r3);
            if (!NavMesh.SamplePosition(candidate, out NavMeshHit hit, WAVE_SAMPLE_DISTANCE, NavMesh.AllAreas))
            {
                continue;
            }
            ToTargetController? human = PeopleSpawner.Get()?.GetHuman();
            if (human is null)
            {
                break;
            }
            human.Trans.Position = hit.Position;
        }
        return true;
    }
}
