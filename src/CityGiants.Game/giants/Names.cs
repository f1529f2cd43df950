namespace CityGiants.Game.Giants;

/// <summary>The names a giant may be given, in value order.</summary>
public enum Names
{
    Krumpa = 0,
    NeKrumpa = 1,
    BipBop = 2,
}
