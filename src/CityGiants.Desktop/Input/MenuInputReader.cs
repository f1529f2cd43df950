using System.Numerics;
using CityGiants.Desktop.Menus;
using CityGiants.Desktop.Preferences;
using CityGiants.Engine.Input;
using Raylib_cs;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace CityGiants.Desktop.Input;

/// <summary>
/// What the menu reads each frame, from the keyboard (the arrows and the bound steering keys move,
/// Enter or Space choose, Esc goes back, Tab and Q/E turn pages), the mouse and the first gamepad
/// (d-pad or left stick, A, B, the shoulder buttons). A held direction repeats.
/// </summary>
internal sealed class MenuInputReader
{
    /// <summary>Stick deflection that counts as a push in the menu.</summary>
    private const float STICK_PUSH = 0.55f;

    /// <summary>Seconds before a held direction repeats, and between repeats.</summary>
    private const float REPEAT_DELAY = 0.4f;
    private const float REPEAT_EVERY = 0.12f;

    private Vector2 _lastPointer = new(float.NaN);
    private int _heldDirection;
    private float _heldFor;

    public MenuInput Read(KeyTaps keys, KeyBindings bindings, float frameSeconds)
    {
        var input = new MenuInput
        {
            Up = Move(keys, bindings, KeyAction.SteerUp, KeyboardKey.Up),
            Down = Move(keys, bindings, KeyAction.SteerDown, KeyboardKey.Down),
            Left = Move(keys, bindings, KeyAction.SteerLeft, KeyboardKey.Left),
            Right = Move(keys, bindings, KeyAction.SteerRight, KeyboardKey.Right),
            Accept = keys.Pressed(KeyboardKey.Space) || (keys.Pressed(KeyboardKey.Enter) && !AltDown(keys)) || keys.Pressed(KeyboardKey.KpEnter),
            Back = keys.Pressed(KeyboardKey.Escape),
            NextPage = (keys.Pressed(KeyboardKey.Tab) && !ShiftDown(keys)) || keys.Pressed(KeyboardKey.E) || keys.Pressed(KeyboardKey.PageDown),
            PreviousPage = (keys.Pressed(KeyboardKey.Tab) && ShiftDown(keys)) || keys.Pressed(KeyboardKey.Q) || keys.Pressed(KeyboardKey.PageUp),
            KeyPressed = InputFeeder.FirstPressed(keys),
        };
        Vector2 mouse = Raylib.GetMousePosition();
        input.Pointer = mouse;
        input.PointerMoved = mouse != _lastPointer && !float.IsNaN(_lastPointer.X);
        input.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        input.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        _lastPointer = mouse;
        ReadGamepad(ref input, frameSeconds);
        return input;
    }

    /// <summary>Forgets held directions and the pointer's last place (the menu just opened).</summary>
    public void Reset()
    {
        _lastPointer = new Vector2(float.NaN);
        _heldDirection = 0;
        _heldFor = 0f;
    }

    /// <summary>True when the gamepad's Start went down this frame.</summary>
    public static bool StartPressed() => Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, RlButton.MiddleRight);

    private void ReadGamepad(ref MenuInput input, float frameSeconds)
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            _heldDirection = 0;
            return;
        }
        input.Accept |= Raylib.IsGamepadButtonPressed(0, RlButton.RightFaceDown);
        input.Back |= Raylib.IsGamepadButtonPressed(0, RlButton.RightFaceRight);
        input.NextPage |= Raylib.IsGamepadButtonPressed(0, RlButton.RightTrigger1);
        input.PreviousPage |= Raylib.IsGamepadButtonPressed(0, RlButton.LeftTrigger1);
        // The d-pad and the stick as one direction: 1 up, 2 down, 3 left, 4 right.
        float x = Raylib.GetGamepadAxisMovement(0, RlAxis.LeftX);
        float y = Raylib.GetGamepadAxisMovement(0, RlAxis.LeftY);
        int direction =
            Raylib.IsGamepadButtonDown(0, RlButton.LeftFaceUp) || y < -STICK_PUSH ? 1
            : Raylib.IsGamepadButtonDown(0, RlButton.LeftFaceDown) || y > STICK_PUSH ? 2
            : Raylib.IsGamepadButtonDown(0, RlButton.LeftFaceLeft) || x < -STICK_PUSH ? 3
            : Raylib.IsGamepadButtonDown(0, RlButton.LeftFaceRight) || x > STICK_PUSH ? 4
            : 0;
        bool fire = false;
        if (direction != _heldDirection)
        {
            _heldDirection = direction;
            _heldFor = 0f;
            fire = direction != 0;
        }
        else if (direction != 0)
        {
            float before = _heldFor;
            _heldFor += frameSeconds;
            fire = _heldFor >= REPEAT_DELAY && (before < REPEAT_DELAY || (int)((_heldFor - REPEAT_DELAY) / REPEAT_EVERY) != (int)((before - REPEAT_DELAY) / REPEAT_EVERY));
        }
        if (fire)
        {
            input.Up |= direction == 1;
            input.Down |= direction == 2;
            input.Left |= direction == 3;
            input.Right |= direction == 4;
        }
    }

    // An arrow, or a key bound to the matching steering direction; held, it repeats.
    private static bool Move(KeyTaps keys, KeyBindings bindings, KeyAction steer, KeyboardKey arrow)
    {
        if (keys.Pressed(arrow) || Raylib.IsKeyPressedRepeat(arrow))
        {
            return true;
        }
        for (int slot = 0; slot < KeyBindings.SLOTS; slot++)
        {
            KeyboardKey bound = InputFeeder.RaylibKey(bindings.Get(steer, slot));
            if (bound != KeyboardKey.Null && (keys.Pressed(bound) || Raylib.IsKeyPressedRepeat(bound)))
            {
                return true;
            }
        }
        return false;
    }

    private static bool AltDown(KeyTaps keys) => keys.Down(KeyboardKey.LeftAlt) || keys.Down(KeyboardKey.RightAlt);

    private static bool ShiftDown(KeyTaps keys) => keys.Down(KeyboardKey.LeftShift) || keys.Down(KeyboardKey.RightShift);
}
