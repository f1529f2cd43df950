using CityGiants.Engine.Core;
using CityGiants.Engine.Scenes;

namespace CityGiants.Game.Scenes;

/// <summary>A loading scene without a loading screen: goes straight on to the city.</summary>
public sealed class LoadCityOnStart : Behaviour
{
    protected override void Start() => SceneManager.LoadScene(GameScenes.CITY);
}
