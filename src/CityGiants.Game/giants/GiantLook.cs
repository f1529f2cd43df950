using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;

namespace CityGiants.Game.Giants;

/// <summary>
/// The giants' materials. Body, limbs and head take the giant's colour through overrides;
/// materials named "Another …" keep their own colour (eyes, horns, armour, crowns).
/// </summary>
public static class GiantLook
{
    // Renderer slots of a giant's body.
    public const int BODY = 0;
    public const int LIMBS = 1;
    public const int HEAD = 2;
    public const int DARK = 3;
    public const int LIGHT = 4;
    public const int GOLD = 5;
    public const int RED = 6;
    public const int EYE = 7;

    public static Material Body { get; } = new("GiantBody", Color.White);
    public static Material Limbs { get; } = new("GiantLimbs", Color.White);
    public static Material Head { get; } = new("GiantHead", Color.White);
    public static Material Dark { get; } = new("Another Dark", new Color(0.16f, 0.15f, 0.20f));
    public static Material Light { get; } = new("Another Bone", new Color(0.96f, 0.92f, 0.82f));
    public static Material Gold { get; } = new("Another Gold", new Color(0.98f, 0.76f, 0.18f));
    public static Material Red { get; } = new("Another Cloth", new Color(0.78f, 0.16f, 0.20f));
    public static Material Eye { get; } = new("Another Eye", new Color(1f, 1f, 1f));

    /// <summary>The transformation's silhouette: a pale glow in the new form's shape.</summary>
    public static Material Glow { get; } = new("Another Glow", new Color(0.93f, 0.97f, 1f));

    /// <summary>The slots of a form's renderer, in slot order.</summary>
    public static Material[] Slots() => [Body, Limbs, Head, Dark, Light, Gold, Red, Eye];
}
