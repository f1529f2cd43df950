namespace CityGiants.Engine.UI;

/// <summary>The icons text labels can show inline with <c>&lt;sprite=N&gt;</c>.</summary>
public static class InlineIcons
{
    /// <summary>Index of the money icon.</summary>
    public const int Money = 0;

    /// <summary>Index of the experience icon.</summary>
    public const int Experience = 1;

    /// <summary>The shape drawn for an icon index; null for an index with no icon (drawn as nothing).</summary>
    public static SpriteShape? ShapeOf(int index) => index switch
    {
        Money => SpriteShape.Money,
        Experience => SpriteShape.Experience,
        _ => null,
    };
}
