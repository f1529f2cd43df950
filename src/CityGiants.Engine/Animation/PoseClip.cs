namespace CityGiants.Engine.Animation;

/// <summary>A named procedural motion: its length in seconds, whether it loops, and the function that poses the rig.</summary>
public sealed class PoseClip
{
    public PoseClip(string name, float length, bool loop, PoseFunction pose)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(pose);
        if (!(length >= 0f) || !float.IsFinite(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip length must be a finite number of seconds, at least 0.");
        }
        Name = name;
        NameHash = Animator.StringToHash(name);
        Length = length;
        Loop = loop;
        Pose = pose;
    }

    public string Name { get; }

    public int NameHash { get; }

    /// <summary>Seconds for one pass.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public PoseFunction Pose { get; }

    /// <summary>Poses the rig at <paramref name="seconds"/> into the clip: looping clips wrap, others hold their last pose.</summary>
    public void Evaluate(float seconds, bool loop, RigPose pose)
    {
        pose.Reset();
        float phase;
        if (Length <= 0f)
        {
            phase = 1f;
        }
        else if (loop)
        {
            phase = seconds / Length;
            phase -= MathF.Floor(phase);
        }
        else
        {
            phase = Math.Clamp(seconds / Length, 0f, 1f);
        }
        Pose(phase, pose);
    }

    public override string ToString() => Name;
}
