using CityGiants.Engine.Physics;

namespace CityGiants.Game.Giants;

/// <summary>A body entered a giant's catch volume; <paramref name="other"/> is its collider.</summary>
public delegate void ONFound(Collider other);
