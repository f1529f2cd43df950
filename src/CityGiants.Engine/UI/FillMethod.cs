namespace CityGiants.Engine.UI;

/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod
{
    /// <summary>From the left or right edge (<see cref="Image.FillOrigin"/>).</summary>
    Horizontal = 0,

    /// <summary>From the bottom or top edge.</summary>
    Vertical = 1,

    /// <summary>A sweep around the centre, starting at the origin's edge.</summary>
    Radial360 = 2,
}
