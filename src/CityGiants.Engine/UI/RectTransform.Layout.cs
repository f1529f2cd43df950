using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.UI;

// The computed side of an element: its rectangle, its matrix to the screen, hit tests.
public sealed partial class RectTransform
{
    private int _epoch = -1;
    private int _changes;
    private int _seenChanges = -1;
    private int _version = -1;
    private int _serial;
    private int _parentSerial = -1;
    private int _childSignature = -1;
    private RectTransform? _parentRect;
    private Transform? _parentTransform;
    private Rect _rect;
    private Matrix3x2 _toScreen = Matrix3x2.Identity;
    private Matrix3x2 _fromScreen = Matrix3x2.Identity;
    private Vector2 _anchorReference;
    private Canvas? _canvas;

    // Set by sibling components of this object while they are enabled.
    internal Canvas? OwnCanvas
    {
        get => _ownCanvas;
        set
        {
            if (_ownCanvas != value)
            {
                _ownCanvas = value;
                MarkChanged();
            }
        }
    }

    private Canvas? _ownCanvas;

    internal VerticalLayoutGroup? Group { get; set; }
    internal RectMask? Mask { get; set; }
    internal Graphic? Graphic { get; set; }
    internal Button? Button { get; set; }
    internal ScrollRect? Scroll { get; set; }

    // Placement handed down by the parent's layout group, valid while DrivenSerial matches the parent.
    internal int DrivenSerial { get; set; } = -1;
    internal Rect DrivenRect { get; set; }

    /// <summary>The element's rectangle relative to its own pivot, in canvas units.</summary>
    public Rect Rect
    {
        get
        {
            EnsureLayout();
            return _rect;
        }
    }

    /// <summary>
    /// Maps points of <see cref="Rect"/> to screen pixels from the bottom-left (on a world-space
    /// canvas: to the canvas plane, in canvas units with the canvas's pivot at the origin).
    /// </summary>
    public Matrix3x2 LocalToScreenMatrix
    {
        get
        {
            EnsureLayout();
            return _toScreen;
        }
    }

    /// <summary>Where the pivot stands on screen, in pixels.</summary>
    public Vector2 ScreenPivot => Vector2.Transform(Vector2.Zero, LocalToScreenMatrix);

    /// <summary>The pivot's screen position; setting it moves the element there (through <see cref="AnchoredPosition"/>).</summary>
    public Vector2 ScreenPosition
    {
        get => ScreenPivot;
        set => SetScreenPosition(value);
    }

    /// <summary>The element's total turn on screen in degrees, counter-clockwise positive.</summary>
    public float ScreenRotation
    {
        get
        {
            Matrix3x2 m = LocalToScreenMatrix;
            return MathF.Atan2(m.M12, m.M11) * VectorMath.Rad2Deg;
        }
    }

    /// <summary>Screen pixels per canvas unit along the element's own x and y.</summary>
    public Vector2 ScreenScale
    {
        get
        {
            Matrix3x2 m = LocalToScreenMatrix;
            return new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        }
    }

    /// <summary>Width and height on screen in pixels (before the turn).</summary>
    public Vector2 ScreenSize => Rect.Size * ScreenScale;

    /// <summary>The smallest screen rectangle holding the (possibly turned) element.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            Vector2 min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            Vector2 max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>The nearest canvas at or above this element.</summary>
    public Canvas? Canvas
    {
        get
        {
            EnsureLayout();
            return _canvas;
        }
    }

