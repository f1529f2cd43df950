namespace CityGiants.Desktop.Preferences;

/// <summary>What a bound key does. Steering keys drive the giant; the others are the window's own.</summary>
public enum KeyAction
{
    SteerUp,
    SteerDown,
    SteerLeft,
    SteerRight,
    Pause,
    Fullscreen,
    Restart,
}
