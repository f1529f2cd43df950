using System.Numerics;
using CityGiants.Engine.Maths;

namespace CityGiants.Game.Scenes;

/// <summary>A parked car: centre on the road, heading in degrees about y, paint colour.</summary>
public readonly record struct CarSpot(Vector3 Position, float Yaw, Color Paint);
