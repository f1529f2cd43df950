using CityGiants.Desktop.Hosting;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Rendering;
using CityGiants.Engine.Storage;
using CityGiants.Game.Round;
using CityGiants.Game.Scenes;
using CityGiants.Game.Screens;

namespace CityGiants.Desktop.Tests;

public sealed class PresentedRoundTests
{
    [Fact]
    public void Presenting_every_frame_leaves_the_round_as_it_plays_undrawn()
    {
        // The first city of a process plays its own way (class-level state is still fresh), so the
        // two runs compared both come after it.
        Play(present: false);
        Assert.Equal(Play(present: false), Play(present: true));
    }

    // Half a round with the bot; each giant's experience, level and place at the end (the names
    // cycle from city to city).
    private static List<string> Play(bool present)
    {
        using var host = new HeadlessHost(seed: 6);
        StoredSettings.Store = new SettingsStore();
        try
        {
            GameScenes.Register();
            host.LoadScene(GameScenes.CITY);
            host.StepFrames(2);
            GameUIManager.Instance!.GameStart();
            StartScreenManager.Instance!.GameStart();
            var bot = new RoundBot(host.World);
            bot.BeginRound();
            for (int frame = 0; frame < 30 * 60; frame++)
            {
                bot.Steer();
                host.StepFrames(1);
                if (present)
                {
                    RenderWorld.Current.Present(Camera.Main!, host.FrameDelta);
                }
            }
            return [.. GameManager.Instance!.GiantControllers.Select(g => $"{g.Stats.XP} Lv{g.Stats.Level} {g.Transform.Position}")];
        }
        finally
        {
            host.World.Scenes.Register("presented-teardown", static () => { });
            host.LoadScene("presented-teardown");
            StoredSettings.Store = new SettingsStore();
        }
    }
}
