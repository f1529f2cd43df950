namespace CityGiants.Balance.Report;

/// <summary>One picture of the report: its file name (without the tuning's suffix), its title and what it shows in one sentence.</summary>
internal sealed record Figure(string File, string Title, string Caption);
