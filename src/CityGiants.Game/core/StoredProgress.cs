using CityGiants.Engine.Storage;

namespace CityGiants.Game.Core;

/// <summary>
/// The player's progress as the game uses it: upgrade factors and prices read within the ranges
/// the shop can reach, and money that saturates instead of wrapping. The seeding puts a stored value
/// that is out of range back inside it (with one error line); the reads clamp as well, so a value
/// written some other way can never make a reward negative or the giant stand still.
/// </summary>
public static class StoredProgress
{
    /// <summary>Lowest upgrade factor: the seed value; the shop only adds to it.</summary>
    public const float FACTOR_MIN = 1f;

    /// <summary>Highest upgrade factor: 990 purchases, beyond what any player's money buys; the shop stops there.</summary>
    public const float FACTOR_MAX = 100f;

    /// <summary>Lowest price of an upgrade: nothing is ever free or pays the buyer.</summary>
    public const int PRICE_MIN = 1;

    /// <summary>The stored factor under <paramref name="key"/>, clamped to <see cref="FACTOR_MIN"/>..<see cref="FACTOR_MAX"/>.</summary>
    public static float Factor(string key) => Math.Clamp(StoredSettings.GetFloat(key), FACTOR_MIN, FACTOR_MAX);

    /// <summary>The stored price under <paramref name="key"/>, at least <see cref="PRICE_MIN"/>.</summary>
    public static int Price(string key) => Math.Max(PRICE_MIN, StoredSettings.GetInt(key));

    /// <summary><paramref name="a"/> + <paramref name="b"/>, held at the ends of the int range instead of wrapping.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>Adds <paramref name="amount"/> to the stored money, saturating.</summary>
    public static void AddMoney(int amount) =>
        StoredSettings.SetInt(StoredKeys.MONEY, SaturatingAdd(StoredSettings.GetInt(StoredKeys.MONEY), amount));
}
