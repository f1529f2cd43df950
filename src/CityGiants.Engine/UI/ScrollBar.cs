using System.Numerics;
using CityGiants.Engine.Core;

namespace CityGiants.Engine.UI;

/// <summary>
/// Shows where a <see cref="ScrollRect"/> stands: a thumb in a track (this element), as tall against
/// the track as the viewport is against the content, and as far down the track as the list is
/// scrolled. The track hides its thumb while everything fits. Follows the list every frame.
/// </summary>
public sealed class ScrollBar : Behaviour
{
    private RectTransform? _rect;

    /// <summary>The list the bar follows.</summary>
    public ScrollRect? Scroll { get; set; }

    /// <summary>The moving part: a child of the track, anchored across its top with its pivot at its top.</summary>
    public RectTransform? Thumb { get; set; }

    /// <summary>The least height of the thumb, in canvas units, so a long list still has one to see.</summary>
    public float MinThumbHeight { get; set; } = 24f;

    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void LateUpdate() => Follow();

    /// <summary>Places the thumb for the list's current scroll.</summary>
    public void Follow()
    {
        if (Scroll?.Content is not { } content || Thumb is not { } thumb)
        {
            return;
        }
        float track = RectTransform.Rect.Height;
        float contentHeight = content.Rect.Height;
        float view = Scroll.Viewport.Rect.Height;
        float max = Scroll.MaxScroll;
        bool overflows = max > 0f && contentHeight > 0f;
        if (thumb.GameObject.ActiveSelf != overflows)
        {
            thumb.GameObject.SetActive(overflows);
        }
        if (!overflows)
        {
            return;
        }
        float height = Math.Clamp(track * view / contentHeight, MathF.Min(MinThumbHeight, track), track);
        float down = (track - height) * Math.Clamp(Scroll.ScrollOffset / max, 0f, 1f);
        var size = new Vector2(thumb.SizeDelta.X, height);
        var at = new Vector2(thumb.AnchoredPosition.X, -down);
        if (thumb.SizeDelta != size)
        {
            thumb.SizeDelta = size;
        }
        if (thumb.AnchoredPosition != at)
        {
            thumb.AnchoredPosition = at;
        }
    }
}
