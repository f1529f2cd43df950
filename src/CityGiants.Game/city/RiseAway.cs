using System.Collections;
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Timing;

namespace CityGiants.Game.City;

/// <summary>The flight of a collapsed building or a punched prop: up and away for four seconds, spinning.</summary>
internal static class RiseAway
{
    private const float RISE_TIME = 4f;
    private const float SPIN_PER_SECOND = 90f;

    /// <summary>
    /// Each fixed step for four seconds: move by <paramref name="dir"/> (at most
    /// <paramref name="stepCap"/> × the step length) and spin 90° per second about y.
    /// </summary>
    public static IEnumerator Run(Transform transform, Vector3 dir, float stepCap)
    {
        float t = 0f;
        while (Step(transform, dir, stepCap, ref t))
        {
            yield return WaitForFixedUpdate.Instance;
        }
    }

    /// <summary>
    /// One step of the flight that has run <paramref name="t"/> seconds so far; false, with nothing
    /// moved, once the four seconds are over.
    /// </summary>
    public static bool Step(Transform transform, Vector3 dir, float stepCap, ref float t)
    {
        if (!(t < RISE_TIME))
        {
            return false;
        }
        float step = Time.FixedDeltaTime;
        t += step;
        Vector3 p = transform.Position;
        transform.Position = VectorMath.MoveTowards(p, p + dir, stepCap * step);
        transform.EulerAngles += new Vector3(0f, SPIN_PER_SECOND * step, 0f);
        return true;
    }
}
