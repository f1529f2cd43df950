namespace CityGiants.Engine.Animation;

/// <summary>
/// A snapshot of a layer's state: its name hashes, the time in passes of its length (0 at entry, 1
/// at the end of the first pass; it keeps growing, also for states that do not loop), its length.
/// </summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int nameHash, int fullPathHash, float normalizedTime, float length, bool loop, float speed)
    {
        ShortNameHash = nameHash;
        FullPathHash = fullPathHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
        Speed = speed;
    }

    public int ShortNameHash { get; }

    /// <summary>Hash of "LayerName.StateName".</summary>
    public int FullPathHash { get; }

    public float NormalizedTime { get; }

    /// <summary>Seconds for one pass at the state's speed.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public float Speed { get; }

    /// <summary>False for the empty snapshot of a layer that has no state.</summary>
    public bool IsValid => ShortNameHash != 0;

    /// <summary>True when the state is <paramref name="name"/> (its own name, or "LayerName.StateName").</summary>
    public bool IsName(string name)
    {
        int hash = Animator.StringToHash(name);
        return IsValid && (hash == ShortNameHash || hash == FullPathHash);
    }
}
