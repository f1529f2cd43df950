using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Rendering;

/// <summary>The host's answer to "would this box be seen this frame" (its camera's frustum test).</summary>
public interface IVisibilityTest
{
    bool IsVisible(in Bounds worldBounds);
}
