using CityGiants.Engine.Core;

namespace CityGiants.Engine.UI;

/// <summary>Clips everything below its element to the element's rectangle (a scroll list's viewport).</summary>
public sealed class RectMask : Behaviour
{
    private RectTransform? _rect;

    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    private protected override void OnEngineEnable() => RectTransform.Mask = this;

    private protected override void OnEngineDisable()
    {
        if (RectTransform.Mask == this)
        {
            RectTransform.Mask = null;
        }
    }
}
