using CityGiants.Engine.Tweening;

namespace CityGiants.Engine.UI;

/// <summary>Tweens of user-interface values, started through the world's tween service.</summary>
public static class UITweens
{
    /// <summary>Tweens the image's fill amount to <paramref name="target"/> over <paramref name="duration"/> seconds; stops if the image is destroyed.</summary>
    public static Tweener DoFillAmount(this Image image, float target, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Tween.To(() => image.FillAmount, v => image.FillAmount = v, target, duration).SetTarget(image);
    }
}
