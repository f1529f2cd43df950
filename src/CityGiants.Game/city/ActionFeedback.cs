using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Game.Crowd;

namespace CityGiants.Game.City;

/// <summary>
/// Where the rules note the moments the player should see answered (a meal, a punch, a fall, a lost
/// fight, a level gain) for the drawn frame to pick up. Nothing a rule reads comes from here; a
/// moment nobody takes is overwritten once the ring is full, so a run that draws nothing stays as
/// it is and grows nothing.
/// </summary>
public static class ActionFeedback
{
    /// <summary>Moments kept until taken.</summary>
    public const int CAPACITY = 128;

    /// <summary>Band places kept for the level gains still waiting.</summary>
    public const int BAND_CAPACITY = 256;

    private static readonly Feedback[] Ring = new Feedback[CAPACITY];
    private static readonly Vector3[] BandRing = new Vector3[BAND_CAPACITY];
    private static int _head;
    private static int _count;
    private static int _bandCount;

    /// <summary>Where the player's band stood when its last level gain absorbed it; valid until the next one.</summary>
    public static ReadOnlySpan<Vector3> LastBand => BandRing.AsSpan(0, _bandCount);

    // A giant is named by its scene object: the moments are noted below the giants, which fill them.

    internal static void Meal(GameObject giant, Vector3 person) => Note(new Feedback(FeedbackKind.Meal, person, giant, null, 0));

    internal static void Hit(GameObject giant, GameObject target, Vector3 at) => Note(new Feedback(FeedbackKind.Hit, at, giant, target, 0));

    internal static void Collapse(GameObject building, Vector3 at) => Note(new Feedback(FeedbackKind.Collapse, at, null, building, 0));

    internal static void CarKnocked(GameObject giant, GameObject car, Vector3 at) => Note(new Feedback(FeedbackKind.CarKnocked, at, giant, car, 0));

    internal static void LostFight(GameObject loser, GameObject winner) =>
        Note(new Feedback(FeedbackKind.LostFight, loser.Transform.Position, loser, winner, 0));

    /// <summary>
    /// A level gain to <paramref name="level"/>, noted before the band is let go: the player's band
    /// places are kept for the drawing of its absorption.
    /// </summary>
    internal static void LevelUp(GameObject giant, bool isPlayer, int level, IReadOnlyList<ToTargetController>? band)
    {
        if (band is not null && isPlayer)
        {
            int n = Math.Min(band.Count, BAND_CAPACITY);
            for (int i = 0; i < n; i++)
            {
                BandRing[i] = band[i].Trans.Position;
            }
            _bandCount = n;
        }
        Note(new Feedback(FeedbackKind.LevelUp, giant.Transform.Position, giant, null, level));
    }

    /// <summary>Takes the oldest moment not yet taken; false when there is none.</summary>
    public static bool TryTake(out Feedback feedback)
    {
        if (_count == 0)
        {
            feedback = default;
            return false;
        }
        int at = (_head - _count + CAPACITY) % CAPACITY;
        feedback = Ring[at];
        Ring[at] = default;
        _count--;
        return true;
    }

    /// <summary>Forgets every moment not yet taken (a scene that goes lets go of its objects).</summary>
    public static void Clear()
    {
        Array.Clear(Ring);
        _head = 0;
        _count = 0;
        _bandCount = 0;
    }

    private static void Note(in Feedback feedback)
    {
        Ring[_head] = feedback;
        _head = (_head + 1) % CAPACITY;
        _count = Math.Min(_count + 1, CAPACITY);
    }
}
