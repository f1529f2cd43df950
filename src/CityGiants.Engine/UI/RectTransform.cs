using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.UI;

/// <summary>
/// The rectangle of a user-interface element, placed inside its parent's rectangle. Anchors
/// (fractions of the parent's rectangle, <see cref="AnchorMin"/> to <see cref="AnchorMax"/>) give
/// an anchor area; the element's size is that area's size plus <see cref="SizeDelta"/>, and its
/// <see cref="Pivot"/> (a fraction of its own size) stands at the anchor area's point under the
/// pivot plus <see cref="AnchoredPosition"/>. Units are canvas units (screen pixels divided by the
/// canvas's scale factor); y grows upward; <see cref="Rotation"/> turns the element about its pivot
/// counter-clockwise. The object's <see cref="Core.Transform"/> keeps the hierarchy, the rotation
/// and the scale; its position takes no part: move an element with its anchors,
/// <see cref="AnchoredPosition"/> or <see cref="ScreenPosition"/>. Computed values (<see cref="Rect"/>, <see cref="ScreenRect"/>, …) are worked out on
/// demand, so they are always current when read.
/// </summary>
public sealed partial class RectTransform : Behaviour
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private bool _ignoreLayout;

    /// <summary>Lower-left corner of the anchor area, as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    /// <summary>Upper-right corner of the anchor area, as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>The point the element is placed and turned by, as a fraction of its own size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>Size beyond the anchor area (the whole size when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Offset of the pivot from the anchor area's point under the pivot.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>A layout group of the parent leaves this element where its own values put it.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set
        {
            if (_ignoreLayout != value)
            {
                _ignoreLayout = value;
                MarkChanged();
            }
        }
    }

    /// <summary>Turn about the screen normal in degrees, counter-clockwise positive (the object's local roll).</summary>
    public float Rotation
    {
        get
        {
            Vector3 right = Vector3.Transform(Vector3.UnitX, Transform.LocalRotation);
            return MathF.Atan2(right.Y, right.X) * VectorMath.Rad2Deg;
        }
        set
        {
            if (float.IsFinite(value))
            {
                // The same turn again leaves the pose (and so the layout) as it is.
                Quaternion turn = VectorMath.Euler(0f, 0f, value);
                if (Quaternion.Normalize(turn) != Transform.LocalRotation)
                {
                    Transform.LocalRotation = turn;
                }
            }
        }
    }

    /// <summary>Euler angles of the element; only z (the turn on screen) takes part in the layout.</summary>
    public Vector3 LocalEulerAngles
    {
        get => new(0f, 0f, Rotation);
        set => Rotation = value.Z;
    }

    /// <summary>Sets both anchors to one point (the element keeps a fixed size).</summary>
    public void SetAnchors(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Sets the anchors to fill the parent with the given insets (left, bottom, right, top); set the pivot first.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2(left * (1f - _pivot.X) - right * _pivot.X, bottom * (1f - _pivot.Y) - top * _pivot.Y);
    }

    /// <summary>
    /// Places the element at one anchor point: its pivot (default: its centre) at
    /// <paramref name="position"/> from that point, with a fixed <paramref name="size"/>. Returns itself.
    /// </summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        if (pivot is { } p)
        {
            Pivot = p;
        }
        SetAnchors(anchor);
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => Rect.Size;

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
        {
            return;
        }
        field = value;
        MarkChanged();
    }

    private protected override void OnEngineEnable() => MarkChanged();

    private protected override void OnEngineDisable() => MarkChanged();
}
