namespace CityGiants.Engine.UI;

/// <summary>What a piece of a text label is.</summary>
public enum TextRunKind
{
    /// <summary>Characters to draw in the label's font.</summary>
    Text = 0,

    /// <summary>An inline icon, one character high, from a <c>&lt;sprite=N&gt;</c> tag.</summary>
    Icon = 1,
}
