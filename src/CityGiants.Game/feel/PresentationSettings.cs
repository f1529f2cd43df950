namespace CityGiants.Game.Feel;

/// <summary>How the game is drawn as the player chose it; the host sets it from the stored preferences.</summary>
public sealed class PresentationSettings
{
    /// <summary>The settings the game draws with.</summary>
    public static PresentationSettings Current { get; } = new();

    /// <summary>The view shakes on punches, falls and lost fights (on unless the player turned it off).</summary>
    public bool CameraShake { get; set; } = true;
}
