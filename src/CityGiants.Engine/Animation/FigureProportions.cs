using CityGiants.Engine.Rendering;

namespace CityGiants.Engine.Animation;

/// <summary>
/// The build of a low-poly figure about 2 units tall (the height the clips are written for): scale
/// the figure's root to size it. Lengths are in those units.
/// </summary>
public sealed record FigureProportions
{
    /// <summary>Hip joint to sole.</summary>
    public float LegLength { get; init; } = 0.9f;

    /// <summary>Waist to shoulders.</summary>
    public float TorsoHeight { get; init; } = 0.7f;

    /// <summary>Width of the torso at the shoulders.</summary>
    public float ShoulderWidth { get; init; } = 0.62f;

    /// <summary>Front-to-back depth of the torso.</summary>
    public float TorsoDepth { get; init; } = 0.34f;

    /// <summary>Distance between the hip joints.</summary>
    public float HipWidth { get; init; } = 0.34f;

    /// <summary>Shoulder to fist.</summary>
    public float ArmLength { get; init; } = 0.75f;

    /// <summary>Thickness of arms and legs.</summary>
    public float LimbThickness { get; init; } = 0.2f;

    /// <summary>Diameter of the head.</summary>
    public float HeadSize { get; init; } = 0.38f;

    public PrimitiveShape TorsoShape { get; init; } = PrimitiveShape.Box;

    public PrimitiveShape HeadShape { get; init; } = PrimitiveShape.Sphere;
}
