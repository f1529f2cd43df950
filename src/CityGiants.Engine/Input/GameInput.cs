using System.Numerics;
using CityGiants.Engine.Core;

namespace CityGiants.Engine.Input;

/// <summary>The current world's input, read the way game code reads it (see <see cref="InputSystem"/>).</summary>
public static class GameInput
{
    private static InputSystem System => World.Current.GetSystem<InputSystem>();

    public static bool GetKey(Key key) => System.GetKey(key);

    public static bool GetKeyDown(Key key) => System.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => System.GetKeyUp(key);

    /// <summary>Pointer position in pixels from the bottom-left of the screen.</summary>
    public static Vector2 PointerPosition => System.PointerPosition;

    public static bool GetPointer(PointerButton button = PointerButton.Primary) => System.GetPointer(button);

    public static bool GetPointerDown(PointerButton button = PointerButton.Primary) => System.GetPointerDown(button);

    public static bool GetPointerUp(PointerButton button = PointerButton.Primary) => System.GetPointerUp(button);

    public static float ScrollDelta => System.ScrollDelta;

    public static float GetGamepadAxis(GamepadAxis axis) => System.GetGamepadAxis(axis);

    public static bool GetGamepadButton(GamepadButton button) => System.GetGamepadButton(button);

    public static bool GetGamepadButtonDown(GamepadButton button) => System.GetGamepadButtonDown(button);

    /// <summary>Keyboard (WASD, arrows) and gamepad steering together, no longer than 1.</summary>
    public static Vector2 MoveDirection => System.MoveDirection;
}
