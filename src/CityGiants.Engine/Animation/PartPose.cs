using System.Numerics;

namespace CityGiants.Engine.Animation;

/// <summary>A body part's displacement from its rest pose: an offset in rig units and a rotation applied after the rest rotation.</summary>
public struct PartPose
{
    public Vector3 Offset;
    public Quaternion Rotation;

    public static PartPose Rest => new() { Offset = Vector3.Zero, Rotation = Quaternion.Identity };
}
