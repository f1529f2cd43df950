namespace CityGiants.Engine.Animation;

/// <summary>A named parameter of a state machine definition.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, bool DefaultValue)
{
    public int Hash { get; } = Animator.StringToHash(Name);
}
