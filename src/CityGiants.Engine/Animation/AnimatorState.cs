namespace CityGiants.Engine.Animation;

/// <summary>A state of a layer: the clip it plays, whether it loops, its speed and its hooks.</summary>
public sealed class AnimatorState
{
    private readonly List<StateBehaviour> _behaviours = [];

    internal AnimatorState(AnimatorLayer layer, string name, PoseClip? clip, bool loop, float speed)
    {
        Layer = layer;
        Name = name;
        NameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(layer.Name + "." + name);
        Clip = clip;
        Loop = loop;
        Speed = speed;
    }

    public AnimatorLayer Layer { get; }

    public string Name { get; }

    public int NameHash { get; }

    public int FullPathHash { get; }

    /// <summary>The clip played; null for an empty state (a layer in it moves nothing).</summary>
    public PoseClip? Clip { get; }

    public bool Loop { get; }

    public float Speed { get; }

    /// <summary>Seconds for one pass: the clip's length over the speed (1 s for an empty state).</summary>
    public float Length => (Clip?.Length ?? 1f) / Speed;

    public IReadOnlyList<StateBehaviour> Behaviours => _behaviours;

    /// <summary>Attaches a hook called when the state is entered or left.</summary>
    public AnimatorState AddBehaviour(StateBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        Layer.Definition.ThrowIfSealed();
        _behaviours.Add(behaviour);
        return this;
    }

    public override string ToString() => Name;
}
