using System.Numerics;
using CityGiants.Engine.Physics;

namespace CityGiants.Game.City;

/// <summary>One loose chunk of a debris set: its body and its local position at rest.</summary>
public sealed record ChunkData(Rigidbody rb, Vector3 pos);
