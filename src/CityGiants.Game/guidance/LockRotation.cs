using System.Numerics;
using CityGiants.Engine.Core;

namespace CityGiants.Game.Guidance;

/// <summary>Keeps its object at a fixed world orientation whatever its parent does.</summary>
public sealed class LockRotation : Behaviour
{
    // Scene data: the world Euler angles in degrees.
    internal Vector3 rot;

    protected override void Update() => Transform.EulerAngles = rot;
}
