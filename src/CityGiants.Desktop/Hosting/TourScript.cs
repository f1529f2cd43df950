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
        // The start screen once the city stands behind it.
        new("start", s => s.OnStartScreen) { InOrder = true, SettleSeconds = 0.5f },
        new("shop-bought", _ => true)
        {
            InOrder = true,
            Act = s => s.Click("BuyButton", StartScreenManager.Instance),
            SettleSeconds = 0.4f,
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
        new("collapse", s => s.BuildingDownOnScreen()) { SettleSeconds = 0.3f, GiveUp = RoundEnded },
        new("fight", s => s.GiantKnockedOnScreen()) { SettleSeconds = 0.15f, GiveUp = RoundEnded },

        // Paused in the middle of play, once the round has shown what it has.
        new("pause", s => !s.RoundOver)
        {
            InOrder = true,
            Act = s => s.Paused = true,
            After = s => s.Paused = false,
            GiveUp = RoundEnded,
        },
        new("results", s => s.ResultsShown) { InOrder = true, SettleSeconds = 1.2f },
    ];

    private static bool RoundEnded(TourStage s) => s.RoundOver;
}
