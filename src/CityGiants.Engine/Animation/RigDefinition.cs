namespace CityGiants.Engine.Animation;

/// <summary>
/// Describes a figure's skeleton for the players: the object names of its body parts (each a
/// pivot at its joint: hips, chest, neck, shoulders, hip joints), the name of the body's root
/// under the player's object (null: the player's own object), and the figure's height, which
/// scales the clips' motions (clips are written for a figure 2 units tall).
/// </summary>
public sealed class RigDefinition
{
    private readonly string[] _partNames = new string[RigPose.PartCount];

    public RigDefinition(string name, string? rootName = null, float height = 2f, IReadOnlyDictionary<BodyPart, string>? partNames = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(height > 0f) || !float.IsFinite(height))
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, "A rig's height must be a positive number.");
        }
        Name = name;
        RootName = rootName;
        Height = height;
        for (int i = 0; i < RigPose.PartCount; i++)
        {
            var part = (BodyPart)i;
            _partNames[i] = partNames is not null && partNames.TryGetValue(part, out string? n) ? n : part.ToString();
        }
    }

    /// <summary>Parts named after <see cref="BodyPart"/> ("Hips", "Torso", …) directly under the player's object tree.</summary>
    public static RigDefinition Humanoid { get; } = new("Humanoid");

    public string Name { get; }

    /// <summary>Name of the object the parts are searched under (null: the player's own object).</summary>
    public string? RootName { get; }

    public float Height { get; }

    /// <summary>Factor on the clips' offsets.</summary>
    public float MotionScale => Height / 2f;

    public string GetPartName(BodyPart part) => _partNames[(int)part];

    public override string ToString() => Name;
}
