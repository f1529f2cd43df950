namespace CityGiants.Desktop.Preferences;

/// <summary>How many of the particles of smoke, sparks and fire are drawn.</summary>
public enum EffectsDensity
{
    Low,
    Medium,
    High,
}
