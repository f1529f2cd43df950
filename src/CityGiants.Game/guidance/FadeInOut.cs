using CityGiants.Engine.Core;
using CityGiants.Engine.Rendering;
using CityGiants.Engine.Timing;

namespace CityGiants.Game.Guidance;

/// <summary>Pulses the opacity of its renderers' own material instances between 0 and 1 every 8 seconds.</summary>
public sealed class FadeInOut : Behaviour
{
    // Scene data.
    internal Renderer[] renderers = [];

    protected override void Update()
    {
        float t = Time.ElapsedTime;
        float value = (MathF.Sin(t * MathF.PI * 0.25f) + 1f) * 0.5f;
        foreach (Renderer r in renderers)
        {
            r.Material.SetFloat(ShaderProperty.Opacity, value);
        }
    }
}
