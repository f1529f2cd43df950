using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.UI;

namespace CityGiants.Game.Guidance;

/// <summary>Fits its rectangle, once at creation, to the part of the screen not covered by notches or rounded corners.</summary>
public sealed class SafeArea : Behaviour
{
    protected override void Awake()
    {
        RectTransform? rect = GetComponent<RectTransform>();
        float w = Screen.Width;
        float h = Screen.Height;
        if (rect is null || w <= 0f || h <= 0f)
        {
            return;
        }
        var area = Screen.SafeArea;
        rect.AnchorMin = new Vector2(area.X / w, area.Y / h);
        rect.AnchorMax = new Vector2((area.X + area.Width) / w, (area.Y + area.Height) / h);
    }
}
