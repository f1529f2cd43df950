using CityGiants.Engine.Core;
using CityGiants.Engine.UI;
using CityGiants.Game.Guidance;

namespace CityGiants.Game.Scenes;

// Guidance: the border markers of off-screen rivals (under the screens) and the arrows around the
// player's giant.
public sealed partial class CityScene
{
    /// <summary>Gap in pixels between a marker and the screen border.</summary>
    public const float MARKER_BORDER_OFFSET = 14f;

    public UIMarkerManager Markers { get; private set; } = null!;

    private void AddKeepClear(GameObject? element)
    {
        if (element?.GetComponent<RectTransform>() is { } rect)
        {
            Markers._keepClear.Add(rect);
        }
    }

    partial void AddGuidance()
    {
        Canvas canvas = UIBuilder.ScreenCanvas("Giant Markers", sortingOrder: 5);
        Markers = canvas.GameObject.AddComponent<UIMarkerManager>();
        Markers._markerTemplate = GuidanceLook.Marker();
        canvas.GameObject.AddComponent<NamePanelFader>();
        Markers._bordersOffset = MARKER_BORDER_OFFSET;
        // The HUD's panels along the top stay clear of markers.
        if (Screens?.Hud is { } hud)
        {
            AddKeepClear(hud.TimerPanel);
            AddKeepClear(hud.restartButton?.GameObject);
            AddKeepClear(hud.lvlSlider?.Transform.Parent?.GameObject);
        }
        if (Player is not null)
        {
            GuidanceLook.AddArrows(Player.GameObject);
        }
    }
}
