using System.Globalization;
using CityGiants.Engine.Core;
using CityGiants.Engine.Storage;
using CityGiants.Engine.UI;
using CityGiants.Game.Core;
using CityGiants.Game.Guidance;

namespace CityGiants.Game.Screens;

/// <summary>
/// The start screen: the player's money, the three upgrades (speed, people gain, money gain) with
/// their factor and price, and the start of the round. Everything it shows lives in the stored
/// settings; it hides itself for good when the round starts.
/// </summary>
public sealed class StartScreenManager : Behaviour
{
    public const int SPEED_PRICE_STEP = 50;
    public const int PEOPLE_GAIN_PRICE_STEP = 300;
    public const int MONEY_GAIN_PRICE_STEP = 150;
    public const float FACTOR_STEP = 0.1f;

    // Scene data: the labels.
    internal TextLabel? moneyText;
    internal TextLabel? speedUpgradeValueText;
    internal TextLabel? PeopleUpgradeValueText;
    internal TextLabel? gainUpgradeValueText;
    internal TextLabel? speedUpgradeCostText;
    internal TextLabel? peopleUpgradeCostText;
    internal TextLabel? gainUpgradeCostText;

    // Scene data: the buy buttons, greyed while their upgrade is out of reach (still pressable, so
    // the card can answer), and each card's answer to a BUY without the money.
    internal Button? speedUpgradeButton;
    internal Button? peopleUpgradeButton;
    internal Button? gainUpgradeButton;
    internal ShopCardNudge? speedCard;
    internal ShopCardNudge? peopleCard;
    internal ShopCardNudge? gainCard;

    /// <summary>The start screen of the current scene.</summary>
    public static StartScreenManager? Instance { get; private set; }

    public void UpgradeSpeed() => Buy(StoredKeys.UPGRADE_COST_SPEED, SPEED_PRICE_STEP, StoredKeys.UPGRADE_SPEED, speedCard);

    public void UpgradePeopleGain() => Buy(StoredKeys.UPGRADE_COST_PEOPLE_GAIN, PEOPLE_GAIN_PRICE_STEP, StoredKeys.UPGRADE_PEOPLE_GAIN, peopleCard);

    public void UpgradeMoneyGain() => Buy(StoredKeys.UPGRADE_COST_MONEY_MULTIPLIER, MONEY_GAIN_PRICE_STEP, StoredKeys.UPGRADE_MONEY_MULTIPLIER, gainCard);

    /// <summary>Starts a timed round, binds the off-screen markers to the rivals and hides the screen.</summary>
    public void GameStart()
    {
        RoundStage.Current?.GameStart();
        UIMarkerManager.Get()?.OnGameStart();
        GameObject.SetActive(false);
    }

    /// <summary>Starts a round without a timer and hides the screen.</summary>
    public void GameStartNoTimer()
    {
        RoundStage.Current?.GameStartNoTimer();
        GameObject.SetActive(false);
    }

    protected override void Awake() => Instance = this;

    protected override void Start() => UpdateTexts();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    // Money equal to the price is enough; the store is not flushed (the round end saves it).
    // Short of money, nothing is bought and no label changes: the card shakes and says what is missing.
    private void Buy(string priceKey, int priceStep, string factorKey, ShopCardNudge? card)
    {
        int money = StoredSettings.GetInt(StoredKeys.MONEY);
        int price = StoredProgress.Price(priceKey);
        float factor = StoredProgress.Factor(factorKey);
        if (money < price)
        {
            card?.Nudge(price - money);
            return;
        }
        if (factor >= StoredProgress.FACTOR_MAX)
        {
            return;
        }
        // Money is at least the price, which is at least 1: the subtraction cannot wrap.
        StoredSettings.SetInt(StoredKeys.MONEY, money - price);
        StoredSettings.SetInt(priceKey, StoredProgress.SaturatingAdd(price, priceStep));
        StoredSettings.SetFloat(factorKey, MathF.Min(factor + FACTOR_STEP, StoredProgress.FACTOR_MAX));
        UpdateTexts();
        card?.Pop();
    }

    private void UpdateTexts()
    {
        int money = StoredSettings.GetInt(StoredKeys.MONEY);
        SetText(moneyText, Coins(money));
        SetText(speedUpgradeValueText, Factor(StoredKeys.UPGRADE_SPEED));
        SetText(PeopleUpgradeValueText, Factor(StoredKeys.UPGRADE_PEOPLE_GAIN));
        SetText(gainUpgradeValueText, Factor(StoredKeys.UPGRADE_MONEY_MULTIPLIER));
        ShowPrice(speedUpgradeCostText, speedUpgradeButton, StoredKeys.UPGRADE_COST_SPEED, StoredKeys.UPGRADE_SPEED, money);
        ShowPrice(peopleUpgradeCostText, peopleUpgradeButton, StoredKeys.UPGRADE_COST_PEOPLE_GAIN, StoredKeys.UPGRADE_PEOPLE_GAIN, money);
        ShowPrice(gainUpgradeCostText, gainUpgradeButton, StoredKeys.UPGRADE_COST_MONEY_MULTIPLIER, StoredKeys.UPGRADE_MONEY_MULTIPLIER, money);
    }

    private static void ShowPrice(TextLabel? label, Button? button, string priceKey, string factorKey, int money)
    {
        int price = StoredProgress.Price(priceKey);
        bool maxed = StoredProgress.Factor(factorKey) >= StoredProgress.FACTOR_MAX;
        bool affordable = money >= price && !maxed;
        SetText(label, Coins(price));
        if (label is not null)
        {
            label.Color = affordable ? ScreenStyle.Gold : ScreenStyle.Danger;
        }
        if (button is not null)
        {
            // Short of money the button still takes a press, which the card answers; a maxed upgrade has nothing left to sell.
            button.Interactable = !maxed;
            if (button.TargetGraphic is { } look)
            {
                look.Color = affordable ? ScreenStyle.Accent : ScreenStyle.Locked;
            }
            if (button.GameObject.GetComponentInChildren<TextLabel>(includeInactive: true) is { } caption)
            {
                caption.Color = affordable ? ScreenStyle.Ink : ScreenStyle.MutedInk;
            }
        }
    }

    private static string Coins(int amount) => amount.ToString(CultureInfo.InvariantCulture) + "<sprite=0>";

    private static string Factor(string key) => "X" + StoredProgress.Factor(key).ToString("F2", CultureInfo.InvariantCulture);

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
