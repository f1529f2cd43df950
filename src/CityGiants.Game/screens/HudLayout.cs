using System.Numerics;
using CityGiants.Engine.UI;

namespace CityGiants.Game.Screens;

/// <summary>
/// The round's HUD: the countdown in a panel at the top, the level badge, bar and experience at the
/// top left, the restart button at the top right. Hidden until a round starts.
/// </summary>
internal static class HudLayout
{
    /// <summary>Width the top row (level group, timer, restart) needs without overlapping.</summary>
    private const float TOP_ROW_WIDTH = 1180f;

    public static GameUIManager Build(RectTransform canvas)
    {
        RectTransform root = UIBuilder.Stretched("GameUI", canvas);
        GameUIManager hud = root.GameObject.AddComponent<GameUIManager>();
        hud.hideAtStart = true;

        // The countdown's parent's parent is the panel the round end hides.
        Image timerPanel = ScreenKit.Panel("TimerPanel", root, ScreenStyle.Panel, ScreenKit.Top, new Vector2(0f, -52f), new Vector2(210f, 76f), 22f);
        RectTransform frame = UIBuilder.Stretched("TimerFrame", timerPanel.RectTransform);
        hud.timerText = ScreenKit.Label("Timer", frame, "00:00", 50f, ScreenStyle.Ink, ScreenKit.Center, Vector2.Zero, new Vector2(200f, 64f), bold: true);

        // The top row shrinks as a whole on narrow windows, so the level bar never runs under the timer.
        ScreenKit.FitWidth(timerPanel.RectTransform, TOP_ROW_WIDTH);
        RectTransform level = UIBuilder.Rect("LevelGroup", root).Place(ScreenKit.TopLeft, Vector2.Zero, new Vector2(480f, 140f), new Vector2(0f, 1f));
        ScreenKit.FitWidth(level, TOP_ROW_WIDTH);

        Image badge = UIBuilder.Image("LevelBadge", level, ScreenStyle.Sky, SpriteShape.Circle);
        badge.RectTransform.Place(ScreenKit.TopLeft, new Vector2(64f, -60f), new Vector2(84f, 84f));
        hud.lvlText = ScreenKit.Label("Level", badge.RectTransform, "1", 40f, ScreenStyle.Ink, ScreenKit.Center, Vector2.Zero, new Vector2(72f, 56f), bold: true);
        // The giant writes its level here; longer texts shrink to stay inside the badge.
        hud.lvlText.AutoSize = true;
        hud.lvlText.FontSizeMin = 16f;
        hud.lvlText.FontSizeMax = 40f;

        Slider slider = UIBuilder.Slider("LevelBar", level, ScreenStyle.Panel, ScreenStyle.Gold);
        slider.GameObject.GetComponent<RectTransform>()!.Place(ScreenKit.TopLeft, new Vector2(270f, -46f), new Vector2(300f, 26f));
        slider.MaxValue = 1f;
        hud.lvlSlider = slider;
        // The player's giant writes its experience followed by the experience icon tag.
        hud.xpLettering = ScreenKit.Label("Experience", level, "0<sprite=1>", 28f, ScreenStyle.Ink,
            ScreenKit.TopLeft, new Vector2(290f, -84f), new Vector2(260f, 36f), TextAlignment.Left, bold: true);
        hud.PeopleCountText = ScreenKit.Label("PeopleCount", level, string.Empty, ScreenStyle.SMALL_SIZE, ScreenStyle.MutedInk,
            ScreenKit.TopLeft, new Vector2(270f, -116f), new Vector2(300f, 28f), TextAlignment.Left);

        hud.restartButton = ScreenKit.Button("RestartButton", root, ScreenStyle.Danger, "RESTART", 26f,
            ScreenKit.TopRight, new Vector2(-110f, -52f), new Vector2(180f, 64f));
        ScreenKit.FitWidth(hud.restartButton.RectTransform, TOP_ROW_WIDTH);
        return hud;
    }
}
