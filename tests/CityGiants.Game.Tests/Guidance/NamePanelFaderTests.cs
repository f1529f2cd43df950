/*
 * Checks how overlapping name panels give way to one another. The theory calls
 * NamePanelFader.Decide on bare rectangles and distance keys; the last test runs the component
 * over real giants, world canvases and a main camera, stepping frames until the alphas settle.
 */
using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.UI;
using CityGiants.Game.Giants;
using CityGiants.Game.Guidance;
using CityGiants.Game.Tests.City;

namespace CityGiants.Game.Tests.Guidance;

public sealed class NamePanelFaderTests : CityTestScene
{
    public NamePanelFaderTests()
    {
        Screen.SetSize(1280, 720);
        var cam = new GameObject("camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 20f, -30f);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
    }

    /// <summary>
    /// Each row holds a reason, the rectangles, their keys (smaller is nearer) and which should
    /// show. In the third row the panels share a strip 5 wide and still both show. In the chain the
    /// spans are 0 to 100, 60 to 160 and 120 to 220, so the last meets only the middle one.
    /// </summary>
    public static TheoryData<string, Rect[], float[], bool[]> Cases => new()
    {
        { "apart: all shown", [new(0f, 0f, 100f, 40f), new(200f, 0f, 100f, 40f)], [2f, 1f], [true, true] },
        { "on top of each other: the nearer shows", [new(0f, 0f, 100f, 40f), new(10f, 5f, 100f, 40f)], [2f, 1f], [false, true] },
        { "touching at the soft edges: both show", [new(0f, 0f, 100f, 40f), new(95f, 0f, 100f, 40f)], [1f, 2f], [true, true] },
        // The middle one fades for the nearest; the far one only overlapped the faded one, so it shows.
        { "a chain: only a shown panel pushes out", [new(0f, 0f, 100f, 40f), new(60f, 0f, 100f, 40f), new(120f, 0f, 100f, 40f)], [1f, 2f, 3f], [true, false, true] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_panel_shows_unless_it_covers_a_nearer_one_that_shows(string why, Rect[] rects, float[] keys, bool[] expected)
    {
        var shown = new bool[rects.Length];
        // The verdict is written into shown. The keys go in as a clone, so whatever is done to
        // them stays out of the case data, and each array has one slot per rectangle.
        NamePanelFader.Decide(rects, (float[])keys.Clone(), new int[rects.Length], shown);
        Assert.True(expected.SequenceEqual(shown), $"{why}: got [{string.Join(", ", shown)}]");
    }

    /// <summary>
    /// The text is built under the panel's canvas, so nameText.Canvas leads to the canvas whose
    /// Alpha the test reads.
    /// </summary>
    private static T Named<T>(Vector3 at) where T : GiantController, new()
    {
        T giant = MakeGiant<T>(at);
        Canvas panel = UIBuilder.WorldCanvas("Name Panel", new Vector2(340f, 130f), giant.Transform, new Vector3(0f, 4f, 0f), 0.02f);
        panel.GameObject.AddComponent<NamePanel>();
        giant.nameText = UIBuilder.Text("Name", panel.RectTransform, "Rival", 44f, Color.White);
        return giant;
    }

    [Fact]
    public void Of_two_giants_standing_together_the_farther_name_fades_out_and_back_in_once_they_part_and_the_players_always_shows()
    {
        PlayerController player = Named<PlayerController>(new Vector3(0f, 0f, 10f));
        // From the camera at (0, 20, -30) this giant is about 46.9 away and the next about 47.9,
        // so the second has to give way.
        GiantController near = Named<GiantController>(new Vector3(-30f, 0f, 0f));
        GiantController far = Named<GiantController>(new Vector3(-30.5f, 0f, 1f));
        new GameObject("names").AddComponent<NamePanelFader>();

        // The alphas are compared exactly with 0 and 1, so the fade needs enough frames to finish.
        Host.StepFrames(30);
        Assert.Equal(1f, near.nameText!.Canvas!.Alpha);
        Assert.Equal(0f, far.nameText!.Canvas!.Alpha);
        Assert.Equal(1f, player.nameText!.Canvas!.Alpha);

        far.Transform.Position = new Vector3(30f, 0f, 1f);
        Host.StepFrames(30);
        Assert.Equal(1f, far.nameText.Canvas.Alpha);

        // Even behind a rival, the player's own name stays and the rival's gives way.
        player.Transform.Position = new Vector3(30.5f, 0f, 2f);
        Host.StepFrames(30);
        // The player is now about 48.5 from the camera and the rival about 47.6, so distance alone
        // would have faded the player.
        Assert.Equal(1f, player.nameText.Canvas.Alpha);
        Assert.Equal(0f, far.nameText.Canvas.Alpha);
    }
}
