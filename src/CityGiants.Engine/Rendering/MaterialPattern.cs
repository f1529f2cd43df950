namespace CityGiants.Engine.Rendering;

/// <summary>What a material draws on its surface besides its colour.</summary>
public enum MaterialPattern
{
    /// <summary>The colour alone.</summary>
    Plain = 0,

    /// <summary>Rows of square windows (walls of a building).</summary>
    Windows = 1,

    /// <summary>Rows of round windows.</summary>
    RoundWindows = 2,

    /// <summary>Speckled foliage.</summary>
    Leaves = 3,
}
