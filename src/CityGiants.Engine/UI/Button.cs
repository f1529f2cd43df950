using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.UI;

/// <summary>
/// A control that runs <see cref="OnClick"/> when the pointer is pressed and released on it. It is
/// hit where its element's rectangle is (turn included), if it is the topmost control there; a
/// press on it never starts the on-screen joystick. While hovered, pressed or not interactable it
/// tints its <see cref="TargetGraphic"/>.
/// </summary>
public sealed class Button : Behaviour
{
    private RectTransform? _rect;
    private bool _interactable = true;

    /// <summary>Runs on each click.</summary>
    public UIEvent OnClick { get; } = new();

    /// <summary>A button that is not interactable takes presses (so they do not steer) but never clicks.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            RefreshTint();
        }
    }

    /// <summary>The graphic tinted to show the button's state; the object's own graphic unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.95f, 0.95f, 0.95f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The pointer is over the button.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>A press started on the button and the pointer is still held.</summary>
    public bool IsPressed { get; private set; }

    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>True when the screen point is on the button.</summary>
    public bool HitTest(System.Numerics.Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>Clicks the button as a press and release on it would (nothing when it is not interactable or not shown).</summary>
    public void Click()
    {
        if (_interactable && IsActiveAndEnabled)
        {
            OnClick.Invoke();
        }
    }

    internal void SetPointerState(bool hovered, bool pressed)
    {
        if (hovered == IsHovered && pressed == IsPressed)
        {
            return;
        }
        IsHovered = hovered;
        IsPressed = pressed;
        RefreshTint();
    }

    private void RefreshTint()
    {
        Graphic? target = TargetGraphic ?? (_rect ?? GameObject.GetComponent<RectTransform>())?.Graphic;
        if (target is null)
        {
            return;
        }
        target.Tint = !_interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;
    }

    private protected override void OnEngineEnable()
    {
        RectTransform.Button = this;
        GameObject.World.GetSystem<UISystem>().Add(this);
        RefreshTint();
    }

    private protected override void OnEngineDisable()
    {
        if (RectTransform.Button == this)
        {
            RectTransform.Button = null;
        }
        GameObject.World.GetSystem<UISystem>().Remove(this);
        SetPointerState(false, false);
    }
}
