using CityGiants.Engine.Analytics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Storage;
using CityGiants.Game.Crowd;
using CityGiants.Game.Giants;
using CityGiants.Game.Round;
using CityGiants.Game.Scenes;
using CityGiants.Game.Screens;

namespace CityGiants.Game.Tests.Screens;

/// <summary>
/// A headless game with the loading scene and a bare "city4": round manager (no rivals), the
/// player's giant and all screens. Analytics goes to memory. Class-level state is reset on both ends.
/// </summary>
internal sealed class ScreensTestCity : IDisposable
{
    public const string City = LoadingManager.DEFAULT_SCENE;

    public ScreensTestCity(bool withAnalytics = true, SettingsStore? store = null)
    {
        Host = new HeadlessHost();
        Store = store ?? new SettingsStore();
        StoredSettings.Store = Store;
        AnalyticsReporter.Current = Analytics;
        GameManager._restarted = false;
        LoadingManager.NextScene = LoadingManager.DEFAULT_SCENE;
        WithAnalytics = withAnalytics;
        Host.World.Scenes.Register(LoadingScene.NAME, LoadingScene.Build);
        Host.World.Scenes.Register(City, BuildCity);
    }

    public HeadlessHost Host { get; }

    public SettingsStore Store { get; }

    public MemoryAnalyticsReporter Analytics { get; } = new();

    public bool WithAnalytics { get; set; }

    /// <summary>How many times the city was built (each load builds it anew).</summary>
    public int CityBuilds { get; private set; }

    /// <summary>The screens of the city built last.</summary>
    public GameScreens Screens { get; private set; } = null!;

    public GameManager Manager { get; private set; } = null!;

    public PlayerController Player { get; private set; } = null!;

    /// <summary>Loads the city right now (as a test's starting point).</summary>
    public void LoadCity() => Host.LoadScene(City);

    /// <summary>Steps frames until the city is the active scene again and the loading screen is gone.</summary>
    public bool StepUntilCityLoaded(int builds) => Host.StepUntil(() =>
        Host.World.Scenes.ActiveSceneName == City && CityBuilds == builds && GameObject.FindObjectOfType<LoadingManager>(includeInactive: true) is null, 600);

    public void Dispose()
    {
        Host.World.Scenes.Register("screens-teardown", static () => { });
        Host.LoadScene("screens-teardown");
        StoredSettings.Store = new SettingsStore();
        AnalyticsReporter.Current = NullAnalyticsReporter.Instance;
        GameManager._restarted = false;
        LoadingManager.NextScene = LoadingManager.DEFAULT_SCENE;
        Host.Dispose();
    }

    private void BuildCity()
    {
        CityBuilds++;
        new GameObject("mover").AddComponent<ToTargetMinionManager>();
        Player = new GameObject("player").AddComponent<PlayerController>();
        Player.GameObject.AddComponent<GiantTransformer>();
        Manager = new GameObject("GameManager").AddComponent<GameManager>();
        Manager.variables.GiantsCount = 0;
        Screens = GameScreens.Build();
        RoundManagerLink.Attach(Screens);
        if (!WithAnalytics)
        {
            GameObject.Destroy(Screens.Analytics.GameObject);
        }
    }
}
