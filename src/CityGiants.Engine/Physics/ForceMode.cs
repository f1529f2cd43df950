namespace CityGiants.Engine.Physics;

/// <summary>How a force given to <see cref="Rigidbody.AddForce"/> changes the body's velocity in the next physics step.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons: velocity += force × step / mass (the default).</summary>
    Force,

    /// <summary>A continuous acceleration: velocity += force × step, whatever the mass.</summary>
    Acceleration,

    /// <summary>A blow: velocity += force / mass.</summary>
    Impulse,

    /// <summary>velocity += force, whatever the mass.</summary>
    VelocityChange,
}
