using CityGiants.Engine.Storage;

namespace CityGiants.Game.Core;

/// <summary>The keys of the stored settings. Each key always holds the same type (noted per key).</summary>
public static class StoredKeys
{
    /// <summary>int: the player's money.</summary>
    public const string MONEY = "Money";

    /// <summary>float: factor of people gained per meal.</summary>
    public const string UPGRADE_PEOPLE_GAIN = "Upgrade_PeopleGain";

    /// <summary>float: factor of the player giant's speed.</summary>
    public const string UPGRADE_SPEED = "Upgrade_Speed";

    /// <summary>float: factor of the money reward.</summary>
    public const string UPGRADE_MONEY_MULTIPLIER = "Upgrade_MoneyMultiplier";

    /// <summary>int: price of the next people-gain upgrade.</summary>
    public const string UPGRADE_COST_PEOPLE_GAIN = "UpgradeCost_PeopleGain";

    /// <summary>int: price of the next speed upgrade.</summary>
    public const string UPGRADE_COST_SPEED = "UpgradeCost_Speed";

    /// <summary>int: price of the next money-gain upgrade.</summary>
    public const string UPGRADE_COST_MONEY_MULTIPLIER = "UpgradeCost_MoneyMultiplier";

    /// <summary>int: written once into a fresh store, never read.</summary>
    public const string UPGRADE_COST_M_PEOPLE_GAIN = "UpgradeCostM_PeopleGain";

    /// <summary>int: written once into a fresh store, never read.</summary>
    public const string UPGRADE_COST_M_SPEED = "UpgradeCostM_Speed";

    /// <summary>int: written once into a fresh store, never read.</summary>
    public const string UPGRADE_COST_M_MONEY_MULTIPLIER = "UpgradeCostM_MoneyMultiplier";

    /// <summary>int: the analytics round counter; never seeded, read with the fallback <see cref="LEVEL_FALLBACK"/>.</summary>
    public const string LEVEL = "Level";

    /// <summary>What "Level" reads as before the first round has ended.</summary>
    public const int LEVEL_FALLBACK = 1;

    /// <summary>
    /// What a settings file of this game holds: the ten keys the seeding writes, and "Level" once a
    /// round has ended. The store uses it to tell a damaged key name from a file of another version.
    /// </summary>
    public static readonly KnownSettingKeys Known = new(
        [
            MONEY, UPGRADE_PEOPLE_GAIN, UPGRADE_SPEED, UPGRADE_MONEY_MULTIPLIER,
            UPGRADE_COST_PEOPLE_GAIN, UPGRADE_COST_SPEED, UPGRADE_COST_MONEY_MULTIPLIER,
            UPGRADE_COST_M_PEOPLE_GAIN, UPGRADE_COST_M_SPEED, UPGRADE_COST_M_MONEY_MULTIPLIER,
        ],
        [LEVEL]);
}
