namespace CityGiants.Engine.Timing;

/// <summary>A short motion stepped once a fixed step, after the physics, until it is over.</summary>
public interface IFixedStepMotion
{
    /// <summary>Takes one step; false, with nothing moved, once the motion is over.</summary>
    bool Step();
}
