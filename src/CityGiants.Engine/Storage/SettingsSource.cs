namespace CityGiants.Engine.Storage;

/// <summary>Where a <see cref="FileSettingsStore"/> found its values when it loaded.</summary>
public enum SettingsSource
{
    /// <summary>Nothing readable: the store started empty.</summary>
    None,

    /// <summary>The settings file.</summary>
    File,

    /// <summary>The backup, because the settings file was missing or unreadable.</summary>
    Backup,
}
