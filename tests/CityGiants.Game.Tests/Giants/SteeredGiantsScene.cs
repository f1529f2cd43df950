using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Input;
using CityGiants.Engine.Storage;
using CityGiants.Engine.Timing;
using CityGiants.Engine.UI;
using CityGiants.Game.Core;
using CityGiants.Game.Giants;
using CityGiants.Game.Round;
using CityGiants.Game.Screens;

namespace CityGiants.Game.Tests.Giants;

/// <summary>
/// The giants as the city builds them, with a round manager holding the follow camera and the HUD,
/// a joystick the test pushes through the gamepad stick, and an in-memory store; time runs.
/// </summary>
public abstract class SteeredGiantsScene : GiantTestScene
{
    protected static readonly Template PlayerTemplate = GiantBuilder.Template<PlayerController>("player", GiantSteering.Direct);
    protected static readonly Template RivalTemplate = GiantBuilder.Template<SimpleEnemyAI>("rival", GiantSteering.Agent);

    protected static readonly Vector3 StartOffset = new(0f, 10f, -12f);
    protected static readonly Vector3 TitansOffset = new(0f, 20f, -24f);

    protected SteeredGiantsScene(int minions = 40)
        : base(minions)
    {
        StoredSettings.Store = new SettingsStore();
        Rig = new GameObject("rig").AddComponent<VirtualCamera>();
        Rig.FollowOffset = StartOffset;
        Canvas canvas = UIBuilder.ScreenCanvas("screens");
        Stick = FloatingJoystick.Create(canvas.RectTransform);
        Hud = new GameObject("hud").AddComponent<GameUIManager>();
        Hud.lvlSlider = UIBuilder.Slider("level", canvas.RectTransform, Engine.Maths.Color.Black, Engine.Maths.Color.White);
        Hud.lvlText = UIBuilder.Text("lvl", canvas.RectTransform, "", 20f, Engine.Maths.Color.White);
        Hud.xpLettering = UIBuilder.Text("xp", canvas.RectTransform, "", 20f, Engine.Maths.Color.White);
        Manager = new GameObject("GameManager").AddComponent<GameManager>();
        Manager.gameCamrigVCamera = Rig;
        Manager.gameUIManager = Hud;
        Time.TimeScale = 1f;
    }

    protected GameManager Manager { get; }

    protected VirtualCamera Rig { get; }

    protected FloatingJoystick Stick { get; }

    protected GameUIManager Hud { get; }

    /// <summary>The player's giant at <paramref name="position"/>, started, on the scene's joystick.</summary>
    protected PlayerController Player(Vector3 position)
    {
        PlayerController player = PlayerTemplate.Create(position).GetComponent<PlayerController>()!;
        player.JoyStick = Stick;
        player.TitansCamera = TitansOffset;
        Host.StepFixed(1);
        return player;
    }

    /// <summary>A started rival at <paramref name="position"/>, fed up to <paramref name="level"/>.</summary>
    protected SimpleEnemyAI Rival(Vector3 position, int level = 1)
    {
        SimpleEnemyAI rival = RivalTemplate.Create(position).GetComponent<SimpleEnemyAI>()!;
        Host.StepFixed(1);
        LevelUp(rival, level);
        return rival;
    }

    /// <summary>Holds the stick at <paramref name="direction"/> from the next frame on.</summary>
    protected void Push(Vector2 direction)
    {
        Host.Input.SetGamepadConnected(true);
        Host.Input.SetGamepadAxis(GamepadAxis.LeftStickX, direction.X);
        Host.Input.SetGamepadAxis(GamepadAxis.LeftStickY, direction.Y);
    }

    public override void Dispose()
    {
        Manager.variables = new GameVariables();
        base.Dispose();
        StoredSettings.Store = new SettingsStore();
        GC.SuppressFinalize(this);
    }
}
