using CityGiants.Engine.Core;
using CityGiants.Engine.UI;

namespace CityGiants.Game.Screens;

/// <summary>
/// The screens of a city scene on one screen canvas: the start screen with the upgrade shop, the
/// round HUD and the results screen, plus the scene's analytics manager. The round manager, built
/// before them, is handed the HUD and the results screen by the scene.
/// </summary>
public sealed class GameScreens
{
    private GameScreens(Canvas canvas, StartScreenManager start, GameUIManager hud, LoseScreenManager results, AnalyticsManager analytics)
    {
        Canvas = canvas;
        StartScreen = start;
        Hud = hud;
        Results = results;
        Analytics = analytics;
    }

    public Canvas Canvas { get; }

    public StartScreenManager StartScreen { get; }

    public GameUIManager Hud { get; }

    public LoseScreenManager Results { get; }

    public AnalyticsManager Analytics { get; }

    /// <summary>Builds every screen in the current scene; the start screen shows, the others wait hidden.</summary>
    public static GameScreens Build()
    {
        Canvas canvas = UIBuilder.ScreenCanvas("Screens", sortingOrder: 10);
        GameUIManager hud = HudLayout.Build(canvas.RectTransform);
        LoseScreenManager results = ResultsScreenLayout.Build(canvas.RectTransform);
        StartScreenManager start = StartScreenLayout.Build(canvas.RectTransform, hud);
        AnalyticsManager analytics = new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        return new GameScreens(canvas, start, hud, results, analytics);
    }
}
