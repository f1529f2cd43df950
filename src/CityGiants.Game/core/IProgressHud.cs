using CityGiants.Engine.UI;

namespace CityGiants.Game.Core;

/// <summary>The HUD's widgets that show the player's giant growing: its experience, its level and the bar to the next one.</summary>
public interface IProgressHud
{
    TextLabel? XpLettering { get; }

    TextLabel? LvlText { get; }

    Slider? LvlSlider { get; }
}
