using CityGiants.Engine.Core;

namespace CityGiants.Engine.Cameras;

/// <summary>One pose a <see cref="RotationConstraint"/> copies, with its share of the result.</summary>
public readonly record struct ConstraintSource(Transform? SourceTransform, float Weight);
