namespace CityGiants.Engine.Animation;

/// <summary>
/// The clip library: the procedural motions a game registers for its figures, found by name by the
/// state machines and the baked players. Rotations follow the engine's axes: a negative pitch
/// swings a hanging arm or leg forward, a positive pitch leans the torso forward.
/// </summary>
public static class PoseClips
{
    private static readonly Dictionary<int, PoseClip> _clips = [];
    private static readonly Lock _gate = new();

    /// <summary>Adds or replaces a clip under its name.</summary>
    public static void Register(PoseClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (_gate)
        {
            _clips[clip.NameHash] = clip;
        }
    }

    /// <summary>The clip of that name, or null.</summary>
    public static PoseClip? Find(string name) => Find(Animator.StringToHash(name));

    public static PoseClip? Find(int nameHash)
    {
        lock (_gate)
        {
            return _clips.GetValueOrDefault(nameHash);
        }
    }

    /// <summary>The clip of that name; an unknown name is an error in the scene's data.</summary>
    public static PoseClip Get(string name) =>
        Find(name) ?? throw new KeyNotFoundException($"No animation clip named \"{name}\".");
}
