using CityGiants.Engine.Maths;

namespace CityGiants.Game.Crowd;

// The person's tint.
public sealed partial class HumanController
{
    /// <summary>The tint written to the person's renderer at creation.</summary>
    public Color Tint { get; private set; }

    private void CacheRenderer()
    {
    }

    private void ApplyTint(Color color) => Tint = color;
}
