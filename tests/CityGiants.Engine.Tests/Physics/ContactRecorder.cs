/*
 * Collects what the physics tells its object, appending trigger entries and collision entries to
 * two lists that are never cleared, so that a test can count and inspect them after stepping.
 */
using CityGiants.Engine.Core;
using CityGiants.Engine.Physics;

namespace CityGiants.Engine.Tests.Physics;

/// <summary>Records the physics notices its object receives.</summary>
internal sealed class ContactRecorder : Behaviour
{
    public List<Collider> Triggers { get; } = [];

    public List<(Collider Other, System.Numerics.Vector3 Normal)> Contacts { get; } = [];

    protected internal override void OnTriggerEnter(Collider other) => Triggers.Add(other);

    protected internal override void OnCollisionEnter(Collision collision) => Contacts.Add((collision.Collider, collision.Normal));
}
