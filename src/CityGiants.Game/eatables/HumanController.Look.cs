using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;

namespace CityGiants.Game.Eatables;

// The person's tint.
public sealed partial class HumanController
{
    // The renderer keeps a copy of what it is given, so one block serves every person: a pooled
    // person waking for the first time mid-round makes none.
    private static readonly MaterialPropertyBlock TintBlock = new();

    private Renderer? renderer;

    private void CacheRenderer() => renderer = GetComponentInChildren<Renderer>(includeInactive: true);

    private void ApplyTint(Color color)
    {
        if (renderer is null)
        {
            return;
        }
        MaterialPropertyBlock block = TintBlock;
        renderer.GetPropertyBlock(block);
        block.SetColor(ShaderProperty.BaseColor, color);
        renderer.SetPropertyBlock(block);
    }
}
