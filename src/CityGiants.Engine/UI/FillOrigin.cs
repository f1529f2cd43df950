namespace CityGiants.Engine.UI;

/// <summary>The edge a fill starts from (for a radial fill: the direction of the sweep's start).</summary>
public enum FillOrigin
{
    Left = 0,
    Bottom = 1,
    Right = 2,
    Top = 3,
}
