/*
 * Checks the results screen, LoseScreenManager, and its leaderboard rows: ordinals, reward
 * arithmetic, row texts and colours, the headline, and scrolling. Lose opens the screen and fills
 * in reward and money, while PopulateLeaderboard takes the giants and the player's index and makes
 * the rows and headline. Most tests call one or both directly with hand-made GiantStats, so no
 * round has to be played. The player's position is a zero-based index into that array, with -1 for
 * a player who is not in it.
 */
using CityGiants.Engine.Maths;
using CityGiants.Engine.UI;
using CityGiants.Game.Core;
using CityGiants.Game.Giants;
using CityGiants.Game.Screens;

namespace CityGiants.Game.Tests.Screens;

public sealed class ResultsScreenTests : IDisposable
{
    /// <summary>
    /// Written out here instead of read from LoseScreenManager.PlayerRowColor, so a change of that
    /// colour makes these tests fail.
    /// </summary>
    private static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    private readonly ScreensTestCity _game = new();

    public ResultsScreenTests()
    {
        _game.LoadCity();
        _game.Host.StepFrames(1);
    }

    public void Dispose() => _game.Dispose();

    private LoseScreenManager Results => _game.Screens.Results;

    /// <summary>
    /// 11, 12, 13, 111 and 112 take "th" although they end in 1, 2 or 3, so the last two digits
    /// have to be looked at before the last one. 21 and 101 still take "st".
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(10, "10th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(23, "23rd")]
    [InlineData(101, "101st")]
    [InlineData(111, "111th")]
    [InlineData(112, "112th")]
    [InlineData(123, "123rd")]
    public void Places_read_as_english_ordinals(int place, string expected) =>
        Assert.Equal(expected, LeaderBoardItem.Ordinal(place));

    /// <summary>
    /// 41 x 2.5 x 1.1 is 112.75 and gives 112, where rounding would give 113. In the same way 1 x
    /// 2.5 is 2.5 and gives 2.
    /// </summary>
    [Theory]
    [InlineData(41, 1.1f, 112)]
    [InlineData(0, 3f, 0)]
    [InlineData(37, 1.3000001f, 120)]
    [InlineData(1, 1f, 2)]
    public void The_reward_is_experience_times_two_and_a_half_times_the_upgrade_cut_to_whole(int xp, float factor, int reward) =>
        Assert.Equal(reward, LoseScreenManager.Reward(xp, factor));

    /// <summary>
    /// Covers the first, a middle and the last of 16 rows; with -1 no row may be yellow.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(15)]
    [InlineData(-1)]
    public void Every_giant_gets_a_row_in_order_and_only_the_players_is_yellow(int playerListPos)
    {
        var stats = new GiantStats[16];
        for (int i = 0; i < stats.Length; i++)
        {
            // Experience falls from 100 to 85 along the array, so it is already in rank order and
            // a giant's place is its index plus one.
            stats[i] = new GiantStats(i == playerListPos, 21, i == playerListPos ? "Player" : $"Rival {i}") { XP = 100 - i };
        }

        Results.PopulateLeaderboard(stats, playerListPos);

        List<LeaderBoardItem> rows = Rows();
        Assert.Equal(16, rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            string name = i == playerListPos ? "Player" : $"Rival {i}";
            // The expected suffix comes from the game's own OrdinalSuffix, so this line checks how
            // the row is put together; the suffixes themselves are checked by the ordinals test
            // above.
            Assert.Equal($"{i + 1}{LeaderBoardItem.OrdinalSuffix(i + 1)} {name}", rows[i].leftText!.Text);
            Assert.Equal($"{100 - i}<sprite=1>", rows[i].rightText!.Text);
            bool yellow = i == playerListPos;
            Assert.Equal(yellow, rows[i].leftText!.Color == Yellow);
            Assert.Equal(yellow, rows[i].rightText!.Color == Yellow);
        }
    }

    [Fact]
    public void A_row_shows_place_name_and_experience_and_keeps_its_backgrounds()
    {
        // An empty slot gets no row but still uses up its place: the player at index 2 becomes the
        // second row and reads "3rd".
        var stats = new GiantStats?[] { new(false, 21, "Rex") { XP = 60 }, null, new(true, 21, "Player") { XP = 37 } };

        Results.PopulateLeaderboard(stats, 2);

        List<LeaderBoardItem> rows = Rows();
        Assert.Equal(2, rows.Count);
        Assert.Equal("1st Rex", rows[0].leftText!.Text);
        Assert.Equal("3rd Player", rows[1].leftText!.Text);
        Assert.Equal("37<sprite=1>", rows[1].rightText!.Text);
        // The player's row is marked by text colour alone, so both backgrounds must match.
        Assert.Equal(rows[0].leftBackgroundImage!.Color, rows[1].leftBackgroundImage!.Color);
        Assert.Equal(Yellow, rows[1].leftText!.Color);
    }

    /// <summary>
    /// The stored 142 already holds the reward, 30 + 112. Lose shows stored money as it is, and
    /// adding the reward again would show 254.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 30, "REWARD 0<sprite=0>", "30<sprite=0>")]
    [InlineData(41, 1.1f, 142, "REWARD 112<sprite=0>", "142<sprite=0>")]
    public void Lose_shows_the_reward_and_the_money_it_brought_and_closes_the_timer(int xp, float factor, int storedMoney, string reward, string money)
    {
        _game.Store.SetFloat(StoredKeys.UPGRADE_MONEY_MULTIPLIER, factor);
        _game.Store.SetInt(StoredKeys.MONEY, storedMoney);
        _game.Player.Stats.XP = xp;
        // Opens the timer panel first, so that the last assertion proves Lose closed it.
        _game.Screens.Hud.GameStart();
        Assert.False(Results.GameObject.ActiveSelf);

        Results.Lose();

        Assert.True(Results.GameObject.ActiveSelf);
        Assert.Equal(reward, Results.rewardText!.Text);
        Assert.Equal(money, Results.moneyText!.Text);
        Assert.False(_game.Screens.Hud.TimerPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "You placed 1st!", true)]
    [InlineData(2, "You placed 3rd!", false)]
    [InlineData(11, "You placed 12th!", false)]
    [InlineData(-1, "TIME'S UP!", false)]
    public void The_screen_leads_with_the_place_and_celebrates_a_win(int playerListPos, string headline, bool celebrates)
    {
        var stats = new GiantStats[16];
        for (int i = 0; i < stats.Length; i++)
        {
            stats[i] = new GiantStats(i == playerListPos, 21, $"Giant {i}") { XP = 100 - i };
        }
        // Lose is not told the player's place, so the headline can only be right after
        // PopulateLeaderboard has received the position.
        Results.Lose();
        Results.PopulateLeaderboard(stats, playerListPos);
        _game.Host.StepFrames(3);

        Assert.Equal(headline, Results.headingText!.Text);
        Assert.Equal(celebrates, Results.celebration!.ActiveInHierarchy);
        Assert.Equal(celebrates, Results.headingText.Color == ScreenStyle.Gold);
    }

    [Fact]
    public void Many_rows_scroll_inside_the_list()
    {
        var stats = new GiantStats[16];
        for (int i = 0; i < stats.Length; i++)
        {
            stats[i] = new GiantStats(false, 21, $"Rival {i}");
        }
        // The screen starts hidden, and these tests do not call Lose, so it is switched on by hand
        // before its layout is measured.
        Results.GameObject.SetActive(true);
        Results.PopulateLeaderboard(stats, -1);

        ScrollRect list = Results.scrollViewContent!.GetComponentInParent<ScrollRect>()!;
        Assert.True(list.MaxScroll > 0f);
        // Normalized position 0 is the bottom of the list and 1 the top, while ScrollOffset counts
        // from the top, so the bottom equals MaxScroll.
        list.VerticalNormalizedPosition = 0f;
        Assert.Equal(list.MaxScroll, list.ScrollOffset);

        // The bar shows: its thumb as tall against the track as the view against the list, at the bottom now.
        ScrollBar bar = Results.GameObject.GetComponentInChildren<ScrollBar>()!;
        _game.Host.StepFrames(1);
        RectTransform thumb = bar.Thumb!;
        Assert.True(thumb.GameObject.ActiveInHierarchy);
        float track = bar.RectTransform.Rect.Height;
        float share = list.Viewport.Rect.Height / list.Content!.Rect.Height;
        Assert.Equal(track * share, thumb.Rect.Height, 2);
        // Y is negative downwards from the top of the track. With a track of 400 and a thumb of
        // 100, the thumb would sit at -300 when the list is at its end.
        Assert.Equal(-(track - thumb.Rect.Height), thumb.AnchoredPosition.Y, 2);
        list.VerticalNormalizedPosition = 1f;
        _game.Host.StepFrames(1);
        Assert.Equal(0f, thumb.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// Of 16 rows, index 8 lies just past the middle, so the expected shares of the scroll range
    /// are approximate and the check allows 0.1 either way.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(8, 0.5f)]
    [InlineData(15, 1f)]
    public void The_list_opens_with_the_players_row_in_view(int playerListPos, float fromTop)
    {
        var stats = new GiantStats[16];
        for (int i = 0; i < stats.Length; i++)
        {
            stats[i] = new GiantStats(i == playerListPos, 21, $"Giant {i}") { XP = 100 - i };
        }
        Results.GameObject.SetActive(true);

        Results.PopulateLeaderboard(stats, playerListPos);

        ScrollRect list = Results.scrollViewContent!.GetComponentInParent<ScrollRect>()!;
        Assert.InRange(list.ScrollOffset / list.MaxScroll, fromTop - 0.1f, fromTop + 0.1f);
        RectTransform row = Rows()[playerListPos].GameObject.GetComponent<RectTransform>()!;
        Rect shown = list.Viewport.ScreenRect;
        Rect playerRow = row.ScreenRect;
        // Half a pixel of slack keeps rounding in the layout from failing a row that sits flush
        // with the edge of the view.
        Assert.True(playerRow.YMin >= shown.YMin - 0.5f && playerRow.YMax <= shown.YMax + 0.5f, $"row {playerRow} outside {shown}");
    }

    /// <summary>
    /// Reads the content's children by index, so the result is in list order. It relies on each
    /// child carrying a LeaderBoardItem; any other child would put a null into the list.
    /// </summary>
    private List<LeaderBoardItem> Rows()
    {
        var rows = new List<LeaderBoardItem>();
        Engine.Core.Transform content = Results.scrollViewContent!.Transform;
        for (int i = 0; i < content.ChildCount; i++)
        {
            rows.Add(content.GetChild(i).GameObject.GetComponent<LeaderBoardItem>()!);
        }
        return rows;
    }
}
