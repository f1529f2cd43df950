namespace CityGiants.Game.Giants;

/// <summary>Raised by <see cref="GiantStats"/> after a level gained by feeding.</summary>
public delegate void ONLvlUp();
