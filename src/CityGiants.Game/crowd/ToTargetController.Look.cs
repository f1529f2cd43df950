using CityGiants.Engine.Animation;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;

namespace CityGiants.Game.Crowd;

// The walker's look: its clip player and the renderer that carries its tint.
public sealed partial class ToTargetController
{
    private readonly MaterialPropertyBlock _tintBlock = new();
    private BakedAnimator? _animator;

    /// <summary>The first renderer of the walker's body, inactive parts included; carries the tint.</summary>
    private Renderer? rend { get; set; }

    /// <summary>The clip the walker last cross-faded to.</summary>
    public string CurrentClip { get; private set; } = IDLE_CLIP;

    /// <summary>The tint last written to the walker's renderer.</summary>
    public Color Tint { get; private set; } = Color.White;

    private void CacheLook()
    {
        _animator = GetComponentInChildren<BakedAnimator>(includeInactive: true);
        rend = GetComponentInChildren<Renderer>(includeInactive: true);
    }

    private void CrossFade(string clip)
    {
        CurrentClip = clip;
        _animator?.CrossFade(clip);
    }

    private void ApplyTint(Color color)
    {
        Tint = color;
        if (rend is null)
        {
            return;
        }
        rend.GetPropertyBlock(_tintBlock);
        _tintBlock.SetColor(ShaderProperty.BaseColor, color);
        rend.SetPropertyBlock(_tintBlock);
    }
}
