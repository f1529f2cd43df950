namespace CityGiants.Engine.Steering;

/// <summary>What a walker's rotation does in a step of <see cref="WalkerSteering"/>.</summary>
public enum WalkerTurn
{
    /// <summary>It does not turn this step.</summary>
    None = 0,

    /// <summary>It turns to <see cref="WalkerSteering.Turned"/>.</summary>
    Done = 1,

    /// <summary>It turns toward <see cref="WalkerSteering.Look"/> by the trigonometric slerp, still to be done (<see cref="WalkerSteering.Slerp"/>).</summary>
    Slerp = 2,

    /// <summary>Its look needs the general look rotation (a heading along the up axis), still to be done (<see cref="WalkerSteering.HeadingLook"/>).</summary>
    GeneralLook = 3,
}
