namespace CityGiants.Engine.Animation;

/// <summary>A transition condition: the parameter (by name hash) must hold <see cref="Expected"/>; a trigger counts as true while set.</summary>
public readonly record struct AnimatorCondition(int ParameterHash, bool Expected);
