using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Input;

namespace CityGiants.Engine.UI;

/// <summary>
/// The world's canvases and the pointer's way into them. At the start of each frame, after the
/// input is read: the topmost control under a new press takes it (a button arms, a scroll list
/// starts a drag); a release on the armed button clicks it; the wheel scrolls the list under the
/// pointer. A press no control took is left for the on-screen joystick
/// (<see cref="PressTakenByControl"/>). Only screen canvases take the pointer.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<ScrollRect> _scrolls = [];
    private readonly List<Button> _buttons = [];
    private readonly ControlHits _hits = new();
    private InputSystem? _input;
    private int _canvasSerial;
    private bool _canvasAdded;
    private int _sortedOrderVersion = -1;
    private Button? _armed;
    private Button? _hovered;
    private ScrollRect? _dragging;

    /// <summary>After the input, before the joystick.</summary>
    public override int Order => -900;

    /// <summary>
    /// Whether something draws the canvases, screen and world-space (on unless turned off). A host
    /// that draws nothing (the headless runner) turns it off, and work whose only result is what
    /// the canvases show may then be left out: layout is worked out on demand anyway, so whatever
    /// reads it still gets it right. Controls take the pointer either way.
    /// </summary>
    public bool CanvasesDrawn { get; set; } = true;

    /// <summary>True in a frame whose new press landed on a button or a scroll list.</summary>
    public bool PressTakenByControl { get; private set; }

    /// <summary>The button the pointer is over, if any.</summary>
    public Button? HoveredButton => _hovered;

    private InputSystem Devices => _input ??= World.GetSystem<InputSystem>();

    /// <summary>Appends the active root screen canvases in draw order (lowest sorting order first).</summary>
    public void GetScreenCanvases(List<Canvas> result) => GetCanvases(result, CanvasRenderMode.ScreenSpaceOverlay);

    /// <summary>Appends the active root world-space canvases.</summary>
    public void GetWorldCanvases(List<Canvas> result) => GetCanvases(result, CanvasRenderMode.WorldSpace);

    /// <summary>The topmost control (button or scroll list element) under a screen point, or null.</summary>
    public RectTransform? HitTest(Vector2 screenPoint)
    {
        SortCanvases();
        return _hits.Find(_canvases, _buttons, _scrolls, screenPoint);
    }

    internal void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            if (canvas.CreationSerial == 0)
            {
                canvas.CreationSerial = ++_canvasSerial;
            }
            _canvases.Add(canvas);
            _canvasAdded = true;
        }
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    internal void Add(Button button)
    {
        if (!_buttons.Contains(button))
        {
            _buttons.Add(button);
        }
    }

    internal void Remove(Button button) => _buttons.Remove(button);

    internal void Add(ScrollRect scroll)
    {
        if (!_scrolls.Contains(scroll))
        {
            _scrolls.Add(scroll);
        }
    }

    internal void Remove(ScrollRect scroll)
    {
        _scrolls.Remove(scroll);
        if (_dragging == scroll)
        {
            _dragging = null;
        }
    }

    protected internal override void BeginFrame()
    {
        InputSystem input = Devices;
        Vector2 p = input.PointerPosition;
        PressTakenByControl = false;
        RectTransform? under = HitTest(p);
        Button? overButton = under?.Button;

        if (input.GetPointerDown())
        {
            _armed = null;
            _dragging = null;
            if (under is not null)
            {
                PressTakenByControl = true;
                if (overButton is not null)
                {
                    _armed = overButton;
                }
                else
                {
                    _dragging = under.Scroll;
                }
            }
        }

        if (_dragging is not null && input.GetPointer() && !input.GetPointerDown())
        {
            float scale = _dragging.RectTransform.ScreenScale.Y;
            if (scale > 0f)
            {
                _dragging.ScrollBy(input.PointerDelta.Y / scale);
            }
        }

        if (!input.GetPointer())
        {
            Button? armed = _armed;
            _armed = null;
            _dragging = null;
            if (armed is not null && armed == overButton && input.GetPointerUp())
            {
                armed.Click();
            }
        }

        if (input.ScrollDelta != 0f && FindScroll(under) is { } wheelTarget)
        {
            wheelTarget.ScrollBy(-input.ScrollDelta * wheelTarget.ScrollSensitivity);
        }

        UpdateHover(overButton);
        for (int i = 0; i < _scrolls.Count; i++)
        {
            _scrolls[i].Clamp();
        }
    }

    protected internal override void SceneUnloaded()
    {
        _canvases.RemoveAll(static c => c.IsDestroyed);
        _scrolls.RemoveAll(static s => s.IsDestroyed);
        _buttons.RemoveAll(static b => b.IsDestroyed);
        _armed = null;
        _hovered = null;
        _dragging = null;
    }

    private void UpdateHover(Button? over)
    {
        if (_hovered is not null && _hovered != over)
        {
            _hovered.SetPointerState(false, false);
        }
        _hovered = over is { IsDestroyed: false } ? over : null;
        _hovered?.SetPointerState(true, _armed == _hovered);
    }

    private static ScrollRect? FindScroll(RectTransform? rt)
    {
        for (RectTransform? r = rt; r is not null; r = r.Parent)
        {
            if (r.Scroll is { IsActiveAndEnabled: true } scroll)
            {
                return scroll;
            }
        }
        return null;
    }

    private void GetCanvases(List<Canvas> result, CanvasRenderMode mode)
    {
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (c.RenderMode == mode && c.IsRootCanvas && c.IsActiveAndEnabled)
            {
                result.Add(c);
            }
        }
    }

    private void SortCanvases()
    {
        // Taking a canvas out keeps the others in order; only an added one or a changed order can unsort them.
        if (!_canvasAdded && _sortedOrderVersion == Canvas.OrderVersion)
        {
            return;
        }
        _canvasAdded = false;
        _sortedOrderVersion = Canvas.OrderVersion;
        // Sorting order can change at any time; an insertion sort over a nearly sorted list is cheap.
        for (int i = 1; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.CreationSerial < b.CreationSerial);
}
