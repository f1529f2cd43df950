/*
 * Checks the upgrade shop on the start screen: displayed money, factors and prices, what a
 * purchase takes and changes, how a refused one is answered, and the limits on prices and factors.
 * Tests put values into the settings store, open the city with OpenWithMoney, buy through a button
 * or UpgradeSpeed, and then compare the stored values with the labels. The store has to be filled
 * before the city loads, since the screen takes its opening values from there.
 */
using CityGiants.Engine.Storage;
using CityGiants.Engine.UI;
using CityGiants.Game.Core;
using CityGiants.Game.Screens;

namespace CityGiants.Game.Tests.Screens;

public sealed class StartScreenTests : IDisposable
{
    private readonly ScreensTestCity _game = new();

    public void Dispose() => _game.Dispose();

    private StartScreenManager Shop => _game.Screens.StartScreen;

    /// <summary>
    /// Other stored values a test needs must be set before this call, because it loads the city.
    /// The extra frame lets the new screens start up.
    /// </summary>
    private void OpenWithMoney(int money)
    {
        _game.Store.SetInt(StoredKeys.MONEY, money);
        _game.LoadCity();
        _game.Host.StepFrames(1);
    }

    [Fact]
    public void The_screen_shows_stored_money_factors_and_prices()
    {
        _game.Store.SetFloat(StoredKeys.UPGRADE_PEOPLE_GAIN, 1.2f);
        OpenWithMoney(1250);

        Assert.Equal("1250<sprite=0>", Shop.moneyText!.Text);
        Assert.Equal(["X1.00", "X1.20", "X1.00"], [Shop.speedUpgradeValueText!.Text, Shop.PeopleUpgradeValueText!.Text, Shop.gainUpgradeValueText!.Text]);
        // The people price is still 300 although its factor was stored as 1.2: prices are kept on
        // their own and not worked out from the factor.
        Assert.Equal(["50<sprite=0>", "300<sprite=0>", "150<sprite=0>"],
            [Shop.speedUpgradeCostText!.Text, Shop.peopleUpgradeCostText!.Text, Shop.gainUpgradeCostText!.Text]);
    }

    /// <summary>
    /// One coin short changes nothing, and the exact price is enough. A sale raises the speed price
    /// by 50 and its factor by 0.1.
    /// </summary>
    [Theory]
    [InlineData(49, 49, 50, 1.0f, "X1.00")]
    [InlineData(50, 0, 100, 1.1f, "X1.10")]
    [InlineData(51, 1, 100, 1.1f, "X1.10")]
    public void A_speed_purchase_needs_the_whole_price(int money, int moneyAfter, int priceAfter, float factorAfter, string factorText)
    {
        OpenWithMoney(money);

        Shop.UpgradeSpeed();

        Assert.Equal(moneyAfter, StoredSettings.GetInt(StoredKeys.MONEY));
        Assert.Equal(priceAfter, StoredSettings.GetInt(StoredKeys.UPGRADE_COST_SPEED));
        Assert.Equal(factorAfter, StoredSettings.GetFloat(StoredKeys.UPGRADE_SPEED));
        Assert.Equal($"{moneyAfter}<sprite=0>", Shop.moneyText!.Text);
        Assert.Equal($"{priceAfter}<sprite=0>", Shop.speedUpgradeCostText!.Text);
        Assert.Equal(factorText, Shop.speedUpgradeValueText!.Text);
    }

    /// <summary>
    /// The price grows by 150 with each sale: 150 + 300 + 450 = 900, and the next one costs 600.
    /// Adding 0.1f three times to 1f gives 1.3000001f, so the stored factor is compared with that
    /// and not with 1.3f.
    /// </summary>
    [Fact]
    public void Three_money_gain_purchases_cost_900_and_step_in_single_precision()
    {
        OpenWithMoney(900);
        Button buy = Shop.gainUpgradeButton!;

        buy.Click();
        buy.Click();
        buy.Click();

        Assert.Equal(0, StoredSettings.GetInt(StoredKeys.MONEY));
        Assert.Equal(600, StoredSettings.GetInt(StoredKeys.UPGRADE_COST_MONEY_MULTIPLIER));
        Assert.Equal(1.3000001f, StoredSettings.GetFloat(StoredKeys.UPGRADE_MONEY_MULTIPLIER));
        Assert.Equal("X1.30", Shop.gainUpgradeValueText!.Text);
    }

