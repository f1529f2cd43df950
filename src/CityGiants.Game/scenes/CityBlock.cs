using System.Numerics;

namespace CityGiants.Game.Scenes;

/// <summary>A block between four streets: its centre, the side of its pavement square and whether it is a park.</summary>
public readonly record struct CityBlock(Vector3 Center, float Side, bool IsPark);
