using CityGiants.Engine.Core;
using CityGiants.Engine.Physics;

namespace CityGiants.Game.Giants;

/// <summary>
/// A giant's catch volume: sits on a child object beside a trigger sphere and reports every body
/// that enters it. It judges nothing itself; the giant decides what it eats.
/// </summary>
public sealed class ObjectCatcher : Behaviour
{
    /// <summary>Raised with the collider of each body entering the volume, subscribers in order.</summary>
    public event ONFound? OnFound;

    protected override void OnTriggerEnter(Collider other) => OnFound?.Invoke(other);
}
