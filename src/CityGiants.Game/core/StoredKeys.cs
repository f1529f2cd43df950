using CityGiants.Engine.Storage;

namespace CityGiants.Game.Core;

/// <summary>The keys of the stored settings. Each key always holds the same type (noted per key).</summary>
public static class StoredKeys
{
    /// <summary>int: the player's money.</summary>
    public const string Money = "Money";

    /// <summary>float: factor of people gained per meal.</summary>
    public const string UpgradePeopleGain = "Upgrade_PeopleGain";

    /// <summary>float: factor of the player giant's speed.</summary>
    public const string UpgradeSpeed = "Upgrade_Speed";

    /// <summary>float: factor of the money reward.</summary>
    public const string UpgradeMoneyMultiplier = "Upgrade_MoneyMultiplier";

    /// <summary>int: price of the next people-gain upgrade.</summary>
    public const string UpgradeCostPeopleGain = "UpgradeCost_PeopleGain";

    /// <summary>int: price of the next speed upgrade.</summary>
    public const string UpgradeCostSpeed = "UpgradeCost_Speed";

    /// <summary>int: price of the next money-gain upgrade.</summary>
    public const string UpgradeCostMoneyMultiplier = "UpgradeCost_MoneyMultiplier";

    /// <summary>int: written once into a fresh store, never read.</summary>
    public const string UpgradeCostMPeopleGain = "UpgradeCostM_PeopleGain";

    /// <summary>int: written once into a fresh store, never read.</summary>
    public const string UpgradeCostMSpeed = "UpgradeCostM_Speed";

    /// <summary>int: written once into a fresh store, never read.</summary>
    public const string UpgradeCostMMoneyMultiplier = "UpgradeCostM_MoneyMultiplier";

    /// <summary>int: the analytics round counter; never seeded, read with the fallback <see cref="LevelFallback"/>.</summary>
    public const string Level = "Level";

    /// <summary>What "Level" reads as before the first round has ended.</summary>
    public const int LevelFallback = 1;

    /// <summary>
    /// What a settings file of this game holds: the ten keys the seeding writes, and "Level" once a
    /// round has ended. The store uses it to tell a damaged key name from a file of another version.
    /// </summary>
    public static readonly KnownSettingKeys Known = new(
        [
            Money, UpgradePeopleGain, UpgradeSpeed, UpgradeMoneyMultiplier,
            UpgradeCostPeopleGain, UpgradeCostSpeed, UpgradeCostMoneyMultiplier,
            UpgradeCostMPeopleGain, UpgradeCostMSpeed, UpgradeCostMMoneyMultiplier,
        ],
        [Level]);
}
