using System.Globalization;
using CityGiants.Engine.Core;
using CityGiants.Engine.UI;

namespace CityGiants.Game.Screens;

/// <summary>One row of the results leaderboard: place and name on the left, experience on the right.</summary>
public sealed class LeaderBoardItem : Behaviour
{
    public TextLabel? leftText;
    public TextLabel? rightText;

    // The cell backgrounds come with the row template; the code never changes them.
    public Image? leftBackgroundImage;
    public Image? rightBackgroundImage;

    /// <summary>Fills the row: "3rd Player" and "37" with the experience icon.</summary>
    public void SetTexts(int place, string name, int value)
    {
        if (leftText is not null)
        {
            leftText.Text = $"{place}{OrdinalSuffix(place)} {name}";
        }
        if (rightText is not null)
        {
            rightText.Text = $"{value}<sprite=1>";
        }
    }

    /// <summary>A place as an English ordinal: 1st, 2nd, 3rd, 4th, …, 11th, 12th, 13th, 21st, …</summary>
    public static string Ordinal(int place) => place.ToString(CultureInfo.InvariantCulture) + OrdinalSuffix(place);

    /// <summary>The English ordinal ending of a place: st, nd, rd, or th (11th, 12th and 13th included).</summary>
    public static string OrdinalSuffix(int place)
    {
        int lastTwo = Math.Abs(place % 100);
        if (lastTwo is >= 11 and <= 13)
        {
            return "th";
        }
        return (lastTwo % 10) switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
    }
}
