using System.Numerics;

namespace CityGiants.Game.Scenes;

/// <summary>The centre line of one straight street, from one end of the city to the other.</summary>
/// <param name="Start">One end of the centre line.</param>
/// <param name="End">The other end.</param>
/// <param name="AlongX">True for streets running along x, false for those running along z.</param>
public readonly record struct StreetLine(Vector3 Start, Vector3 End, bool AlongX);
