using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.UI;

namespace CityGiants.Game.Screens;

/// <summary>
/// Shrinks its element (never grows it) so that <see cref="designWidth"/> canvas units fit across
/// its parent: the shop cards and the HUD stay whole on narrow or upright windows. Only recomputes
/// when the parent's width changes.
/// </summary>
internal sealed class FitToWidth : Behaviour
{
    /// <summary>The width the element needs at full size, in canvas units.</summary>
    internal float designWidth = 1000f;

    private RectTransform? _rect;
    private float _fittedTo = -1f;

    internal void Fit()
    {
        _rect ??= GameObject.GetComponent<RectTransform>();
        RectTransform? parent = _rect?.Parent;
        if (parent is null)
        {
            return;
        }
        float width = parent.Rect.Width;
        if (width == _fittedTo || !(width > 0f))
        {
            return;
        }
        _fittedTo = width;
        float scale = MathF.Min(1f, width / designWidth);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();
}
