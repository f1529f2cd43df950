using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.UI;

/// <summary>
/// Something a user-interface element draws (an image, a text). One graphic per object; it is
/// drawn while enabled and its object is active, in its <see cref="RectTransform"/>'s rectangle.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;

    /// <summary>The colour the graphic is drawn in.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>A multiplier a button puts on its graphic while hovered, pressed or disabled.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour to draw with: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>The element's rectangle (added with the graphic when the object has none).</summary>
    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The canvas the graphic is drawn on, if any.</summary>
    public Canvas? Canvas => RectTransform.Canvas;

    private protected override void OnEngineAwake() => _ = RectTransform;

    private protected override void OnEngineEnable()
    {
        if (RectTransform.Graphic is { } other && other != this && !other.IsDestroyed)
        {
            Diagnostics.Log.Warning($"[UI] {GameObject.Name} already draws a {other.GetType().Name}; its {GetType().Name} is not drawn.");
            return;
        }
        RectTransform.Graphic = this;
    }

    private protected override void OnEngineDisable()
    {
        if (RectTransform.Graphic == this)
        {
            RectTransform.Graphic = null;
        }
    }
}
