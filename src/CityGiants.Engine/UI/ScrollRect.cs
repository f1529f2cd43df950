using System.Numerics;
using CityGiants.Engine.Core;

namespace CityGiants.Engine.UI;

/// <summary>
/// A vertical scroll list: <see cref="Content"/> (usually with a <see cref="VerticalLayoutGroup"/>)
/// slides up and down inside <see cref="Viewport"/> under the wheel or a pointer drag, never past
/// its first or last row. The content should be anchored to the viewport's top with its pivot at
/// its top; <see cref="ScrollOffset"/> is how far it is pushed up, in canvas units.
/// </summary>
public sealed class ScrollRect : Behaviour
{
    private RectTransform? _rect;
    private RectTransform? _viewport;

    /// <summary>The element that moves.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll list's own element unless set.</summary>
    public RectTransform Viewport
    {
        get => _viewport ?? RectTransform;
        set => _viewport = value;
    }

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>How far the content overhangs the viewport (0 when everything fits).</summary>
    public float MaxScroll => Content is null ? 0f : MathF.Max(0f, Content.Rect.Height - Viewport.Rect.Height);

    /// <summary>How far the content is pushed up from its top position, within 0..<see cref="MaxScroll"/>.</summary>
    public float ScrollOffset
    {
        get => Content?.AnchoredPosition.Y ?? 0f;
        set
        {
            if (Content is null || !float.IsFinite(value))
            {
                return;
            }
            Vector2 p = Content.AnchoredPosition;
            Content.AnchoredPosition = new Vector2(p.X, Math.Clamp(value, 0f, MaxScroll));
        }
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            float max = MaxScroll;
            return max <= 0f ? 1f : 1f - ScrollOffset / max;
        }
        set => ScrollOffset = (1f - Math.Clamp(value, 0f, 1f)) * MaxScroll;
    }

    /// <summary>Pushes the content up by <paramref name="amount"/> canvas units (negative pulls it down).</summary>
    public void ScrollBy(float amount) => ScrollOffset += amount;

    /// <summary>Keeps the offset in range after the content changed size.</summary>
    internal void Clamp()
    {
        if (Content is not null)
        {
            float offset = ScrollOffset;
            float clamped = Math.Clamp(offset, 0f, MaxScroll);
            if (clamped != offset)
            {
                ScrollOffset = clamped;
            }
        }
    }

    private protected override void OnEngineEnable()
    {
        RectTransform.Scroll = this;
        GameObject.World.GetSystem<UISystem>().Add(this);
    }

    private protected override void OnEngineDisable()
    {
        if (RectTransform.Scroll == this)
        {
            RectTransform.Scroll = null;
        }
        GameObject.World.GetSystem<UISystem>().Remove(this);
    }
}
