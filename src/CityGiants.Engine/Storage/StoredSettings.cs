namespace CityGiants.Engine.Storage;

/// <summary>
/// The game's persistent key-value store of ints and floats, the way game code reads it. It forwards
/// to <see cref="Store"/>, which the host points at the settings file of the data folder; until then
/// it is an in-memory store (tests).
/// </summary>
public static class StoredSettings
{
    /// <summary>The store behind the facade.</summary>
    public static SettingsStore Store { get; set; } = new();

    /// <summary>Points the facade at the settings file of the data folder <paramref name="folder"/> (loading it) and returns that store.</summary>
    public static FileSettingsStore UseDataFolder(string folder)
    {
        FileSettingsStore store = FileSettingsStore.Open(folder);
        Store = store;
        return store;
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>The int under <paramref name="key"/>, or <paramref name="fallback"/> when missing or not an int.</summary>
    public static int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);

    /// <summary>The float under <paramref name="key"/>, or <paramref name="fallback"/> when missing or not a float.</summary>
    public static float GetFloat(string key, float fallback = 0f) => Store.GetFloat(key, fallback);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Writes the store to its file (atomically); in memory only, it does nothing.</summary>
    public static void Save() => Store.Flush();
}
