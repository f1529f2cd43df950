using CityGiants.Engine.Audio;

namespace CityGiants.Game.City;

/// <summary>Which clip plays for a sound type.</summary>
public sealed record Shot(ShotType ShotType, AudioClip Clip);
