namespace CityGiants.Engine.Animation;

/// <summary>The looping motions of background props.</summary>
public enum PropMotion
{
    /// <summary>Turns steadily about the axis (fans, wheels, signs); amplitude unused, period = seconds per turn.</summary>
    Spin,

    /// <summary>Moves up and down along the axis by the amplitude (units).</summary>
    Bob,

    /// <summary>Rocks about the axis by the amplitude (degrees) either way (trees, flags).</summary>
    Sway,

    /// <summary>Grows and shrinks by the amplitude (fraction of its scale).</summary>
    Pulse,
}
