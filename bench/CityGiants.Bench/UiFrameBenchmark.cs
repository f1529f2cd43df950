/*
 * Builds one scene in Setup and then times Frame on it over and over, so the objects made in Setup
 * are not part of the measured cost. Each Frame moves the giants and the pointer, steps the host's
 * world, and then does two jobs itself: placing the border markers and collecting the draw items
 * of every canvas it is handed. Nothing is reset between calls; the frame counter and the giants'
 * positions carry on from the previous one. BenchmarkDotNet runs Setup before the measured calls
 * and Cleanup after them, which disposes the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Input;
using CityGiants.Engine.Maths;
using CityGiants.Engine.UI;

namespace CityGiants.Bench;

/// <summary>
/// One frame of a round's screen work: 16 giants moving, each with a world-space label panel; a
/// camera rig following one of them; 16 border markers projected, clamped and turned; a HUD with
/// buttons, a level bar and a 16-row scroll list; the joystick held and dragged; then the draw
/// lists a host collects for every canvas. The memory figure is bytes allocated per frame once warm.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    /// <summary>
    /// Also sets the number of border markers and of leaderboard rows, so changing it scales all
    /// three loads together.
    /// </summary>
    private const int Giants = 16;

    /// <summary>
    /// Both lists are cleared and refilled rather than recreated, so once they have grown to size
    /// they add nothing to the bytes reported per frame.
    /// </summary>
    private readonly List<Canvas> _canvases = [];
    private readonly List<UIDrawItem> _items = [];
    private readonly Transform[] _giants = new Transform[Giants];
    private readonly RectTransform[] _markers = new RectTransform[Giants];
    private HeadlessHost _host = null!;
    private InputSystem _input = null!;
    private UISystem _ui = null!;
    private Camera _camera = null!;
    private int _frame;

    /// <summary>
    /// The host comes first because the input and UI systems are taken from its World. The pointer
    /// is pressed only after the whole HUD exists, and the closing frames run with it held.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1, rethrow: false);
        _input = _host.World.GetSystem<InputSystem>();
        _ui = _host.World.GetSystem<UISystem>();
        Screen.SetSize(1280, 720);
        _camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();

        for (int i = 0; i < Giants; i++)
        {
            _giants[i] = new GameObject($"Giant {i}").Transform;
            // Spreads the giants on a diagonal: x runs from -50 to 55 and z from 0 to 75.
            _giants[i].Position = new Vector3(i * 7f - 50f, 0f, i * 5f);
            Canvas label = UIBuilder.WorldCanvas("Label", new Vector2(300f, 80f), _giants[i], new Vector3(0f, 4f, 0f));
            UIBuilder.Text("Name", label.RectTransform, "Giant", 36f, Color.White).RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(300f, 40f));
            UIBuilder.Text("Level", label.RectTransform, "Lv.1", 28f, Color.White).RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(300f, 40f));
            UIBuilder.FilledImage("Progress", label.RectTransform, Color.Green, fill: 0.3f).RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 12f));
        }

        VirtualCamera rig = new GameObject("Rig").AddComponent<VirtualCamera>();
        // The rig follows and looks at the same giant, which Frame keeps moving, so the camera has
        // new work in each step.
        rig.Follow = _giants[0];
        rig.LookAt = _giants[0];
        rig.FollowOffset = new Vector3(0f, 20f, -14f);

        Canvas hud = UIBuilder.ScreenCanvas("HUD");
        FloatingJoystick.Create(hud.RectTransform);
        for (int i = 0; i < 3; i++)
        {
            UIBuilder.Button($"Button {i}", hud.RectTransform, Color.White, "Restart").RectTransform
                .Place(Vector2.One, new Vector2(-120f - i * 220f, -60f), new Vector2(200f, 80f));
        }
        Slider level = UIBuilder.Slider("Level", hud.RectTransform, Color.Black, Color.Yellow);
        level.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(400f, 30f));
        level.MaxValue = 10f;
        level.Value = 4f;
        UIBuilder.Text("XP", hud.RectTransform, "120<sprite=1>", 32f, Color.White).RectTransform.Place(new Vector2(0f, 1f), new Vector2(120f, -40f), new Vector2(200f, 40f));
        for (int i = 0; i < Giants; i++)
        {
            Image marker = UIBuilder.Image("Marker", hud.RectTransform, Color.Red, SpriteShape.Arrow);
            marker.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(48f, 48f));
            _markers[i] = marker.RectTransform;
        }
        ScrollRect list = UIBuilder.ScrollList("Leaderboard", hud.RectTransform, out RectTransform content, 6f);
        list.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500f, 400f));
        for (int i = 0; i < Giants; i++)
        {
            RectTransform row = UIBuilder.Rect($"Row {i}", content);
            row.SizeDelta = new Vector2(0f, 60f);
            UIBuilder.Image("Left", row, Color.Grey).RectTransform.Stretch(0f, 0f, 200f, 0f);
            UIBuilder.Image("Right", row, Color.Grey).RectTransform.Stretch(300f, 0f, 0f, 0f);
            UIBuilder.Text("Place", row, $"{i + 1}st Giant", 28f, Color.White).RectTransform.Stretch(0f, 0f, 200f, 0f);
            UIBuilder.Text("XP", row, $"{i * 10}<sprite=1>", 28f, Color.White).RectTransform.Stretch(300f, 0f, 0f, 0f);
        }

        _input.SetPointerPosition(new Vector2(300f, 200f));
        _input.SetPointerButton(PointerButton.Primary, true);
        // Runs 120 frames before measuring, so that first-time work and buffer growth fall outside
        // the figures.
        _host.StepFrames(120);
    }

    [Benchmark]
    public int Frame()
    {
        _frame++;
        // Game time in seconds at 60 frames a second, matching the step length passed to the world
        // below.
        float t = _frame / 60f;
        for (int i = 0; i < Giants; i++)
        {
            // Each giant moves 0.2 units per frame in a direction that turns with t, which adds up
            // to a circle of radius 12 (0.2 * 60) walked in about 377 frames. Adding i puts the
            // giants out of step with each other.
            _giants[i].Position += new Vector3(MathF.Sin(t + i) * 0.2f, 0f, MathF.Cos(t + i) * 0.2f);
        }
        // Circles the held pointer around its pressed position with a radius of 80 pixels, so x
        // stays within 220 to 380 and the drag changes every frame.
        _input.SetPointerPosition(new Vector2(300f + MathF.Sin(t) * 80f, 200f + MathF.Cos(t) * 80f));
        _host.World.Step(1f / 60f);

        // The markers' per-frame work: project, clamp to the border, turn.
        for (int i = 0; i < Giants; i++)
        {
            Vector3 p = _camera.WorldToScreenPoint(_giants[i].Position);
            // A negative Z marks a point behind the camera, whose projection comes out mirrored;
            // negating the vector turns X and Y back to the proper side. Z is not used after this.
            if (p.Z < 0f)
            {
                p = -p;
            }
            // The limits keep 30 pixels free on each side of the 1280x720 screen set in Setup
            // (1280 - 30 = 1250, 720 - 30 = 690), so they must change along with that size.
            _markers[i].ScreenPosition = new Vector2(Math.Clamp(p.X, 30f, 1250f), Math.Clamp(p.Y, 30f, 690f));
            _markers[i].Rotation = p.X * 0.1f;
        }

        // What the host collects to draw.
        int drawn = 0;
        _canvases.Clear();
        _ui.GetWorldCanvases(_canvases);
        _ui.GetScreenCanvases(_canvases);
        for (int i = 0; i < _canvases.Count; i++)
        {
            _items.Clear();
            _canvases[i].CollectDrawItems(_items);
            for (int k = 0; k < _items.Count; k++)
            {
                // Reads a value from each item and adds its lowest bit: a pivot X of 641.7 becomes
                // 641 and adds 1. The sum has no meaning of its own; returning it keeps the
                // compiler from dropping the reads as dead code.
                drawn += (int)_items[k].Rect.ScreenPivot.X & 1;
            }
        }
        return drawn;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
