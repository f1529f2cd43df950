namespace CityGiants.Desktop.Preferences;

/// <summary>What became of a request to bind a key.</summary>
public enum BindResult
{
    /// <summary>The key is bound (or already was, to that slot).</summary>
    Bound,

    /// <summary>Refused: another action (or the other slot of the same action) uses the key.</summary>
    Conflict,

    /// <summary>Refused: the first key of an action cannot be cleared, or there is no such key.</summary>
    Invalid,
}
