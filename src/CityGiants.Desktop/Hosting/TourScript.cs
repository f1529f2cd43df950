using CityGiants.Desktop.Menus;
using CityGiants.Engine.Input;
using CityGiants.Game.Scenes;
using CityGiants.Game.Screens;

namespace CityGiants.Desktop.Hosting;

/// <summary>
/// The photo tour's pictures, in the order a player meets them. To add one, add a line: a name, when
/// it is ready, and what to do before and after (press a button, pause, size the window).
/// </summary>
internal static class TourScript
{
    public static IReadOnlyList<TourMoment> Moments { get; } =
    [
        // The loading card, as the game opens.
        new("loading", s => s.World.Scenes.ActiveSceneName == LoadingScene.NAME) { InOrder = true, SettleSeconds = 0.05f },

        // The start screen once the city stands behind it.
        new("start", s => s.OnStartScreen) { InOrder = true, SettleSeconds = 0.5f },
        new("shop-bought", _ => true)
        {
            InOrder = true,
            Act = s => s.Click("BuyButton", StartScreenManager.Instance),
            SettleSeconds = 0.08f,
        },
        // A BUY the money left does not reach: the card shakes and says what is missing.
        new("shop-short", _ => true)
        {
            InOrder = true,
            Act = s => s.ClickIn("PeopleGainCard", "BuyButton"),
            SettleSeconds = 0.12f,
        },
        new("round-start", s => s.RoundStarted)
        {
            InOrder = true,
            Act = s => s.Click("PlayButton", StartScreenManager.Instance),
            SettleSeconds = 1f,
        },

        // The round's moments come in whatever order the round brings them.
        new("first-meal", s => s.Player is { } p && p.Stats.XP > s.StartXP) { SettleSeconds = 0.2f, GiveUp = RoundEnded },
        new("level-up", s => s.Player is { } p && p.Stats.Level >= 2) { SettleSeconds = 0.4f, GiveUp = RoundEnded },
        new("collapse", s => s.BuildingFallingOnScreen()) { SettleSeconds = 0.3f, GiveUp = RoundEnded },
        new("fight", s => s.GiantKnockedOnScreen()) { SettleSeconds = 0.15f, GiveUp = RoundEnded },

        // Paused in the middle of play, once the round has shown what it has: the menu and each
        // settings page, then the same at the smallest window.
        new("pause", s => !s.RoundOver)
        {
            InOrder = true,
            Act = s =>
            {
                s.Paused = true;
                s.Menu?.Open(inRound: true);
            },
            GiveUp = RoundEnded,
        },
        .. SettingsPages(""),
        new("pause-small", _ => true)
        {
            InOrder = true,
            Act = s =>
            {
                s.Lens.Resize(SMALL_WIDTH, SMALL_HEIGHT);
                s.Menu?.Open(inRound: true);
            },
        },
        .. SettingsPages("-small", after: s =>
        {
            s.Menu?.Close();
            s.Lens.Resize(MenuLayout.REFERENCE_WIDTH, MenuLayout.REFERENCE_HEIGHT);
            s.Paused = false;
        }),
        new("results", s => s.ResultsShown) { InOrder = true, SettleSeconds = 1.2f },
    ];

    /// <summary>The smallest window the game allows.</summary>
    private const int SMALL_WIDTH = 640;
    private const int SMALL_HEIGHT = 360;

    private static bool RoundEnded(TourStage s) => s.RoundOver;

    // One picture per settings page; the keys page shows a key refused because another action has it.
    private static TourMoment[] SettingsPages(string suffix, Action<TourStage>? after = null) =>
    [
        new("settings-sound" + suffix, _ => true) { InOrder = true, Act = s => s.ShowPage(MenuPage.Sound) },
        new("settings-picture" + suffix, _ => true) { InOrder = true, Act = s => s.ShowPage(MenuPage.Picture) },
        new("settings-play" + suffix, _ => true) { InOrder = true, Act = s => s.ShowPage(MenuPage.Play) },
        new("settings-keys" + suffix, _ => true)
        {
            InOrder = true,
            Act = s =>
            {
                s.ShowPage(MenuPage.Keys);
                s.Press(new MenuInput { Down = true });
                s.Press(new MenuInput { Accept = true });
                s.Press(new MenuInput { KeyPressed = Key.S });
            },
            After = after,
        },
    ];
}
