namespace CityGiants.Engine.Animation;

/// <summary>Which body parts a layer of the state machine moves.</summary>
[Flags]
public enum BodyMask
{
    None = 0,
    Hips = 1 << BodyPart.Hips,
    Torso = 1 << BodyPart.Torso,
    Head = 1 << BodyPart.Head,
    LeftArm = 1 << BodyPart.LeftArm,
    RightArm = 1 << BodyPart.RightArm,
    LeftLeg = 1 << BodyPart.LeftLeg,
    RightLeg = 1 << BodyPart.RightLeg,
    Arms = LeftArm | RightArm,
    Legs = LeftLeg | RightLeg,
    UpperBody = Torso | Head | Arms,
    All = Hips | Torso | Head | Arms | Legs,
}
