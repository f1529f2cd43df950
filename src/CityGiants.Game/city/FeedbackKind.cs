namespace CityGiants.Game.City;

/// <summary>The moments of play that the drawn frame answers.</summary>
public enum FeedbackKind
{
    /// <summary>A giant ate a person (at the person's place).</summary>
    Meal,

    /// <summary>A giant's punch landed on a building or a prop.</summary>
    Hit,

    /// <summary>A building fell.</summary>
    Collapse,

    /// <summary>A giant knocked a car flying.</summary>
    CarKnocked,

    /// <summary>A giant lost a fight (the other giant won it).</summary>
    LostFight,

    /// <summary>A giant gained a level.</summary>
    LevelUp,
}
