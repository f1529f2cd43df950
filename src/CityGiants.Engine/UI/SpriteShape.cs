namespace CityGiants.Engine.UI;

/// <summary>What an image draws in its rectangle; every shape is made by the renderer, no art files.</summary>
public enum SpriteShape
{
    /// <summary>A flat rectangle.</summary>
    Plain = 0,

    /// <summary>A rectangle with rounded corners (<see cref="Image.CornerRadius"/>).</summary>
    Rounded,

    /// <summary>A filled circle (an ellipse in a non-square rectangle).</summary>
    Circle,

    /// <summary>A circle outline.</summary>
    Ring,

    /// <summary>An arrow pointing toward the rectangle's top (+y).</summary>
    Arrow,

    /// <summary>The money icon (a gold coin).</summary>
    Money,

    /// <summary>The experience icon (a star).</summary>
    Experience,
}
