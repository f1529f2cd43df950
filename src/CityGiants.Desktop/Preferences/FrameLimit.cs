namespace CityGiants.Desktop.Preferences;

/// <summary>How the window paces its frames: with the screen's refresh, at a fixed cap, or as fast as it can.</summary>
public enum FrameLimit
{
    VSync,
    Fps30,
    Fps60,
    Fps120,
    Fps144,
    Unlimited,
}
