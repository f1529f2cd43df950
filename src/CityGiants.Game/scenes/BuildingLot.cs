using System.Numerics;
using CityGiants.Engine.Maths;

namespace CityGiants.Game.Scenes;

/// <summary>One building of the city: where it stands, how big it is and which of the eight shapes it has.</summary>
/// <param name="Center">Centre of the footprint on the ground.</param>
/// <param name="Size">Footprint width (x) and depth (z) before <paramref name="Yaw"/>.</param>
/// <param name="Height">Height of the main body.</param>
/// <param name="Yaw">Turn about y in degrees; the front faces the nearest street.</param>
/// <param name="Shape">Building shape 0..7 (one per building kind).</param>
/// <param name="Layer">Collision layer of its collider.</param>
/// <param name="Tint">Colour of the walls.</param>
public readonly record struct BuildingLot(Vector3 Center, Vector2 Size, float Height, float Yaw, int Shape, int Layer, Color Tint);
