namespace CityGiants.Balance.Sweeps;

/// <summary>One tuning a sweep plays: its label in the CSVs, the file it came from (null for the shipped one) and the file's text as read.</summary>
internal sealed record Tuning(string Label, string? File, string Text)
{
    /// <summary>Label of the game's own tuning file.</summary>
    public const string SHIPPED = "shipped";
}
