namespace CityGiants.Engine.Rendering;

/// <summary>The height of a scene's ground, for what is drawn on it (the blob shadows).</summary>
public interface IGroundHeight
{
    /// <summary>Height of the ground at (x, z).</summary>
    float HeightAt(float x, float z);
}
