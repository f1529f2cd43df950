using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.UI;

/// <summary>
/// Stacks the active child elements from the top down, each as tall as its own
/// <see cref="RectTransform.SizeDelta"/> y, with <see cref="Spacing"/> between them. With
/// <see cref="FitContentHeight"/> the element grows to hold all its rows (the content of a scroll
/// list). Children marked <see cref="RectTransform.IgnoreLayout"/> keep their own place.
/// </summary>
public sealed class VerticalLayoutGroup : Behaviour
{
    private RectTransform? _rect;
    private RectOffset _padding = RectOffset.Zero;
    private float _spacing;
    private bool _controlChildWidth = true;
    private bool _fitContentHeight = true;

    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public RectOffset Padding
    {
        get => _padding;
        set => Changed(ref _padding, value);
    }

    /// <summary>Gap between rows in canvas units.</summary>
    public float Spacing
    {
        get => _spacing;
        set => Changed(ref _spacing, value);
    }

    /// <summary>Rows take the full inner width (else their own width, centred).</summary>
    public bool ControlChildWidth
    {
        get => _controlChildWidth;
        set => Changed(ref _controlChildWidth, value);
    }

    /// <summary>The element's height becomes the height of its rows plus padding.</summary>
    public bool FitContentHeight
    {
        get => _fitContentHeight;
        set => Changed(ref _fitContentHeight, value);
    }

    /// <summary>Padding plus the rows and the gaps between them.</summary>
    public float PreferredHeight()
    {
        float height = _padding.Vertical;
        int rows = 0;
        Transform t = RectTransform.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (Row(t.GetChild(i)) is { } row)
            {
                height += row.SizeDelta.Y;
                rows++;
            }
        }
        return height + _spacing * Math.Max(0, rows - 1);
    }

    // Hands each row its rectangle in the group's own frame; called when the group's element is laid out.
    internal void Arrange(RectTransform owner, Rect inner, int serial)
    {
        Transform t = owner.Transform;
        float top = inner.YMax - _padding.Top;
        float left = inner.XMin + _padding.Left;
        float available = inner.Width - _padding.Horizontal;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (Row(t.GetChild(i)) is not { } row)
            {
                continue;
            }
            float height = row.SizeDelta.Y;
            float width = _controlChildWidth ? available : row.SizeDelta.X;
            float x = _controlChildWidth ? left : left + (available - width) * 0.5f;
            row.DrivenRect = new Rect(x, top - height, width, height);
            row.DrivenSerial = serial;
            top -= height + _spacing;
        }
    }

    private static RectTransform? Row(Transform child)
    {
        if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } row || row.IgnoreLayout)
        {
            return null;
        }
        return row;
    }

    private void Changed<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            RectTransform.MarkChanged();
        }
    }

    private protected override void OnEngineEnable()
    {
        RectTransform.Group = this;
        RectTransform.MarkChanged();
    }

    private protected override void OnEngineDisable()
    {
        if (RectTransform.Group == this)
        {
            RectTransform.Group = null;
        }
        RectTransform.MarkChanged();
    }
}
