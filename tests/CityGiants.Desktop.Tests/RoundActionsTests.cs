/*
 * Plays one seeded session through a restart and then a quit to the start screen, and checks which
 * analytics events the trip leaves behind. The test waits on conditions: StepUntil advances the
 * world a frame at a time through Step, which also lets RoundActions follow up after each frame
 * once it is passed in. GameManager.Instance is static state that is replaced on each reload, so
 * the test keeps the old instance to recognise the new one.
 */
using System.Text.Json;
using CityGiants.Desktop.Hosting;
using CityGiants.Engine.Analytics;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.UI;
using CityGiants.Game.Round;
using CityGiants.Game.Screens;

namespace CityGiants.Desktop.Tests;

public sealed class RoundActionsTests
{
    private const float FRAME = 1f / 60f;

    [Fact]
    public void Restart_reloads_the_city_through_the_hud_s_restart_and_plays_again_while_quitting_to_the_start_screen_only_reloads()
    {
        using var folder = new TempFolder("round-actions");
        var actions = new RoundActions();
        // The events file is read only after this block has disposed the session.
        using (GameSession session = GameSession.Start(new HostOptions { Seed = 3, DataDir = folder.Path }, LogLevel.Error))
        {
            Assert.True(StepUntil(session, () => RoundView.OnStartScreen), "the start screen never came");
            ClickPlay();
            Assert.True(StepUntil(session, () => RoundView.InRound), "the round never started");
            Step(session, 60);
            GameManager first = GameManager.Instance!;

            Assert.True(actions.Restart());
            Assert.True(GameManager._restarted);
            // InRound alone could still be true of the old round, so the instance must have
            // changed as well.
            Assert.True(StepUntil(session, () => GameManager.Instance != first && RoundView.InRound, actions), "the restarted round never started");
            Assert.False(actions.PlayPending);
            Assert.False(GameManager._restarted);
            GameManager second = GameManager.Instance!;

            actions.QuitToStart();
            Assert.True(StepUntil(session, () => GameManager.Instance != second && RoundView.OnStartScreen, actions), "the start screen never came back");
            // Nothing starts a round from there.
            Step(session, 120, actions);
            Assert.True(RoundView.OnStartScreen);
            Assert.False(RoundView.InRound);
        }
        // A restart reports itself instead of a new start; quitting to the start screen reports nothing.
        Assert.Equal(["level_start", "level_restart"], Events(folder.File(AnalyticsOptions.EventsFileName)));
    }

    private static void ClickPlay()
    {
        var buttons = new List<Button>();
        StartScreenManager.Instance!.GameObject.GetComponentsInChildren(buttons);
        buttons.Single(b => b.GameObject.Name == "PlayButton").Click();
    }

    private static void Step(GameSession session, int frames, RoundActions? actions = null)
    {
        // AfterStep runs once behind every world step, so a pending request is looked at only
        // after the world has moved on.
        for (int i = 0; i < frames; i++)
        {
            session.World.Step(FRAME);
            actions?.AfterStep();
        }
    }

    private static bool StepUntil(GameSession session, Func<bool> done, RoundActions? actions = null)
    {
        // Gives up after 1200 frames, 20 seconds of game time at 60 frames a second. The condition
        // is tested before the first step, so one that already holds costs no frame.
        for (int i = 0; i < 1200 && !done(); i++)
        {
            Step(session, 1, actions);
        }
        return done();
    }

    private static List<string> Events(string path)
    {
        var names = new List<string>();
        foreach (string line in File.ReadAllLines(path))
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            names.Add(doc.RootElement.GetProperty("event").GetString()!);
        }
        return names;
    }
}
