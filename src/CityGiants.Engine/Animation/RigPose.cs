using System.Numerics;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Animation;

/// <summary>A pose of every body part, written by clips and blended by the players.</summary>
public sealed class RigPose
{
    public const int PartCount = 7;

    private readonly PartPose[] _parts = new PartPose[PartCount];

    public RigPose() => Reset();

    public ref PartPose this[BodyPart part] => ref _parts[(int)part];

    /// <summary>Every part back to rest.</summary>
    public void Reset()
    {
        for (int i = 0; i < PartCount; i++)
        {
            _parts[i] = PartPose.Rest;
        }
    }

    /// <summary>Rotates a part by Euler angles in degrees (x pitch, y yaw, z roll), on top of what it has.</summary>
    public void Rotate(BodyPart part, float x, float y = 0f, float z = 0f)
    {
        ref PartPose p = ref _parts[(int)part];
        p.Rotation = Quaternion.Normalize(p.Rotation * VectorMath.Euler(x, y, z));
    }

    /// <summary>Moves a part by an offset in rig units, on top of what it has.</summary>
    public void Move(BodyPart part, Vector3 offset) => _parts[(int)part].Offset += offset;

    public void CopyFrom(RigPose other) => other._parts.AsSpan(0, PartCount).CopyTo(_parts);

    /// <summary>Moves the parts in <paramref name="mask"/> toward <paramref name="other"/> by <paramref name="weight"/> (0..1).</summary>
    public void BlendToward(RigPose other, float weight, BodyMask mask = BodyMask.All)
    {
        weight = Math.Clamp(weight, 0f, 1f);
        if (weight <= 0f)
        {
            return;
        }
        for (int i = 0; i < PartCount; i++)
        {
            if (((int)mask & (1 << i)) == 0)
            {
                continue;
            }
            ref PartPose a = ref _parts[i];
            PartPose b = other._parts[i];
            if (weight >= 1f)
            {
                a = b;
                continue;
            }
            a.Offset = Vector3.Lerp(a.Offset, b.Offset, weight);
            a.Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, weight);
        }
    }
}
