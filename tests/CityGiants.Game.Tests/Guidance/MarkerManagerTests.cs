/*
 * Drives a UIMarkerManager in a headless world and checks which giants get a marker, when it shows
 * and where it stands. The constructor fixes the screen size, the giant count and the main camera,
 * on which the on-screen verdict depends. A test then makes its giants, calls Markers(), binds
 * with OnGameStart and steps a frame so the markers are placed. Results are read through MarkerOf,
 * which relies on Bound and Markers sharing one index.
 */
using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.UI;
using CityGiants.Game.Core;
using CityGiants.Game.Giants;
using CityGiants.Game.Guidance;
using CityGiants.Game.Round;
using CityGiants.Game.Tests.City;

namespace CityGiants.Game.Tests.Guidance;

public sealed class MarkerManagerTests : CityTestScene
{
    private readonly GameManager _round;

    public MarkerManagerTests()
    {
        Screen.SetSize(1280, 720);
        _round = new GameObject("round").AddComponent<GameManager>();
        // Other fixtures may leave giants of their own worlds in the process-wide registry; leave
        // room for them and look markers up by the giant they are bound to.
        _round.variables = new GameVariables { GiantsCount = 64 };
        var cam = new GameObject("camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 20f, -30f);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
    }

    public override void Dispose()
    {
        _round.variables = new GameVariables();
        base.Dispose();
    }

    /// <summary>
    /// The template has to be set before the frame is stepped; after that frame the manager holds
    /// GiantsCount markers, which the first test checks as 64. Nothing is bound until the test
    /// calls OnGameStart.
    /// </summary>
    private UIMarkerManager Markers()
    {
        Canvas canvas = UIBuilder.ScreenCanvas("markers");
        UIMarkerManager markers = canvas.GameObject.AddComponent<UIMarkerManager>();
        markers._markerTemplate = GuidanceLook.Marker();
        Host.StepFrames(1);
        return markers;
    }

    [Fact]
    public void Markers_bind_to_the_rivals_only_and_stay_hidden_before_the_round()
    {
        // The player stands as far off screen as the left rival, so it would be due a marker if it
        // were bound.
        MakeGiant<PlayerController>(new Vector3(500f, 0f, 0f));
        GiantController a = MakeGiant<GiantController>(new Vector3(-500f, 0f, 0f));
        GiantController b = MakeGiant<GiantController>(new Vector3(0f, 0f, 0f));
        UIMarkerManager markers = Markers();
        Assert.Equal(64, markers.Markers.Count);
        Host.StepFrames(3);
        Assert.All(markers.Markers, m => Assert.False(m.GameObject.ActiveSelf));

        markers.OnGameStart();
        Assert.Contains(a, markers.Bound);
        Assert.Contains(b, markers.Bound);
        Assert.DoesNotContain(PlayerController.Player!, markers.Bound);
        Host.StepFrames(1);
        Assert.True(MarkerOf(markers, a).GameObject.ActiveSelf, "far left rival is off screen");
        Assert.False(MarkerOf(markers, b).GameObject.ActiveSelf, "rival in view");
    }

    [Fact]
    public void A_destroyed_rival_has_its_marker_hidden()
    {
        MakeGiant<PlayerController>(Vector3.Zero);
        GiantController rival = MakeGiant<GiantController>(new Vector3(-500f, 0f, 0f));
        UIMarkerManager markers = Markers();
        markers.OnGameStart();
        Host.StepFrames(1);
        // Fetched while the rival lives, so the check after the destroy does not depend on the
        // giant still being listed in Bound.
        UIMarker marker = MarkerOf(markers, rival);
        Assert.True(marker.GameObject.ActiveSelf);
        GameObject.Destroy(rival.GameObject);
        Host.StepFrames(2);
        Assert.False(marker.GameObject.ActiveSelf);
    }

    // While nothing draws the canvases the markers are left as they stand, however the rivals move;
    // the first frame drawn again puts each exactly (bit for bit) where a manager that never
    // stopped puts it: shown or hidden, and a shown one at the border and turned toward its rival
    // (a hidden one keeps where it last stood, which nothing draws).
    [Fact]
    public void Markers_left_alone_while_the_screen_is_not_drawn_stand_exactly_right_once_it_is()
    {
        MakeGiant<PlayerController>(Vector3.Zero);
        // The start mixes rivals off to a side, in view (0, 0, 5) and behind the camera, which
        // stands at z = -30 and looks towards +z. The moves below bring the first into view and
        // send the third far left, so both hidden and shown markers have to change.
        GiantController[] rivals =
        [
            MakeGiant<GiantController>(new Vector3(-500f, 0f, 0f)),
            MakeGiant<GiantController>(new Vector3(400f, 0f, 100f)),
            MakeGiant<GiantController>(new Vector3(0f, 0f, 5f)),
            MakeGiant<GiantController>(new Vector3(60f, 0f, -200f)),
        ];
        UIMarkerManager markers = Markers();
        markers.OnGameStart();
        Host.StepFrames(1);
        Placement[] before = Placements(markers, rivals);

        UISystem ui = Host.World.GetSystem<UISystem>();
        Assert.True(ui.CanvasesDrawn);
        ui.CanvasesDrawn = false;
        rivals[0].Transform.Position = new Vector3(2f, 0f, 3f);
        rivals[1].Transform.Position = new Vector3(300f, 0f, 400f);
        rivals[2].Transform.Position = new Vector3(-700f, 0f, 20f);
        rivals[3].Transform.Position = new Vector3(-80f, 0f, -250f);
        Host.StepFrames(3);
        Assert.Equal(before, Placements(markers, rivals));

        ui.CanvasesDrawn = true;
        // Markers() steps one frame with drawing back on, and the step after OnGameStart places
        // the new manager's markers. The rivals stand still through both frames, so the two
        // managers work from the same input and can be compared exactly.
        UIMarkerManager reference = Markers();
        reference.OnGameStart();
        Host.StepFrames(1);
        Placement[] after = Placements(markers, rivals);
        // Had the moves changed nothing, matching the reference would prove nothing.
        Assert.NotEqual(before, after);
        Assert.Equal(Placements(reference, rivals), after);
    }

    /// <summary>
    /// As a record struct it compares field by field with no tolerance, which makes the array
    /// comparisons exact.
    /// </summary>
    private readonly record struct Placement(bool Shown, Vector2 At, float Angle, Vector2 Anchored);

    /// <summary>
    /// A hidden marker becomes the default value, so its stale position cannot make two managers
    /// differ.
    /// </summary>
    private static Placement[] Placements(UIMarkerManager markers, IEatableEntity[] giants) =>
        [.. giants.Select(g => MarkerOf(markers, g)).Select(m => m.GameObject.ActiveSelf
            ? new Placement(true, m.AfterClamp, m.Angle, m._markerRect!.AnchoredPosition)
            : default)];

    /// <summary>
    /// Compares by reference and returns the marker in the same slot as the giant. It throws for an
    /// unbound giant, so a binding mistake shows up as such and not as a wrong marker.
    /// </summary>
    private static UIMarker MarkerOf(UIMarkerManager markers, IEatableEntity giant)
    {
        for (int i = 0; i < markers.Bound.Count; i++)
        {
            if (markers.Bound[i] == giant)
            {
                return markers.Markers[i];
            }
        }
        throw new InvalidOperationException("giant not bound");
    }
}
