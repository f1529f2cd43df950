namespace CityGiants.Engine.Input;

/// <summary>Gamepad axes: sticks in −1..1 with +y up, triggers in 0..1.</summary>
public enum GamepadAxis
{
    LeftStickX = 0,
    LeftStickY,
    RightStickX,
    RightStickY,
    LeftTrigger,
    RightTrigger,
}
