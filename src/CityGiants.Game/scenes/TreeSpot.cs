using System.Numerics;

namespace CityGiants.Game.Scenes;

/// <summary>A tree: its foot on the ground and its size relative to a standard tree.</summary>
public readonly record struct TreeSpot(Vector3 Position, float Scale);
