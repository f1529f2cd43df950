/*
 * Checks at several window sizes that the shop cards stay within the screen's width and that the
 * level bar, timer and restart button sit side by side without overlapping. Elements are found by
 * object name and compared by their screen rectangles.
 */
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.UI;

namespace CityGiants.Game.Tests.Screens;

public sealed class ScreenLayoutTests : IDisposable
{
    private readonly ScreensTestCity _game = new();

    public void Dispose()
    {
        // The screen size is shared by all tests in the process, so it is put back before the city
        // goes.
        Screen.SetSize(1280, 720);
        _game.Dispose();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(600, 900)]
    [InlineData(480, 800)]
    public void Cards_and_the_hud_top_row_stay_on_screen_without_overlapping(int width, int height)
    {
        // Set before the load so that the screens are built at this size.
        Screen.SetSize(width, height);
        _game.LoadCity();
        // The start screen is left open as well, so the cards and the HUD can be measured in one
        // pass.
        _game.Screens.Hud.GameStart();
        _game.Host.StepFrames(2);

        foreach (string card in new[] { "SpeedCard", "PeopleGainCard", "MoneyGainCard" })
        {
            Rect r = ScreenRectOf(_game.Screens.StartScreen.GameObject, card);
            Assert.True(r.XMin >= 0f && r.XMax <= width, $"{card} at {r} leaves a {width} wide screen");
        }
        Rect level = ScreenRectOf(_game.Screens.Hud.GameObject, "LevelBar");
        Rect timer = ScreenRectOf(_game.Screens.Hud.GameObject, "TimerPanel");
        Rect restart = ScreenRectOf(_game.Screens.Hud.GameObject, "RestartButton");
        Assert.True(level.XMax <= timer.XMin, $"level bar {level} runs under the timer {timer}");
        Assert.True(timer.XMax <= restart.XMin, $"timer {timer} runs under the restart button {restart}");
        Assert.True(restart.XMax <= width);
    }

    /// <summary>
    /// Returns the first element with that name, inactive ones included, and throws if there is
    /// none, so a renamed element fails loudly.
    /// </summary>
    private static Rect ScreenRectOf(GameObject screen, string name)
    {
        foreach (RectTransform rt in screen.GetComponentsInChildren<RectTransform>(includeInactive: true))
        {
            if (rt.GameObject.Name == name)
            {
                return rt.ScreenRect;
            }
        }
        throw new InvalidOperationException($"No element {name}.");
    }
}
