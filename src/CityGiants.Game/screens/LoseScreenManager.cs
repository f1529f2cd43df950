using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Storage;
using CityGiants.Engine.UI;
using CityGiants.Game.Core;
using CityGiants.Game.Giants;
using CityGiants.Game.Guidance;

namespace CityGiants.Game.Screens;

/// <summary>
/// The results screen: the reward just earned, the money it brings the player to, and the
/// leaderboard of every giant of the round, best first, the player's row in yellow. Its reload
/// button starts the next round.
/// </summary>
public sealed class LoseScreenManager : Behaviour
{
    /// <summary>The yellow of the player's row: r 1, g 235/255, b 4/255.</summary>
    public static readonly Engine.Maths.Color PlayerRowColor = ScreenStyle.PlayerRow;

    // Scene data.
    internal GameObject? scrollViewContent;
    internal Template? leaderBoardItemTemplate;
    internal TextLabel? rewardText;
    internal TextLabel? moneyText;

    /// <summary>The headline: the place the player reached, once the leaderboard is known. Scene data.</summary>
    internal TextLabel? headingText;

    /// <summary>Shown only when the player came first. Scene data.</summary>
    internal GameObject? celebration;

    /// <summary>Hide right after creation (the manager is still reachable while hidden). Scene data.</summary>
    internal bool hideAtStart;

    /// <summary>The money a round pays: experience × 2.5 × the money upgrade, in single precision, cut to a whole number.</summary>
    public static int Reward(int xp, float moneyMultiplier)
    {
        float x = xp;
        x *= 2.5f;
        x *= moneyMultiplier;
        // Never negative, and held at the top of the int range instead of wrapping.
        if (!(x > 0f))
        {
            return 0;
        }
        return x >= 2147483648f ? int.MaxValue : (int)x;
    }

    /// <summary>Shows the screen with the stored money (reward included) and the reward.</summary>
    public void Lose()
    {
        GameUIManager.Instance?.CloseUI();
        UIMarkerManager.Get()?.OnRoundOver();
        GameObject.SetActive(true);
        int xp = PlayerController.Player?.Stats.XP ?? 0;
        int reward = Reward(xp, StoredProgress.Factor(StoredKeys.UPGRADE_MONEY_MULTIPLIER));
        if (moneyText is not null)
        {
            moneyText.Text = $"{StoredSettings.GetInt(StoredKeys.MONEY)}<sprite=0>";
        }
        if (rewardText is not null)
        {
            rewardText.Text = $"REWARD {reward}<sprite=0>";
        }
    }

    /// <summary>Adds one row per giant in the given order; the row at <paramref name="playerListPos"/> is the player's.</summary>
    public void PopulateLeaderboard(GiantStats?[] giantStats, int playerListPos)
    {
        if (scrollViewContent is null || leaderBoardItemTemplate is null)
        {
            Log.Warning("[LoseScreenManager] No leaderboard list or row template; the leaderboard stays empty.");
            return;
        }
        GameObject? playerRow = null;
        for (int i = 0; i < giantStats.Length; i++)
        {
            GiantStats? stats = giantStats[i];
            if (stats is null)
            {
                continue;
            }
            GameObject row = leaderBoardItemTemplate.Create(null, null, scrollViewContent.Transform);
            LeaderBoardItem? item = row.GetComponent<LeaderBoardItem>();
            if (item is null)
            {
                Log.Warning($"[LoseScreenManager] The row template {leaderBoardItemTemplate.Name} has no LeaderBoardItem.");
                GameObject.Destroy(row);
                return;
            }
            item.SetTexts(i + 1, stats.Name, stats.XP);
            if (i == playerListPos)
            {
                playerRow = row;
                if (item.leftText is not null)
                {
                    item.leftText.Color = PlayerRowColor;
                }
                if (item.rightText is not null)
                {
                    item.rightText.Color = PlayerRowColor;
                }
            }
        }
        if (playerRow is not null)
        {
            ScrollToRow(playerRow);
        }
        ShowPlace(playerListPos);
    }

    /// <summary>The headline for the player's place (0 = first), or null when the player is not on the board.</summary>
    public static string? Headline(int playerListPos) =>
        playerListPos < 0 ? null : $"You placed {playerListPos + 1}{LeaderBoardItem.OrdinalSuffix(playerListPos + 1)}!";

    // The screen leads with the place; a win gets gold words and confetti.
    private void ShowPlace(int playerListPos)
    {
        bool won = playerListPos == 0;
        if (headingText is not null && Headline(playerListPos) is { } words)
        {
            headingText.Text = words;
            headingText.Color = won ? ScreenStyle.Gold : ScreenStyle.Ink;
        }
        celebration?.SetActive(won);
    }

    protected override void Awake()
    {
        celebration?.SetActive(false);
        if (hideAtStart)
        {
            GameObject.SetActive(false);
        }
    }

    // A long list opens with the player's own row in view.
    private void ScrollToRow(GameObject row)
    {
        if (scrollViewContent is null || scrollViewContent.GetComponentInParent<ScrollRect>() is not { } scroll)
        {
            return;
        }
        VerticalLayoutGroup? group = scrollViewContent.GetComponent<VerticalLayoutGroup>();
        float top = group?.Padding.Top ?? 0f;
        float spacing = group?.Spacing ?? 0f;
        Engine.Core.Transform content = scrollViewContent.Transform;
        float height = 0f;
        for (int i = 0; i < content.ChildCount; i++)
        {
            GameObject child = content.GetChild(i).GameObject;
            height = child.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0f;
            if (child == row)
            {
                break;
            }
            top += height + spacing;
        }
        scroll.ScrollOffset = top - (scroll.Viewport.Rect.Height - height) * 0.5f;
    }

    /// <summary>The reload button: the next round of this city.</summary>
    public void ReloadGame() => RoundStage.Current?.GameReload();
}