    [Fact]
    public void Each_upgrade_once_from_the_seeds_costs_500()
    {
        OpenWithMoney(500);

        Shop.speedUpgradeButton!.Click();
        Shop.peopleUpgradeButton!.Click();
        Shop.gainUpgradeButton!.Click();

        // The first prices are 50, 300 and 150, 500 in all. Each then rises by its own first
        // price, which doubles it.
        Assert.Equal(0, StoredSettings.GetInt(StoredKeys.MONEY));
        Assert.Equal(["X1.10", "X1.10", "X1.10"], [Shop.speedUpgradeValueText!.Text, Shop.PeopleUpgradeValueText!.Text, Shop.gainUpgradeValueText!.Text]);
        Assert.Equal(["100<sprite=0>", "600<sprite=0>", "300<sprite=0>"],
            [Shop.speedUpgradeCostText!.Text, Shop.peopleUpgradeCostText!.Text, Shop.gainUpgradeCostText!.Text]);
    }

    [Fact]
    public void Cards_the_player_cannot_afford_look_locked_buy_nothing_and_say_what_is_missing()
    {
        // 200 covers the speed card at 50 and the money gain at 150, but not the people gain at
        // 300.
        OpenWithMoney(200);
        Assert.NotEqual(Shop.speedUpgradeCostText!.Color, Shop.peopleUpgradeCostText!.Color);
        Assert.NotEqual(Shop.speedUpgradeButton!.TargetGraphic!.Color, Shop.peopleUpgradeButton!.TargetGraphic!.Color);
        string[] labels = Labels();
        RectTransform card = Shop.peopleCard!.card!;
        System.Numerics.Vector2 home = card.AnchoredPosition;
        Assert.False(Shop.peopleCard.noteHolder!.ActiveInHierarchy);

        // The people gain costs 300: the card answers with the 100 that is missing, and nothing is bought.
        Shop.peopleUpgradeButton.Click();
        Assert.Equal(200, StoredSettings.GetInt(StoredKeys.MONEY));
        Assert.Equal(labels, Labels());
        Assert.True(Shop.peopleCard.noteHolder.ActiveInHierarchy);
        Assert.Equal("Need 100<sprite=0> more", Shop.peopleCard.note!.Text);
        // A quarter of the way through, the card must be off its resting place. The full shake
        // time stepped next then carries it well past the end.
        _game.Host.StepSeconds(ShopCardNudge.SHAKE_SECONDS / 4f);
        Assert.NotEqual(home, card.AnchoredPosition);

        // The shake settles home; the note goes after its time.
        _game.Host.StepSeconds(ShopCardNudge.SHAKE_SECONDS);
        Assert.Equal(home, card.AnchoredPosition);
        Assert.True(Shop.peopleCard.noteHolder.ActiveInHierarchy);
        _game.Host.StepSeconds(ShopCardNudge.NOTE_SECONDS);
        Assert.False(Shop.peopleCard.noteHolder.ActiveInHierarchy);

        // Buying the money gain leaves 50: now the speed card is the only one within reach, and the
        // money gain's own card answers a second press with its new shortfall.
        Shop.gainUpgradeButton!.Click();
        Assert.Equal(50, StoredSettings.GetInt(StoredKeys.MONEY));
        // A purchase pops its card, which settles back to its size.
        _game.Host.StepFrames(1);
        Assert.True(Shop.gainCard!.card!.Transform.LocalScale.X > 1f);
        _game.Host.StepSeconds(ShopCardNudge.POP_SECONDS);
        Assert.Equal(1f, Shop.gainCard.card.Transform.LocalScale.X);
        Shop.gainUpgradeButton.Click();
        // The sale raised this price from 150 to 300 and left 50, so 250 is missing.
        Assert.Equal("Need 250<sprite=0> more", Shop.gainCard!.note!.Text);
        Assert.False(Shop.speedCard!.noteHolder!.ActiveInHierarchy);
    }

