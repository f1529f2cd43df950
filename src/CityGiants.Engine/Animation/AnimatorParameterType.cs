namespace CityGiants.Engine.Animation;

/// <summary>A bool stays as set; a trigger stays set until a transition uses it (or it is reset).</summary>
public enum AnimatorParameterType
{
    Bool,
    Trigger,
}
