using CityGiants.Engine.Maths;
using CityGiants.Game.Core;

namespace CityGiants.Game.Giants;

/// <summary>
/// One giant's progression: name, colour, level, feed toward the next level, experience, and the
/// level-up event. Owned by its giant controller for the giant's whole life.
/// </summary>
public sealed class GiantStats
{
    /// <summary>The player's colour as the record makes it; the player giant replaces it with a proper blue at once.</summary>
    public static readonly Color PlayerRecordColor = new(0f, 0.6117647f, 255f, 1f);

    public GiantStats(bool isPlayer, int _feedToNextLvl, string name)
    {
        Name = name;
        FeedToNextLvl = _feedToNextLvl;
        Color = isPlayer ? PlayerRecordColor : EnemyColors.NextRivalColor();
    }

    /// <summary>Display name above the giant and on the leaderboard.</summary>
    public string Name { get; set; }

    /// <summary>Tint of the body, progress bars and markers.</summary>
    public Color Color { get; set; }

    /// <summary>Feed points needed for the next level.</summary>
    public int FeedToNextLvl { get; private set; }

    public int Level { get; private set; } = 1;

    /// <summary>Feed points gathered since the last level change; a new record starts at 1.</summary>
    public int FeedPoints { get; set; } = 1;

    /// <summary>Counter lowered per person or free minion gained and reset on every level change; nothing decides on it.</summary>
    public float SudenlyEaten { get; set; }

    /// <summary>Experience: ranks the leaderboard and sets the money reward.</summary>
    public int XP { get; set; }

    /// <summary>Raised after each level gained by feeding, with the new level and threshold in place.</summary>
    public event ONLvlUp? OnLvlUp;

    /// <summary>Adds feed and experience; reaching the threshold gains exactly one level and drops the overflow.</summary>
    public void Feed(int feedPts)
    {
        FeedPoints += feedPts;
        XP += feedPts;
        if (FeedPoints < FeedToNextLvl)
        {
            return;
        }
        Level += 1;
        FeedPoints = 0;
        SudenlyEaten = 0f;
        FeedToNextLvl += LevelAdder;
        OnLvlUp?.Invoke();
    }

    /// <summary>Takes one level back without raising any event; experience is the caller's business.</summary>
    public void DowngradeLevel()
    {
        Level -= 1;
        FeedPoints = 0;
        SudenlyEaten = 0f;
        FeedToNextLvl -= LevelAdder;
    }

    // Read at the moment of the level change, from the scene's tuning record.
    private static int LevelAdder => RoundStage.Variables.FeedToNextLvlAdder;
}
