namespace CityGiants.Engine.UI;

/// <summary>Whether an image is drawn whole or only its filled part.</summary>
public enum ImageType
{
    Simple = 0,

    /// <summary>Only <see cref="Image.FillAmount"/> of it is drawn, by <see cref="Image.FillMethod"/>.</summary>
    Filled = 1,
}
