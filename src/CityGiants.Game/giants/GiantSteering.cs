namespace CityGiants.Game.Giants;

/// <summary>How a giant is moved.</summary>
public enum GiantSteering
{
    /// <summary>Steered step by step through a <see cref="CharacterRigidBodyMover"/> (the player's giant).</summary>
    Direct,

    /// <summary>Walked along paths by a navigation agent (the rivals).</summary>
    Agent,
}