    /// <summary>The canvas at the top of this element's tree.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            RectTransform top = this;
            for (RectTransform? p = ParentRect(); p is not null; p = p.ParentRect())
            {
                top = p;
            }
            return top.OwnCanvas;
        }
    }

    /// <summary>The parent element, or null at the top of a canvas.</summary>
    public RectTransform? Parent => ParentRect();

    /// <summary>Writes the four screen corners: bottom-left, top-left, top-right, bottom-right (before the turn).</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }
        EnsureLayout();
        Rect r = _rect;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), _toScreen);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), _toScreen);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), _toScreen);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), _toScreen);
    }

    /// <summary>A screen point in this element's own frame (relative to its pivot, in canvas units).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        EnsureLayout();
        return Vector2.Transform(screenPoint, _fromScreen);
    }

    /// <summary>A point of this element's own frame on screen.</summary>
    public Vector2 LocalToScreen(Vector2 localPoint) => Vector2.Transform(localPoint, LocalToScreenMatrix);

    /// <summary>True when the screen point lies on the element (its turn included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        EnsureLayout();
        return _rect.Contains(Vector2.Transform(screenPoint, _fromScreen));
    }

    /// <summary>Moves the element so that its pivot stands at <paramref name="screenPoint"/>.</summary>
    public void SetScreenPosition(Vector2 screenPoint)
    {
        if (!float.IsFinite(screenPoint.X) || !float.IsFinite(screenPoint.Y))
        {
            return;
        }
        RectTransform? parent = ParentRect();
        if (parent is null)
        {
            return;
        }
        EnsureLayout();
        Vector2 inParent = parent.ScreenToLocal(screenPoint);
        AnchoredPosition = inParent - _anchorReference;
    }

    /// <summary>Brings the computed values up to date (also done by every read).</summary>
    public void EnsureLayout()
    {
        RectTransform? parent = ParentRect();
        parent?.EnsureLayout();
        int parentSerial = parent?._serial ?? 0;
        int signature = Group is null ? 0 : ChildSignature();
        if (_seenChanges == _changes && _epoch == LayoutEpoch.Value && _version == Transform.Version && parent == _parentRect
            && parentSerial == _parentSerial && signature == _childSignature)
        {
            return;
        }
        _serial++;
        Compute(parent);
        _epoch = LayoutEpoch.Value;
        _seenChanges = _changes;
        _version = Transform.Version;
        _parentRect = parent;
        _parentSerial = parentSerial;
        _childSignature = signature;
    }

    /// <summary>
    /// Marks this element's own inputs changed: it is laid out again on the next read, and so are
    /// the elements below it (they follow its serial). A parent that stacks its rows reads the rows'
    /// own values, so it is laid out again too.
    /// </summary>
    internal void MarkChanged()
    {
        _changes++;
        if (ParentRect() is { Group: not null } stacking)
        {
            stacking._changes++;
        }
    }

    private RectTransform? ParentRect()
    {
        Transform? parentTransform = Transform.Parent;
        if (parentTransform is null)
        {
            return null;
        }
        if (parentTransform != _parentTransform || _parentRectCached is null)
        {
            _parentTransform = parentTransform;
            _parentRectCached = parentTransform.GameObject.GetComponent<RectTransform>();
        }
        return _parentRectCached;
    }

    private RectTransform? _parentRectCached;

    private void Compute(RectTransform? parent)
    {
        Vector2 size;
        if (parent is null)
        {
            _canvas = OwnCanvas;
            _anchorReference = Vector2.Zero;
            if (OwnCanvas is { RenderMode: CanvasRenderMode.ScreenSpaceOverlay } overlay)
            {
                // The top of a screen canvas covers the whole screen, whatever its own values say.
                float scale = overlay.ScaleFactor;
                var screen = new Vector2(overlay.ScreenWidth, overlay.ScreenHeight);
                size = screen / scale;
                _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
                _toScreen = Matrix3x2.CreateTranslation(_pivot * size) * Matrix3x2.CreateScale(scale);
            }
            else
            {
                size = _sizeDelta;
                _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
                _toScreen = Matrix3x2.Identity;
            }
        }
        else
        {
            _canvas = OwnCanvas ?? parent._canvas;
            Rect p = parent._rect;
            Vector2 pivotPosition;
            if (!_ignoreLayout && parent.Group is not null && DrivenSerial == parent._serial)
            {
                Rect driven = DrivenRect;
                size = driven.Size;
                pivotPosition = driven.Min + _pivot * size;
                _anchorReference = pivotPosition - _anchoredPosition;
            }
            else
            {
                Vector2 areaMin = p.Min + _anchorMin * p.Size;
                Vector2 areaMax = p.Min + _anchorMax * p.Size;
                size = areaMax - areaMin + _sizeDelta;
                _anchorReference = areaMin + (areaMax - areaMin) * _pivot;
                pivotPosition = _anchorReference + _anchoredPosition;
            }
            if (Group is { FitContentHeight: true } fit)
            {
                size.Y = fit.PreferredHeight();
            }
            _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            Vector3 scale = Transform.LocalScale;
            Matrix3x2 local = Matrix3x2.CreateScale(scale.X, scale.Y)
                * Matrix3x2.CreateRotation(Rotation * VectorMath.Deg2Rad)
                * Matrix3x2.CreateTranslation(pivotPosition);
            _toScreen = local * parent._toScreen;
        }
        if (!Matrix3x2.Invert(_toScreen, out _fromScreen))
        {
            // A zero scale: nothing can be hit; send every point far away.
            _fromScreen = Matrix3x2.CreateTranslation(float.MaxValue, float.MaxValue);
        }
        Group?.Arrange(this, _rect, _serial);
    }

    private int ChildSignature()
    {
        int count = Transform.ChildCount;
        int active = 0;
        for (int i = 0; i < count; i++)
        {
            if (Transform.GetChild(i).GameObject.ActiveSelf)
            {
                active++;
            }
        }
        return count * 65536 + active;
    }
}
