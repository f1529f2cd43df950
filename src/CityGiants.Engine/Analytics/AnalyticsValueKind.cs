namespace CityGiants.Engine.Analytics;

/// <summary>The type of one analytics parameter value.</summary>
public enum AnalyticsValueKind
{
    Int,
    Float,
    Bool,
    String,
}
