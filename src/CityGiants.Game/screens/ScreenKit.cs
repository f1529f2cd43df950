/*
 * Wraps UIBuilder so that the layouts can create, style and place an element in one call. Panel,
 * Label and Button each let the builder make the element under its parent, set the corner or the
 * bold face, then place it by anchor, position and size and hand it back for further wiring.
 */
using System.Numerics;
using CityGiants.Engine.Maths;
using CityGiants.Engine.UI;

namespace CityGiants.Game.Screens;

/// <summary>Small helpers the screen layouts share: a placed panel, a placed label, a placed button.</summary>
internal static class ScreenKit
{
    /// <summary>
    /// Anchors are fractions of the parent, x from the left and y up from the bottom. Offsets
    /// follow the same axes, so an element on Top needs a negative y: -52 puts its centre 52 below
    /// the parent's top edge.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>Keeps <paramref name="element"/> whole when its parent is narrower than <paramref name="designWidth"/>.</summary>
    public static void FitWidth(RectTransform element, float designWidth) =>
        element.GameObject.AddComponent<FitToWidth>().designWidth = designWidth;

    public static Image Panel(string name, RectTransform parent, Color color, Vector2 anchor, Vector2 position, Vector2 size, float corner = 18f)
    {
        Image image = UIBuilder.Image(name, parent, color, SpriteShape.Rounded);
        image.CornerRadius = corner;
        image.RectTransform.Place(anchor, position, size);
        return image;
    }

    public static TextLabel Label(string name, RectTransform parent, string text, float fontSize, Color color,
        Vector2 anchor, Vector2 position, Vector2 size, TextAlignment alignment = TextAlignment.Center, bool bold = false)
    {
        TextLabel label = UIBuilder.Text(name, parent, text, fontSize, color, alignment);
        label.Bold = bold;
        label.RectTransform.Place(anchor, position, size);
        return label;
    }

    public static Button Button(string name, RectTransform parent, Color color, string text, float fontSize,
        Vector2 anchor, Vector2 position, Vector2 size, float corner = 18f)
    {
        Button button = UIBuilder.Button(name, parent, color, text, fontSize, ScreenStyle.Ink);
        // The corner is applied only when the button is drawn by an Image; with another graphic
        // the radius is ignored without an error.
        if (button.TargetGraphic is Image image)
        {
            image.CornerRadius = corner;
        }
        // The caption is found by searching the button's children, so a button without one is
        // still placed and returned.
        if (button.GameObject.GetComponentInChildren<TextLabel>() is { } label)
        {
            label.Bold = true;
        }
        button.RectTransform.Place(anchor, position, size);
        return button;
    }
}
