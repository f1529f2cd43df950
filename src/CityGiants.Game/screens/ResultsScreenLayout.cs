/*
 * Builds the round-end card in code and returns the LoseScreenManager that drives it. Build lays
 * out the tree from the backdrop inwards and, as it goes, stores in that component the labels, the
 * celebration object, the list's content and the row template. Rows are not made here:
 * LeaderBoardRow only carries the factory that builds one, with a LeaderBoardItem holding its two
 * cells and their texts. The PLAY AGAIN button calls back into the same component, so that must
 * exist before the button is wired.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.UI;

namespace CityGiants.Game.Screens;

/// <summary>
/// The results screen: "TIME'S UP", the reward and the money, the scrolling leaderboard and the
/// PLAY AGAIN button. Hidden until the round ends.
/// </summary>
internal static class ResultsScreenLayout
{
    public const float ROW_HEIGHT = 52f;

    public static LoseScreenManager Build(RectTransform canvas)
    {
        RectTransform root = UIBuilder.Stretched("LoseScreen", canvas);
        LoseScreenManager screen = root.GameObject.AddComponent<LoseScreenManager>();
        screen.hideAtStart = true;

        UIBuilder.Image("Backdrop", root, ScreenStyle.Backdrop).RectTransform.Stretch();
        Image card = ScreenKit.Panel("Card", root, ScreenStyle.Panel, ScreenKit.Center, new Vector2(0f, 10f), new Vector2(720f, 660f), 28f);
        RectTransform c = card.RectTransform;
        // The card is 720 wide, so a design width of 760 keeps a margin of 20 on each side before
        // it has to shrink.
        ScreenKit.FitWidth(c, 760f);

        // Confetti behind the words, over the card's top, for a win.
        RectTransform party = UIBuilder.Rect("Celebration", c);
        // Anchors from 0.45 to 1 with a zero SizeDelta make the area exactly the upper 55 percent
        // of the card: 720 wide and 363 of its 660 high.
        party.AnchorMin = new Vector2(0f, 0.45f);
        party.AnchorMax = Vector2.One;
        party.SizeDelta = Vector2.Zero;
        party.AnchoredPosition = Vector2.Zero;
        party.GameObject.AddComponent<RectMask>();
        party.GameObject.AddComponent<Confetti>();
        screen.celebration = party.GameObject;

        screen.headingText = ScreenKit.Label("Heading", c, "TIME'S UP!", 58f, ScreenStyle.Ink, ScreenKit.Top, new Vector2(0f, -52f), new Vector2(680f, 70f), bold: true);
        screen.rewardText = ScreenKit.Label("Reward", c, "REWARD 0<sprite=0>", 46f, ScreenStyle.Gold,
            ScreenKit.Top, new Vector2(0f, -120f), new Vector2(680f, 56f), bold: true);
        // Caption and amount are a pair around the card's middle: the caption spans -200 to -10
        // and is right-aligned, the amount spans 10 to 200 and is left-aligned. They meet at a gap
        // of 20 however many digits the amount has.
        ScreenKit.Label("MoneyCaption", c, "MONEY", 26f, ScreenStyle.MutedInk, ScreenKit.Top, new Vector2(-105f, -174f), new Vector2(190f, 36f), TextAlignment.Right);
        screen.moneyText = ScreenKit.Label("Money", c, "0<sprite=0>", 32f, ScreenStyle.Ink,
            ScreenKit.Top, new Vector2(105f, -174f), new Vector2(190f, 36f), TextAlignment.Left, bold: true);

        // Centred 370 below the card's top and 320 high, the list runs from 210 to 530. The money
        // line ends at 192 and the button starts at 554, so a taller list needs a taller card.
        Image listBack = ScreenKit.Panel("LeaderboardBack", c, ScreenStyle.Night.WithAlpha(0.7f), ScreenKit.Top, new Vector2(0f, -370f), new Vector2(640f, 320f), 16f);
        ScrollRect list = UIBuilder.ScrollList("Leaderboard", listBack.RectTransform, out RectTransform content, 6f, new RectOffset(8f, 8f, 8f, 8f));
        // Room on the right for the scroll bar, which tells there is more of the list below.
        list.RectTransform.Stretch(4f, 4f, 22f, 4f);
        ScrollBar bar = UIBuilder.ScrollBar("ScrollBar", listBack.RectTransform, list, ScreenStyle.RowRight, ScreenStyle.MutedInk);
        RectTransform track = bar.RectTransform;
        track.AnchorMin = new Vector2(1f, 0f);
        track.AnchorMax = Vector2.One;
        track.Pivot = new Vector2(1f, 0.5f);
        // The track is 10 wide and, at full height less 24, stops 12 short of each end. Set 8 in
        // from the right edge it covers 8 to 18, which leaves 4 free before the list's own inset
        // of 22.
        track.SizeDelta = new Vector2(10f, -24f);
        track.AnchoredPosition = new Vector2(-8f, 0f);
        // Half the bar's width of 10, so the ends come out fully round; change both together. The
        // lookup relies on the builder having put an Image on the track and on the thumb, and a
        // missing one fails here while the screen is being built.
        track.GameObject.GetComponent<Image>()!.CornerRadius = 5f;
        bar.Thumb!.GameObject.GetComponent<Image>()!.CornerRadius = 5f;
        screen.scrollViewContent = content.GameObject;
        screen.leaderBoardItemTemplate = LeaderBoardRow;

        Button again = ScreenKit.Button("PlayAgainButton", c, ScreenStyle.Accent, "PLAY AGAIN", 40f,
            ScreenKit.Bottom, new Vector2(0f, 62f), new Vector2(380f, 88f), 24f);
        again.OnClick.AddListener(screen.ReloadGame);
        again.GameObject.AddComponent<ButtonShortcut>();
        return screen;
    }

    /// <summary>One leaderboard row: place and name in the wide left cell, experience in the right one.</summary>
    public static Template LeaderBoardRow { get; } = new("LeaderBoardItem", static () =>
    {
        var go = new GameObject("LeaderBoardItem");
        RectTransform row = go.AddComponent<RectTransform>();
        // At 600 wide the split at 0.72 falls at 432. Each cell gives up 4 and shifts 2 away from
        // the split, so the left one covers 0 to 428 and the right one 436 to 600, with a gap of 8
        // between.
        row.SizeDelta = new Vector2(600f, ROW_HEIGHT);
        LeaderBoardItem item = go.AddComponent<LeaderBoardItem>();

        Image left = UIBuilder.Image("LeftCell", row, ScreenStyle.RowLeft, SpriteShape.Rounded);
        left.CornerRadius = 10f;
        left.RectTransform.AnchorMin = Vector2.Zero;
        left.RectTransform.AnchorMax = new Vector2(0.72f, 1f);
        left.RectTransform.SizeDelta = new Vector2(-4f, 0f);
        left.RectTransform.AnchoredPosition = new Vector2(-2f, 0f);
        Image right = UIBuilder.Image("RightCell", row, ScreenStyle.RowRight, SpriteShape.Rounded);
        right.CornerRadius = 10f;
        right.RectTransform.AnchorMin = new Vector2(0.72f, 0f);
        right.RectTransform.AnchorMax = Vector2.One;
        right.RectTransform.SizeDelta = new Vector2(-4f, 0f);
        right.RectTransform.AnchoredPosition = new Vector2(2f, 0f);

        item.leftBackgroundImage = left;
        item.rightBackgroundImage = right;
        item.leftText = UIBuilder.Text("LeftText", left.RectTransform, string.Empty, 28f, ScreenStyle.Ink, TextAlignment.Left);
        // The wider inset of 18 is on the row's outer side and the 8 faces the gap; the right text
        // mirrors it.
        item.leftText.RectTransform.Stretch(18f, 0f, 8f, 0f);
        item.rightText = UIBuilder.Text("RightText", right.RectTransform, string.Empty, 28f, ScreenStyle.Ink, TextAlignment.Right);
        item.rightText.RectTransform.Stretch(8f, 0f, 18f, 0f);
        item.rightText.Bold = true;
        return go;
    });
}
