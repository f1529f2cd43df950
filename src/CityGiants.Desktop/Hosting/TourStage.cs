using System.Numerics;
using CityGiants.Desktop.Menus;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Timing;
using CityGiants.Engine.UI;
using CityGiants.Game.City;
using CityGiants.Game.Core;
using CityGiants.Game.Giants;
using CityGiants.Game.Round;
using CityGiants.Game.Scenes;
using CityGiants.Game.Screens;

namespace CityGiants.Desktop.Hosting;

/// <summary>
/// What the photo tour's moments read and do: the state of the game as a player would see it (is
/// the start screen up, has the player's giant eaten, is a building down on screen) and the host's
/// controls (pause, the window's size, the buttons of the screens).
/// </summary>
internal sealed class TourStage(World world, ITourLens lens)
{
    private readonly List<Button> _buttons = [];
    private readonly HashSet<Building> _down = [];

    public World World { get; } = world;

    public ITourLens Lens { get; } = lens;

    /// <summary>The host is paused: the world is not stepped and the pause overlay is drawn.</summary>
    public bool Paused { get; set; }

    /// <summary>The window's menu, when the tour's window has one; drawn while open.</summary>
    public GameMenu? Menu { get; set; }

    /// <summary>Opens the menu on a settings page, as the player would from the pause menu.</summary>
    public void ShowPage(MenuPage page)
    {
        if (Menu is null)
        {
            return;
        }
        if (!Menu.IsOpen || Menu.Page == MenuPage.Main)
        {
            Menu.OpenSettings(inRound: true);
        }
        for (int i = 0; i < GameMenu.SettingsPages.Length && Menu.Page != page; i++)
        {
            Press(new MenuInput { NextPage = true });
        }
    }

    /// <summary>Hands the menu one frame of input.</summary>
    public void Press(in MenuInput input) => Menu?.Handle(input, MenuLayout.REFERENCE_WIDTH, MenuLayout.REFERENCE_HEIGHT);

    /// <summary>Seconds of the tour so far, paused or not, at the fixed frame step.</summary>
    public float Seconds { get; internal set; }

    /// <summary>Scaled game seconds since the round started.</summary>
    public float RoundSeconds { get; internal set; }

    public bool RoundStarted { get; internal set; }

    /// <summary>The round started and has ended: the game froze its time for the results.</summary>
    public bool RoundOver => RoundStarted && Time.TimeScale == 0f;

    /// <summary>The city is loaded and waits on its start screen.</summary>
    public bool OnStartScreen =>
        World.Scenes.ActiveSceneName == GameScenes.CITY && StartScreenManager.Instance is { IsActiveAndEnabled: true }
        && PlayerController.Player is { IsDestroyed: false } && GameManager.Instance is { IsDestroyed: false };

    /// <summary>The city's start screen has been put away: PLAY or FREE ROAM was pressed.</summary>
    public bool StartScreenGone =>
        World.Scenes.ActiveSceneName == GameScenes.CITY && StartScreenManager.Instance is { IsDestroyed: false, IsActiveAndEnabled: false };

    public PlayerController? Player => PlayerController.Player is { IsDestroyed: false } p ? p : null;

    /// <summary>Experience the player's giant had when the round started.</summary>
    public int StartXP { get; internal set; }

    /// <summary>The results screen is up.</summary>
    public bool ResultsShown => GameObject.FindObjectOfType<LoseScreenManager>() is { IsActiveAndEnabled: true };

    /// <summary>True when <paramref name="point"/> is in front of the camera and well inside the picture.</summary>
    public static bool OnScreen(Vector3 point, float margin = 0.1f)
    {
        if (Camera.Main is not { } camera)
        {
            return false;
        }
        Vector3 v = camera.WorldToViewportPoint(point);
        return v.Z > 0f && v.X > margin && v.X < 1f - margin && v.Y > margin && v.Y < 1f - margin;
    }

    /// <summary>A giant, the player's or a rival, is flying off after a lost fight, in view.</summary>
    public bool GiantKnockedOnScreen()
    {
        if (Player is { IsFlying: true } player && OnScreen(player.Transform.Position))
        {
            return true;
        }
        if (GameManager.Instance is not { } manager)
        {
            return false;
        }
        IReadOnlyList<GiantController> giants = manager.GiantControllers;
        for (int i = 0; i < giants.Count; i++)
        {
            if (giants[i] is { IsDestroyed: false, IsFlying: true } giant && OnScreen(giant.Transform.Position))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A building came down since the last look, in view (one that fell out of sight earlier does not count when it comes into view).</summary>
    public bool BuildingFallingOnScreen()
    {
        IReadOnlyList<Building> buildings = Building.All;
        bool seen = false;
        for (int i = 0; i < buildings.Count; i++)
        {
            Building b = buildings[i];
            if (b.IsCollapsed && !b.IsDestroyed && _down.Add(b) && OnScreen(b.Transform.Position, 0.05f))
            {
                seen = true;
            }
        }
        return seen;
    }

    /// <summary>Clicks the shown button named <paramref name="name"/> inside the shown object named <paramref name="parent"/>; false when there is none.</summary>
    public bool ClickIn(string parent, string name) => GameObject.Find(parent) is { } holder && Click(name, holder.Transform);

    /// <summary>Clicks the shown button named <paramref name="name"/> (the first one found under <paramref name="under"/> when given); false when there is none.</summary>
    public bool Click(string name, Component? under = null)
    {
        _buttons.Clear();
        if (under is not null)
        {
            under.GameObject.GetComponentsInChildren(_buttons);
        }
        else
        {
            _buttons.AddRange(GameObject.FindObjectsOfType<Button>());
        }
        foreach (Button button in _buttons)
        {
            if (button.GameObject.Name == name && button.IsActiveAndEnabled)
            {
                button.Click();
                return true;
            }
        }
        return false;
    }
}
