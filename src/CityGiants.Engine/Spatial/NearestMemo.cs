using System.Numerics;

namespace CityGiants.Engine.Spatial;

/// <summary>
/// A caller's remembered answer of <see cref="GroundIndex.Nearest(Vector3, int, ref NearestMemo)"/>:
/// where it was asked, how far from there the answer surely stays the same, and the state of the
/// index it was read from. One who asks again every step while walking up to a place reads the
/// index again only once it has left that reach or a row changed.
/// </summary>
public struct NearestMemo
{
    internal bool Valid;
    internal Vector3 At;
    internal float Reach;
    internal int Version;
    internal int Mask;
    internal int Answer;

    /// <summary>Whether an answer is remembered, which nearby asks may take again.</summary>
    public readonly bool IsSet => Valid;

    /// <summary>Where the remembered answer was looked up.</summary>
    public readonly Vector3 AskedAt => At;
}
