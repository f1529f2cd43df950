/*
 * Checks where the on-screen markers for rival giants stand and when they are hidden. The
 * constructor fixes a 1280 by 720 screen, a camera and a round manager; each test then places its
 * giants and calls Markers, which adds the marker manager and starts it. ShownRects turns the
 * active markers into screen boxes, which the tests compare with each other, a HUD panel or the
 * player's position.
 */
using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.UI;
using CityGiants.Game.Core;
using CityGiants.Game.Giants;
using CityGiants.Game.Guidance;
using CityGiants.Game.Round;
using CityGiants.Game.Tests.City;

namespace CityGiants.Game.Tests.Guidance;

public sealed class MarkerLayoutTests : CityTestScene
{
    /// <summary>
    /// Kept so that Dispose can put fresh variables in place of the ones with 64 giants before the
    /// base scene is torn down.
    /// </summary>
    private readonly GameManager _round;
    private readonly Canvas _canvas;

    public MarkerLayoutTests()
    {
        Screen.SetSize(1280, 720);
        _round = new GameObject("round").AddComponent<GameManager>();
        _round.variables = new GameVariables { GiantsCount = 64 };
        var cam = new GameObject("camera") { Tag = Camera.MainCameraTag };
        // From above and behind the origin, rivals at negative x fall to the left of the screen
        // and those at larger z appear higher up.
        cam.Transform.Position = new Vector3(0f, 20f, -30f);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
        _canvas = UIBuilder.ScreenCanvas("markers");
    }

    public override void Dispose()
    {
        _round.variables = new GameVariables();
        base.Dispose();
    }

    /// <summary>
    /// The template and the areas to keep clear are set before the first frame steps the component.
    /// OnGameStart follows, and one more frame places the markers before they are read.
    /// </summary>
    private UIMarkerManager Markers(params RectTransform[] keepClear)
    {
        UIMarkerManager markers = _canvas.GameObject.AddComponent<UIMarkerManager>();
        markers._markerTemplate = GuidanceLook.Marker();
        markers._keepClear.AddRange(keepClear);
        Host.StepFrames(1);
        markers.OnGameStart();
        Host.StepFrames(1);
        return markers;
    }

    private static Rect[] ShownRects(UIMarkerManager markers) =>
        [.. markers.Markers.Where(m => m.GameObject.ActiveSelf).Select(m => Unturned(m))];

    // The marker's box about its centre, unturned: what two markers side by side must not share.
    private static Rect Unturned(UIMarker m)
    {
        // The box is built from the centre and size alone, so a marker's rotation does not enter
        // into it.
        RectTransform rect = m._markerRect!;
        Vector2 size = rect.ScreenSize;
        Vector2 centre = rect.ScreenPosition;
        return new Rect(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);
    }

    /// <summary>
    /// Compares centres like circles as wide as the longer side, so the rule is the same in every
    /// direction. Two 60-pixel markers need centres 60 pixels apart; the 0.01 allows for rounding.
    /// </summary>
    private static bool Apart(Rect a, Rect b) => Vector2.Distance(a.Center, b.Center) >= MathF.Max(a.Width, a.Height) - 0.01f;

    [Fact]
    public void Rivals_off_screen_together_get_markers_side_by_side_along_the_border_not_on_top_of_each_other()
    {
        MakeGiant<PlayerController>(Vector3.Zero);
        // Four rivals far to the left and only 2 units apart lie in nearly the same direction, so
        // their markers all want the same place on the border.
        for (int i = 0; i < 4; i++)
        {
            MakeGiant<GiantController>(new Vector3(-500f, 0f, i * 2f));
        }
        UIMarkerManager markers = Markers();

        Rect[] shown = ShownRects(markers);
        Assert.Equal(4, shown.Length);
        for (int i = 0; i < shown.Length; i++)
        {
            // All on the left border, inside the screen.
            Assert.True(shown[i].X >= 0f && shown[i].Center.X < 100f && shown[i].Y >= 0f && shown[i].YMax <= 720f, $"marker {i} at {shown[i]}");
            for (int j = 0; j < i; j++)
            {
                Assert.True(Apart(shown[i], shown[j]), $"markers {i} and {j} overlap: {shown[i]} and {shown[j]}");
            }
        }
    }

    [Fact]
    public void A_marker_never_stands_on_a_hud_panel_or_on_the_players_giant()
    {
        // A panel along the top centre, and the player's giant low in the middle of the screen.
        RectTransform panel = UIBuilder.Rect("panel", _canvas.RectTransform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(400f, 120f));
        PlayerController player = MakeGiant<PlayerController>(new Vector3(0f, 0f, -20f));
        // One rival straight ahead, far beyond the top of the screen; one behind the player, below it.
        MakeGiant<GiantController>(new Vector3(0f, 0f, 900f));
        MakeGiant<GiantController>(new Vector3(0f, 0f, -60f));
        UIMarkerManager markers = Markers(panel);

        Rect[] shown = ShownRects(markers);
        // Both markers must still be shown: keeping clear of the panel and the giant has to move
        // them, not hide them.
        Assert.Equal(2, shown.Length);
        Rect hud = panel.ScreenRect;
        Vector3 feet = Camera.Main!.WorldToScreenPoint(player.Transform.Position);
        foreach (Rect m in shown)
        {
            Assert.False(m.Overlaps(hud), $"marker {m} is on the panel {hud}");
            // Only the horizontal distance counts, so a marker straight above or below the giant's
            // feet fails as well.
            Assert.True(MathF.Abs(m.Center.X - feet.X) > m.Width / 2f, $"marker {m} is under the player's giant at x {feet.X}");
        }
    }

    [Fact]
    public void Markers_hide_while_the_game_is_covered_and_for_good_once_the_round_is_over()
    {
        MakeGiant<PlayerController>(Vector3.Zero);
        MakeGiant<GiantController>(new Vector3(-500f, 0f, 0f));
        UIMarkerManager markers = Markers();
        Assert.Single(ShownRects(markers));

        markers.Covered = true;
        // Checked without a frame in between: covering hides the markers at once. The two frames
        // that follow show that the updates do not bring them back.
        Assert.Empty(ShownRects(markers));
        Host.StepFrames(2);
        Assert.Empty(ShownRects(markers));
        markers.Covered = false;
        // Uncovering is given one frame before the marker is expected again.
        Host.StepFrames(1);
        Assert.Single(ShownRects(markers));

        // Covered is false by now, so it is the end of the round alone that keeps the markers
        // hidden.
        markers.OnRoundOver();
        Host.StepFrames(2);
        Assert.Empty(ShownRects(markers));
    }
}
