using System.Numerics;
using CityGiants.Engine.UI;

namespace CityGiants.Game.Screens;

/// <summary>
/// The start screen as a player sees it: the game's name, the money in the corner, three upgrade
/// cards (name, what it does, factor, price, buy button) and a big PLAY button.
/// </summary>
internal static class StartScreenLayout
{
    public static StartScreenManager Build(RectTransform canvas, GameUIManager hud)
    {
        RectTransform root = UIBuilder.Stretched("StartScreen", canvas);
        StartScreenManager screen = root.GameObject.AddComponent<StartScreenManager>();

        // The sky stays clear above the title; the city below is dimmed so the cards read well.
        Image shade = UIBuilder.Image("Shade", root, ScreenStyle.Backdrop.WithAlpha(0.45f));
        shade.RectTransform.AnchorMin = Vector2.Zero;
        shade.RectTransform.AnchorMax = new Vector2(1f, 0.74f);
        shade.RectTransform.SizeDelta = Vector2.Zero;
        shade.RectTransform.AnchoredPosition = Vector2.Zero;

        ScreenKit.Label("Title", root, "CITY GIANTS", ScreenStyle.TITLE_SIZE, ScreenStyle.Ink,
            ScreenKit.Top, new Vector2(0f, -112f), new Vector2(900f, 100f), bold: true);
        Image taglineBack = ScreenKit.Panel("TaglineBack", root, ScreenStyle.Backdrop.WithAlpha(0.6f), ScreenKit.Top, new Vector2(0f, -172f), new Vector2(620f, 36f), 18f);
        ScreenKit.FitWidth(taglineBack.RectTransform, 660f);
        ScreenKit.Label("Tagline", taglineBack.RectTransform, "Eat the crowd, grow huge, outgrow every rival giant.", ScreenStyle.SMALL_SIZE,
            ScreenStyle.Ink, ScreenKit.Center, Vector2.Zero, new Vector2(600f, 32f));

        Image wallet = ScreenKit.Panel("Wallet", root, ScreenStyle.Panel, ScreenKit.TopRight, new Vector2(-150f, -40f), new Vector2(260f, 56f), 28f);
        screen.moneyText = ScreenKit.Label("Money", wallet.RectTransform, "0<sprite=0>", 36f, ScreenStyle.Gold,
            ScreenKit.Center, Vector2.Zero, new Vector2(230f, 50f), bold: true);

        // The three cards as one row that shrinks to fit a narrow window.
        RectTransform cards = UIBuilder.Rect("Cards", root).Place(ScreenKit.Center, new Vector2(0f, -6f), new Vector2(1000f, 320f));
        ScreenKit.FitWidth(cards, 1040f);
        (screen.speedUpgradeValueText, screen.speedUpgradeCostText, screen.speedUpgradeButton, screen.speedCard) =
            Card(cards, "Speed", "SPEED", "Your giant walks faster", -340f);
        (screen.PeopleUpgradeValueText, screen.peopleUpgradeCostText, screen.peopleUpgradeButton, screen.peopleCard) =
            Card(cards, "PeopleGain", "PEOPLE GAIN", "More followers per meal", 0f);
        (screen.gainUpgradeValueText, screen.gainUpgradeCostText, screen.gainUpgradeButton, screen.gainCard) =
            Card(cards, "MoneyGain", "MONEY GAIN", "A bigger reward each round", 340f);
        screen.speedUpgradeButton.OnClick.AddListener(screen.UpgradeSpeed);
        screen.peopleUpgradeButton.OnClick.AddListener(screen.UpgradePeopleGain);
        screen.gainUpgradeButton.OnClick.AddListener(screen.UpgradeMoneyGain);

        Button play = ScreenKit.Button("PlayButton", root, ScreenStyle.Accent, "PLAY", 60f,
            ScreenKit.Bottom, new Vector2(0f, 116f), new Vector2(420f, 110f), 28f);
        play.OnClick.AddListener(hud.GameStart);
        play.OnClick.AddListener(screen.GameStart);
        play.GameObject.AddComponent<ButtonShortcut>();

        // Under PLAY, centred, so the two never overlap however narrow the window.
        Button roam = ScreenKit.Button("FreeRoamButton", root, ScreenStyle.PanelLight, "FREE ROAM", ScreenStyle.SMALL_SIZE,
            ScreenKit.Bottom, new Vector2(0f, 32f), new Vector2(220f, 46f));
        roam.OnClick.AddListener(hud.GameStartNoTimer);
        roam.OnClick.AddListener(screen.GameStartNoTimer);

        return screen;
    }

    private static (TextLabel Value, TextLabel Cost, Button Buy, ShopCardNudge Nudge) Card(RectTransform root, string name, string heading, string blurb, float x)
    {
        Image card = ScreenKit.Panel(name + "Card", root, ScreenStyle.Panel, ScreenKit.Center, new Vector2(x, 0f), new Vector2(300f, 320f), 24f);
        RectTransform c = card.RectTransform;
        ScreenKit.Label("Heading", c, heading, 30f, ScreenStyle.Ink, ScreenKit.Top, new Vector2(0f, -36f), new Vector2(280f, 40f), bold: true);
        ScreenKit.Label("Blurb", c, blurb, 19f, ScreenStyle.MutedInk, ScreenKit.Top, new Vector2(0f, -72f), new Vector2(280f, 28f));
        TextLabel value = ScreenKit.Label("Value", c, "X1.00", 60f, ScreenStyle.Ink, ScreenKit.Center, new Vector2(0f, 22f), new Vector2(280f, 70f), bold: true);
        TextLabel cost = ScreenKit.Label("Price", c, "0<sprite=0>", 32f, ScreenStyle.Gold, ScreenKit.Bottom, new Vector2(0f, 108f), new Vector2(280f, 40f), bold: true);
        Button buy = ScreenKit.Button("BuyButton", c, ScreenStyle.Accent, "BUY", 30f, ScreenKit.Bottom, new Vector2(0f, 48f), new Vector2(220f, 64f));
        // Out of reach the button turns an opaque slate grey (set with the prices), not see-through.
        buy.DisabledColor = Engine.Maths.Color.White;

        // What a BUY without the money answers: it takes the blurb's line for a moment, covering it
        // whole, so it reads at a glance and never sits half over other words.
        Image noteBack = ScreenKit.Panel("ShortNote", c, ScreenStyle.Danger, ScreenKit.Top, new Vector2(0f, -72f), new Vector2(280f, 36f), 18f);
        TextLabel note = ScreenKit.Label("ShortText", noteBack.RectTransform, ShopCardNudge.NoteFor(0), 22f, ScreenStyle.Ink,
            ScreenKit.Center, Vector2.Zero, new Vector2(240f, 34f), bold: true);
        ShopCardNudge nudge = card.GameObject.AddComponent<ShopCardNudge>();
        nudge.card = c;
        nudge.note = note;
        // The whole badge comes and goes with its words.
        nudge.noteHolder = noteBack.GameObject;
        noteBack.GameObject.SetActive(false);
        return (value, cost, buy, nudge);
    }
}
