using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;

namespace CityGiants.Game.Giants;

public partial class GiantController
{
    /// <summary>Material slots whose material name holds this keep their own colour (eyes, accessories).</summary>
    private const string KEEP_COLOR_MARK = "Another";

    /// <summary>Plain renderers whose object name holds this are the baked bodies: their own material is tinted.</summary>
    private const string BAKED_MARK = "baked";

    private static readonly MaterialPropertyBlock _block = new();

    /// <summary>Colours every body of every form, inactive ones included, slot by slot through overrides.</summary>
    private void ColorBody(Color color)
    {
        foreach (SkinnedMeshRenderer skinned in GameObject.GetComponentsInChildren<SkinnedMeshRenderer>(true))
        {
            ColorSlots(skinned, color);
        }
        foreach (MeshRenderer plain in GameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (plain.GameObject.Name.Contains(BAKED_MARK, StringComparison.Ordinal))
            {
                plain.Material.Color = color;
            }
            else
            {
                ColorSlots(plain, color);
            }
        }
    }

    private static void ColorSlots(Renderer renderer, Color color)
    {
        for (int slot = 0; slot < renderer.MaterialCount; slot++)
        {
            if (renderer.GetSharedMaterial(slot).Name.Contains(KEEP_COLOR_MARK, StringComparison.Ordinal))
            {
                continue;
            }
            renderer.GetPropertyBlock(_block, slot);
            _block.SetColor(ShaderProperty.BaseColor, color);
            renderer.SetPropertyBlock(_block, slot);
        }
    }
}
