namespace CityGiants.Engine.Animation;

/// <summary>Writes a clip's pose at <paramref name="phase"/> (0..1 through the clip) into <paramref name="pose"/>, which starts at rest.</summary>
public delegate void PoseFunction(float phase, RigPose pose);
