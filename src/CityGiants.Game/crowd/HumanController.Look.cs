/*
 * Tints a person through a property block on its cached renderer; CacheRenderer has to run before
 * ApplyTint, which otherwise does nothing.
 */
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;

namespace CityGiants.Game.Crowd;

// The person's tint.
public sealed partial class HumanController
{
    private Renderer? renderer;

    private void CacheRenderer() => renderer = GetComponentInChildren<Renderer>(includeInactive: true);

    private void ApplyTint(Color color)
    {
        if (renderer is null)
        {
            return;
        }
        var block = new MaterialPropertyBlock();
        // Loads the overrides already set, since SetPropertyBlock replaces the whole block and
        // would drop them.
        renderer.GetPropertyBlock(block);
        block.SetColor(ShaderProperty.BaseColor, color);
        renderer.SetPropertyBlock(block);
    }
}
