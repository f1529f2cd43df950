using System.Numerics;

namespace CityGiants.Game.City;

/// <summary>
/// A caller's remembered answer of <see cref="Building.GetNearestBuilding(Vector3, ref NearestBuildingMemo)"/>:
/// where it was asked, how far from there the answer surely stays the same, and the state of the
/// building table it was read from. A rival asking again every step while it walks up to a
/// building reads the table again only once it has left that reach or a building changed.
/// </summary>
public struct NearestBuildingMemo
{
    internal bool Valid;
    internal Vector3 At;
    internal float Reach;
    internal int Version;
    internal Building? Answer;
}
