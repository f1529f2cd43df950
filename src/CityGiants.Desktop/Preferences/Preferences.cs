namespace CityGiants.Desktop.Preferences;

/// <summary>
/// The player's choices for this machine: sound, picture, play and keys. Apart from the game's
/// stored settings (progress), and never read by the game's rules, so no choice here changes how a
/// round plays. Ranges are what the settings pages offer; a file outside them reads as the default.
/// </summary>
internal sealed class Preferences
{
    public const int MIN_WINDOW_WIDTH = 640;
    public const int MIN_WINDOW_HEIGHT = 360;
    public const int MAX_WINDOW_SIDE = 16384;
    public const float MIN_RENDER_SCALE = 0.5f;
    public const float MAX_DEAD_ZONE = 0.9f;

    /// <summary>Loudness of everything, 0..1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Loudness of the one-shot effects (punches, meals), 0..1, on top of the master volume.</summary>
    public float EffectsVolume { get; set; } = 1f;

    public bool Mute { get; set; }

    public bool Fullscreen { get; set; }

    /// <summary>Size of the window when not fullscreen, in screen pixels.</summary>
    public int WindowWidth { get; set; } = 1280;

    public int WindowHeight { get; set; } = 720;

    /// <summary>Where the window's top-left corner was last, or null to let the system place it.</summary>
    public int? WindowX { get; set; }

    public int? WindowY { get; set; }

    /// <summary>Share of the window's pixels the city is drawn at (0.5..1); the interface stays sharp.</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>Blob shadows under bodies, trees and props.</summary>
    public bool Shadows { get; set; } = true;

    public EffectsDensity Effects { get; set; } = EffectsDensity.High;

    public FrameLimit FrameLimit { get; set; } = FrameLimit.VSync;

    /// <summary>A frame-rate counter in the corner.</summary>
    public bool ShowFps { get; set; }

    /// <summary>The camera shakes on punches, collapses and lost fights.</summary>
    public bool CameraShake { get; set; } = true;

    /// <summary>Stick deflection below this counts as rest, 0..0.9.</summary>
    public float DeadZone { get; set; } = 0.2f;

    public KeyBindings Keys { get; private set; } = new();

    /// <summary>Frames per second the window is held to; 0 for no cap (vsync paces itself, unlimited runs free).</summary>
    public int TargetFps => FrameLimit switch
    {
        FrameLimit.Fps30 => 30,
        FrameLimit.Fps60 => 60,
        FrameLimit.Fps120 => 120,
        FrameLimit.Fps144 => 144,
        _ => 0,
    };

    /// <summary>Every other particle is drawn at medium, every fourth at low.</summary>
    public int ParticleStride => Effects switch
    {
        EffectsDensity.Low => 4,
        EffectsDensity.Medium => 2,
        _ => 1,
    };

    public Preferences Clone()
    {
        var copy = (Preferences)MemberwiseClone();
        copy.Keys = new KeyBindings();
        copy.Keys.CopyFrom(Keys);
        return copy;
    }
}
