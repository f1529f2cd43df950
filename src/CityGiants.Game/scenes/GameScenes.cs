using CityGiants.Engine.Scenes;
using CityGiants.Game.Core;

namespace CityGiants.Game.Scenes;

/// <summary>The game's scenes by name: the loading scene the game starts in, and the city.</summary>
public static class GameScenes
{
    /// <summary>The small scene every city load goes through.</summary>
    public const string LOADING_SCENE = "LoadingScene";

    /// <summary>The default city.</summary>
    public const string CITY = "city4";

    private static CityLayout? _layout;

    /// <summary>The city's layout, made once per process (it never changes).</summary>
    public static CityLayout Layout => _layout ??= CityLayout.Create();

    /// <summary>Registers every scene with the current world's scene manager.</summary>
    public static void Register()
    {
        FigureClips.Register();
        SceneManager.Register(LOADING_SCENE, LoadingScene.Build);
        SceneManager.Register(CITY, () => new CityScene(Layout).Build());
    }
}
