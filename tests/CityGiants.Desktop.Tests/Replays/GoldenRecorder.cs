using System.Numerics;
using System.Runtime.CompilerServices;
using CityGiants.Desktop.Hosting;
using CityGiants.Desktop.Replays;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Input;
using CityGiants.Engine.Rendering;
using CityGiants.Engine.Timing;
using CityGiants.Engine.UI;
using CityGiants.Game.Core;
using CityGiants.Game.Giants;
using CityGiants.Game.Round;
using CityGiants.Game.Screens;

namespace CityGiants.Desktop.Tests.Replays;

/// <summary>Makes the golden replays that are played headless: the bot's round, and a reckless round that runs into rivals.</summary>
internal static class GoldenRecorder
{
    public const int BOT_SEED = 4;

    /// <summary>The folder the golden replays live in, next to this file in the source tree.</summary>
    public static string SourceFolder([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Goldens");

    /// <summary>The bot's round of <see cref="BOT_SEED"/>, recorded by the headless runner as --record does.</summary>
    public static void RecordBotRound(string path, string dataFolder)
    {
        var runner = new HeadlessRunner(new HostOptions { Headless = true, Rounds = 1, Seed = BOT_SEED, DataDir = dataFolder, NoAnalytics = true, RecordPath = path }, new StringWriter(), new StringWriter());
        Assert.Equal(0, runner.Run());
    }

    /// <summary>
    /// One round of <paramref name="seed"/> in which the player's stick always points at the nearest
    /// rival on the ground, so it picks fights it can lose, recorded.
    /// </summary>
    public static ReplayRecord RecordRecklessRound(int seed, string dataFolder)
    {
        using GameSession session = GameSession.Start(new HostOptions { Headless = true, Seed = seed, DataDir = dataFolder, NoAnalytics = true }, LogLevel.Warning);
        session.World.GetSystem<RenderWorld>().SimulatesEffects = false;
        session.World.GetSystem<CameraSystem>().AppliesConstraints = false;
        session.World.GetSystem<UISystem>().CanvasesDrawn = false;
        var recording = new SessionRecording(session, "headless");
        InputSystem input = session.World.GetSystem<InputSystem>();
        void Step()
        {
            recording.BeforeStep(HeadlessRunner.FRAME_DELTA);
            session.World.Step(HeadlessRunner.FRAME_DELTA);
            recording.AfterStep();
        }
        for (int i = 0; i < HeadlessRunner.MAX_WAIT_FRAMES && !(GameManager.Instance is { IsDestroyed: false } && StartScreenManager.Instance is not null && PlayerController.Player is { IsDestroyed: false }); i++)
        {
            Step();
        }
        Step();
        recording.Recorder.HostAction(ReplayHostAction.StartRound);
        HostActions.Perform(ReplayHostAction.StartRound);
        input.SetGamepadConnected(true);
        for (int i = 0; i < HeadlessRunner.MAX_FRAMES && Time.TimeScale > 0f; i++)
        {
            Vector2 stick = TowardNearestRival();
            input.SetGamepadAxis(GamepadAxis.LeftStickX, stick.X);
            input.SetGamepadAxis(GamepadAxis.LeftStickY, stick.Y);
            Step();
        }
        recording.Stop();
        return recording.ToRecord();
    }

    private static Vector2 TowardNearestRival()
    {
        if (PlayerController.Player is not { IsDestroyed: false } player || GameManager.Instance is not { } manager)
        {
            return Vector2.Zero;
        }
        Vector3 p = player.Transform.Position;
        Vector3 best = Vector3.Zero;
        float bestDistance = float.MaxValue;
        foreach (GiantController rival in manager.GiantControllers)
        {
            Vector3 d = rival.Transform.Position - p;
            d.Y = 0f;
            if (!rival.IsDestroyed && !rival.IsFlying && d.Length() < bestDistance)
            {
                bestDistance = d.Length();
                best = d;
            }
        }
        return bestDistance is > 0.01f and < float.MaxValue ? Vector2.Normalize(new Vector2(best.X, best.Z)) : Vector2.Zero;
    }
}
