using CityGiants.Game.Round;
using CityGiants.Game.Screens;

namespace CityGiants.Game.Scenes;

public sealed partial class CityScene
{
    /// <summary>The start screen, HUD, results screen and analytics manager of this city.</summary>
    public GameScreens Screens { get; private set; } = null!;

    partial void AddScreens()
    {
        Screens = GameScreens.Build();
        RoundManagerLink.Attach(Screens);
    }
}
