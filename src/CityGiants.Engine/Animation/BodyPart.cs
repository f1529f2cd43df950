namespace CityGiants.Engine.Animation;

/// <summary>The parts of a low-poly figure that poses move.</summary>
public enum BodyPart
{
    Hips,
    Torso,
    Head,
    LeftArm,
    RightArm,
    LeftLeg,
    RightLeg,
}
