using System.Globalization;
using CityGiants.Engine.Storage;
using CityGiants.Game.Core;

namespace CityGiants.Desktop.Hosting;

/// <summary>A finished round's board as the headless runner prints it: "round N", the leaderboard rows, the reward and the money.</summary>
internal static class RoundBoard
{
    /// <summary>The lines of round <paramref name="round"/>, which has just ended.</summary>
    public static string[] Lines(int round)
    {
        string[] rows = HeadlessRunner.Leaderboard();
        var lines = new string[rows.Length + 3];
        lines[0] = string.Create(CultureInfo.InvariantCulture, $"round {round}");
        rows.CopyTo(lines, 1);
        lines[^2] = string.Create(CultureInfo.InvariantCulture, $"reward: {HeadlessRunner.LastReward}");
        lines[^1] = string.Create(CultureInfo.InvariantCulture, $"money: {StoredSettings.GetInt(StoredKeys.MONEY)}");
        return lines;
    }
}