    /// <summary>
    /// Takes all the texts a purchase could change, so that comparing two snapshots shows whether a
    /// refused press altered any of them.
    /// </summary>
    private string[] Labels() =>
        [Shop.moneyText!.Text, Shop.speedUpgradeValueText!.Text, Shop.PeopleUpgradeValueText!.Text, Shop.gainUpgradeValueText!.Text,
            Shop.speedUpgradeCostText!.Text, Shop.peopleUpgradeCostText!.Text, Shop.gainUpgradeCostText!.Text];

    [Fact]
    public void Purchases_are_not_flushed_by_the_shop()
    {
        var store = new FlushCountingStore();
        // This scene holds only the screens, with no round manager, so a flush seen here could not
        // come from one.
        _game.Host.World.Scenes.Register("shop-only", () => GameScreens.Build());
        // Replaces the store that ScreensTestCity installed; its Dispose later installs a fresh
        // one.
        StoredSettings.Store = store;
        store.SetInt(StoredKeys.MONEY, 100);
        store.SetInt(StoredKeys.UPGRADE_COST_SPEED, 50);
        store.SetFloat(StoredKeys.UPGRADE_SPEED, 1f);
        _game.Host.LoadScene("shop-only");
        _game.Host.StepFrames(1);

        // The shop is reached through its static instance because _game.Screens is filled only
        // when the test city itself is built, which does not happen here.
        StartScreenManager.Instance!.UpgradeSpeed();

        Assert.Equal(50, store.GetInt(StoredKeys.MONEY));
        Assert.Equal(0, store.Flushes);
    }

    private sealed class FlushCountingStore : SettingsStore
    {
        public int Flushes { get; private set; }

        public override void Flush() => Flushes++;
    }

    /// <summary>
    /// A stored price of -1000 counts as 1. With no money nothing is sold, yet the price is stored
    /// as 1; with 5 coins the sale leaves 4 and the next price is 1 + 50 = 51. At int.MaxValue the
    /// raised price stays at the maximum instead of turning negative.
    /// </summary>
    [Theory]
    [InlineData(-1000, 0, 0, 1)]
    [InlineData(-1000, 5, 4, 51)]
    [InlineData(int.MaxValue, int.MaxValue, 0, int.MaxValue)]
    public void Prices_are_never_below_one_and_never_wrap(int storedPrice, int money, int moneyAfter, int priceAfter)
    {
        _game.Store.SetInt(StoredKeys.UPGRADE_COST_SPEED, storedPrice);
        OpenWithMoney(money);

        Shop.UpgradeSpeed();

        Assert.Equal(moneyAfter, StoredSettings.GetInt(StoredKeys.MONEY));
        Assert.Equal(priceAfter, StoredSettings.GetInt(StoredKeys.UPGRADE_COST_SPEED));
    }

    [Fact]
    public void An_upgrade_at_the_top_of_its_range_is_not_sold_again()
    {
        // A full step of 0.1 would overshoot the top by 0.05, so the first sale stops at
        // FACTOR_MAX and still costs the whole 50. The second call is refused, which leaves 950.
        _game.Store.SetFloat(StoredKeys.UPGRADE_SPEED, StoredProgress.FACTOR_MAX - 0.05f);
        OpenWithMoney(1000);

        Shop.UpgradeSpeed();
        Shop.UpgradeSpeed();

        Assert.Equal(StoredProgress.FACTOR_MAX, StoredSettings.GetFloat(StoredKeys.UPGRADE_SPEED));
        Assert.Equal(950, StoredSettings.GetInt(StoredKeys.MONEY));
        Assert.Equal("X100.00", Shop.speedUpgradeValueText!.Text);
        Assert.False(Shop.speedUpgradeButton!.Interactable);
    }
}
