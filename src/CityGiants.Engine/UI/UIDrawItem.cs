using CityGiants.Engine.Maths;

namespace CityGiants.Engine.UI;

/// <summary>
/// One graphic to draw, in draw order, with the clip rectangle of the masks above it (screen
/// pixels; on a world-space canvas, canvas-plane units) when <see cref="Clipped"/> is set.
/// </summary>
public readonly record struct UIDrawItem(Graphic Graphic, RectTransform Rect, bool Clipped, Rect ClipRect);
