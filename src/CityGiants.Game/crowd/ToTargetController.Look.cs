using CityGiants.Engine.Maths;

namespace CityGiants.Game.Crowd;

// The walker's look: the clip it plays and its tint.
public sealed partial class ToTargetController
{
    /// <summary>The clip the walker last cross-faded to.</summary>
    public string CurrentClip { get; private set; } = IDLE_CLIP;

    /// <summary>The tint last written to the walker's renderer.</summary>
    public Color Tint { get; private set; } = Color.White;

    private void CacheLook()
    {
    }

    private void CrossFade(string clip) => CurrentClip = clip;

    private void ApplyTint(Color color) => Tint = color;
}
