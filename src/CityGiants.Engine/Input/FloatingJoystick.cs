using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.UI;

namespace CityGiants.Engine.Input;

/// <summary>
/// The on-screen joystick that appears where the player presses. A press inside the joystick's own
/// element (usually the whole screen) that no button or scroll list took starts it: its
/// <see cref="Base"/> shows at the press and its <see cref="Knob"/> follows the drag. The direction
/// is the drag over the base's radius, each axis in −1..1, length at most 1, zero once released.
/// The keyboard (WASD, arrows) and a gamepad's left stick add the same kind of direction.
/// </summary>
public sealed class FloatingJoystick : Behaviour
{
    /// <summary>Drag radius in screen pixels when the joystick has no base to measure.</summary>
    public const float DefaultRadius = 100f;

    private RectTransform? _rect;
    private Vector2 _touch;
    private Vector2 _direction;

    /// <summary>The ring drawn where the press started; hidden while released.</summary>
    public RectTransform? Base { get; set; }

    /// <summary>The knob inside the base, moved with the drag (a child of the base, anchored at its centre).</summary>
    public RectTransform? Knob { get; set; }

    /// <summary>How far the knob may travel, as a fraction of the base's radius.</summary>
    public float HandleRange { get; set; } = 1f;

    /// <summary>Drags shorter than this fraction of the radius count as no direction.</summary>
    public float DeadZone { get; set; }

    /// <summary>The keyboard and the gamepad steer too.</summary>
    public bool UseKeyboardAndGamepad { get; set; } = true;

    /// <summary>True while a press holds the joystick.</summary>
    public bool IsTouching { get; private set; }

    /// <summary>Where the current press started, in screen pixels.</summary>
    public Vector2 TouchStart { get; private set; }

    /// <summary>The steering direction, each axis in −1..1, at most length 1.</summary>
    public Vector2 Direction => _direction;

    public float Horizontal => _direction.X;

    public float Vertical => _direction.Y;

    /// <summary>The touch part of the direction alone.</summary>
    public Vector2 TouchDirection => _touch;

    /// <summary>The area that takes presses (the joystick's own element).</summary>
    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>
    /// Builds a joystick whose touch area fills <paramref name="parent"/>, with a ring base of
    /// <paramref name="baseSize"/> and a round knob of <paramref name="knobSize"/> canvas units.
    /// </summary>
    public static FloatingJoystick Create(RectTransform parent, float baseSize = 220f, float knobSize = 96f)
    {
        RectTransform zone = UIBuilder.Stretched("Joystick", parent);
        FloatingJoystick joystick = zone.GameObject.AddComponent<FloatingJoystick>();
        Image ring = UIBuilder.Image("Base", zone, new Maths.Color(1f, 1f, 1f, 0.35f), SpriteShape.Ring);
        ring.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(baseSize, baseSize));
        ring.LineWidth = 8f;
        Image knob = UIBuilder.Image("Knob", ring.RectTransform, new Maths.Color(1f, 1f, 1f, 0.7f), SpriteShape.Circle);
        knob.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(knobSize, knobSize));
        joystick.Base = ring.RectTransform;
        joystick.Knob = knob.RectTransform;
        ring.GameObject.SetActive(false);
        return joystick;
    }

    internal void Step(InputSystem input, UISystem ui)
    {
        Vector2 p = input.PointerPosition;
        if (input.GetPointerDown() && !ui.PressTakenByControl && RectTransform.ContainsScreenPoint(p))
        {
            IsTouching = true;
            TouchStart = p;
            if (Base is not null)
            {
                Base.GameObject.SetActive(true);
                Base.SetScreenPosition(p);
            }
        }
        if (IsTouching && !input.GetPointer())
        {
            Release();
        }
        if (IsTouching)
        {
            _touch = DragDirection(p - TouchStart, out Vector2 radiusUnits);
            if (Knob is not null)
            {
                Knob.AnchoredPosition = _touch * radiusUnits * HandleRange;
            }
        }
        else if (Base is not null && Base.GameObject.ActiveSelf)
        {
            Base.GameObject.SetActive(false);
        }
        Vector2 total = UseKeyboardAndGamepad ? _touch + input.MoveDirection : _touch;
        _direction = InputSystem.ClampLength(total);
    }

    /// <summary>Lets go of the joystick: no direction, base hidden.</summary>
    public void Release()
    {
        IsTouching = false;
        _touch = Vector2.Zero;
        _direction = Vector2.Zero;
        if (Knob is not null)
        {
            Knob.AnchoredPosition = Vector2.Zero;
        }
        if (Base is not null && Base.GameObject.ActiveSelf)
        {
            Base.GameObject.SetActive(false);
        }
    }

    // The drag over the radius, per axis; radiusUnits is the radius in the base's canvas units.
    private Vector2 DragDirection(Vector2 drag, out Vector2 radiusUnits)
    {
        Vector2 radiusPixels = new(DefaultRadius, DefaultRadius);
        radiusUnits = radiusPixels;
        if (Base is not null)
        {
            Vector2 size = Base.Rect.Size;
            Vector2 scale = Base.ScreenScale;
            if (size.X > 0f && size.Y > 0f && scale.X > 0f && scale.Y > 0f)
            {
                radiusUnits = size * 0.5f;
                radiusPixels = radiusUnits * scale;
            }
        }
        Vector2 v = drag / radiusPixels;
        float length = v.Length();
        if (length <= DeadZone || length == 0f)
        {
            return Vector2.Zero;
        }
        return length > 1f ? v / length : v;
    }

    private protected override void OnEngineEnable()
    {
        World world = GameObject.World;
        world.GetSystem<InputSystem>();
        world.GetSystem<UISystem>();
        world.GetSystem<JoystickSystem>().Add(this);
    }

    private protected override void OnEngineDisable()
    {
        GameObject.World.GetSystem<JoystickSystem>().Remove(this);
        IsTouching = false;
        _touch = Vector2.Zero;
        _direction = Vector2.Zero;
    }
}
