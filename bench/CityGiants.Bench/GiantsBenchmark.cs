using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Input;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Navigation;
using CityGiants.Engine.Timing;
using CityGiants.Engine.UI;
using CityGiants.Game.Crowd;
using CityGiants.Game.Giants;

namespace CityGiants.Bench;

/// <summary>
/// One fixed step of the giants alone: the player's giant steered by a held stick and 15 rivals
/// wandering a 200 × 200 walkable square with 64 walk points, half of them in view, with the
/// walk-point picks, path planning and straight-line fallbacks that come with it.
/// </summary>
[MemoryDiagnoser]
public class GiantsBenchmark
{
    private const int RIVALS = 15;
    private const int POINTS = 8;
    private const float SPACING = 22f;

    private static readonly Template PlayerTemplate = GiantBuilder.Template<PlayerController>("player", GiantSteering.Direct);
    private static readonly Template RivalTemplate = GiantBuilder.Template<SimpleEnemyAI>("rival", GiantSteering.Agent);

    private HeadlessHost _host = null!;
    private PlayerController _player = null!;
    private int _turn;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 4);
        NavMesh.Build(new Bounds(Vector3.Zero, new Vector3(200f, 0f, 200f)));
        for (int i = 0; i < POINTS * POINTS; i++)
        {
            var go = new GameObject("point");
            go.Transform.Position = new Vector3((i % POINTS - POINTS / 2) * SPACING, 0f, (i / POINTS - POINTS / 2) * SPACING);
            go.AddComponent<MovePoint>();
        }
        var cameraObject = new GameObject("camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        VirtualCamera rig = new GameObject("rig").AddComponent<VirtualCamera>();
        rig.Transform.Position = new Vector3(0f, 40f, -60f);
        rig.Transform.Rotation = VectorMath.Euler(35f, 0f, 0f);
        FloatingJoystick stick = FloatingJoystick.Create(UIBuilder.ScreenCanvas("screens").RectTransform);

        _player = PlayerTemplate.Create(Vector3.Zero).GetComponent<PlayerController>()!;
        _player.JoyStick = stick;
        for (int i = 0; i < RIVALS; i++)
        {
            SimpleEnemyAI rival = RivalTemplate.Create(new Vector3((i % 5 - 2) * 30f, 0f, (i / 5 - 1) * 30f)).GetComponent<SimpleEnemyAI>()!;
            // A third stay at level 1 (free minions are off: no pool), the rest grow to where they punch and freeze off screen.
            for (int level = 1; level < 1 + i % 3; level++)
            {
                rival.Stats.Feed(rival.Stats.FeedToNextLvl);
            }
        }
        Time.TimeScale = 1f;
        _host.Input.SetGamepadConnected(true);
        _host.Input.SetGamepadAxis(GamepadAxis.LeftStickX, 1f);
        _host.StepSeconds(3f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "player and 15 rivals, one fixed step")]
    public void GiantsStep()
    {
        // The player walks a square so it never leaves the walkable area.
        if (++_turn % 200 == 0)
        {
            Vector2 d = (_turn / 200 % 4) switch { 0 => new(1f, 0f), 1 => new(0f, 1f), 2 => new(-1f, 0f), _ => new(0f, -1f) };
            _host.Input.SetGamepadAxis(GamepadAxis.LeftStickX, d.X);
            _host.Input.SetGamepadAxis(GamepadAxis.LeftStickY, d.Y);
        }
        _host.StepFixed(1);
    }
}
