/*
 * Checks the arrows that point from the player's giant to its rivals: ranking by distance, colour,
 * gradual turning, standing still while undrawn, and size on screen. Most tests make the player,
 * attach arrows with GuidanceLook.AddArrows, add or move rivals and then advance fixed steps. A
 * single step is enough to rank and recolour the arrows, but turning is spread over many, so
 * directions are checked after 400 steps. Colours therefore tell at once which rival an arrow has
 * been given.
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

public sealed class ArrowsTests : CityTestScene
{
    /// <summary>
    /// An arrow points along its own left axis, so turning that axis by the world rotation gives
    /// the direction it shows in the world.
    /// </summary>
    private static Vector3 Pointing(PlayerArrowsController.Arrow arrow) =>
        VectorMath.Rotate(arrow.ArrowPoint.Rotation, VectorMath.Left);

    [Fact]
    public void Arrows_rank_the_nearest_rivals_and_hide_the_rest()
    {
        PlayerController player = MakeGiant<PlayerController>(Vector3.Zero);
        PlayerArrowsController arrows = GuidanceLook.AddArrows(player.GameObject, 3);
        // The farther rival is made first, so creation order alone would not give the expected
        // ranking.
        GiantController far = MakeGiant<GiantController>(new Vector3(0f, 0f, 40f));
        GiantController near = MakeGiant<GiantController>(new Vector3(20f, 0f, 0f));
        far.Stats.Color = Color.Red;
        near.Stats.Color = Color.Green;
        Host.StepFixed(400);
        // A dot product above 0.99 means the arrow is within about 8 degrees of the rival's
        // direction.
        Assert.True(Vector3.Dot(Pointing(arrows.Arrows[0]), Vector3.UnitX) > 0.99f, "arrow 0 to the nearer rival");
        Assert.True(Vector3.Dot(Pointing(arrows.Arrows[1]), Vector3.UnitZ) > 0.99f, "arrow 1 to the other");
        // The image takes the rival's red, green and blue but has an alpha of 0.7.
        Assert.Equal(new Color(0f, 1f, 0f, 0.7f), arrows.Arrows[0].ArrowImage.Color);
        Assert.True(arrows.Arrows[0].ArrowImage.Enabled);
        // Three arrows for two rivals leave the last one without a target, so its image is
        // switched off.
        Assert.False(arrows.Arrows[2].ArrowImage.Enabled);

        GameObject.Destroy(near.GameObject);
        Host.StepFixed(2);
        // With the nearer rival gone the red one moves up from arrow 1 to arrow 0, and arrow 1 has
        // nothing left to show.
        Assert.Equal(new Color(1f, 0f, 0f, 0.7f), arrows.Arrows[0].ArrowImage.Color);
        Assert.False(arrows.Arrows[1].ArrowImage.Enabled);
    }

    [Fact]
    public void Equally_near_rivals_rank_in_registry_order()
    {
        PlayerController player = MakeGiant<PlayerController>(Vector3.Zero);
        PlayerArrowsController arrows = GuidanceLook.AddArrows(player.GameObject, 2);
        // Both rivals stand 10 units away on opposite sides, so distance cannot decide between
        // them.
        GiantController first = MakeGiant<GiantController>(new Vector3(10f, 0f, 0f));
        GiantController second = MakeGiant<GiantController>(new Vector3(-10f, 0f, 0f));
        first.Stats.Color = Color.Blue;
        second.Stats.Color = Color.Yellow;
        Host.StepFixed(1);
        // The registry reuses freed slots, so its order is not creation order: ask it.
        List<IEatableEntity> order = EatableManager.Get().GetGiants().FindAll(g => g == first || g == second);
        // FindAll keeps the registry's order and the filter drops the player, so order[0] is the
        // rival expected on arrow 0.
        Color earlier = order[0] == first ? Color.Blue : Color.Yellow;
        Color later = order[0] == first ? Color.Yellow : Color.Blue;
        Assert.Equal(earlier.WithAlpha(0.7f), arrows.Arrows[0].ArrowImage.Color);
        Assert.Equal(later.WithAlpha(0.7f), arrows.Arrows[1].ArrowImage.Color);
    }

    [Fact]
    public void An_arrow_turns_toward_a_giant_behind_it_gradually()
    {
        PlayerController player = MakeGiant<PlayerController>(Vector3.Zero);
        PlayerArrowsController arrows = GuidanceLook.AddArrows(player.GameObject, 1);
        GiantController rival = MakeGiant<GiantController>(new Vector3(30f, 0f, 0f));
        Host.StepFixed(400);
        // Moves the rival to the opposite side, so the arrow starts about 180 degrees away from
        // its new target.
        rival.Transform.Position = new Vector3(-30f, 0f, 0f);
        float before = VectorMath.Angle(Pointing(arrows.Arrows[0]), -Vector3.UnitX);
        Host.StepFixed(1);
        float after = VectorMath.Angle(Pointing(arrows.Arrows[0]), -Vector3.UnitX);
        // One step must close at least 1 degree, so the arrow does move, and at most 30, so it
        // does not snap round.
        Assert.InRange(before - after, 1f, 30f);
        Host.StepFixed(400);
        Assert.True(VectorMath.Angle(Pointing(arrows.Arrows[0]), -Vector3.UnitX) < 1f);
    }

    // Nothing but drawing reads the arrows: while the canvases are not drawn they stand as they
    // are, colours included, whatever the rivals do; drawn again, they rank the rivals anew and
    // turn from where they stood toward them, a step at a time as before.
    [Fact]
    public void Arrows_stand_still_while_nothing_draws_them_and_turn_on_from_there()
    {
        PlayerController player = MakeGiant<PlayerController>(Vector3.Zero);
        PlayerArrowsController arrows = GuidanceLook.AddArrows(player.GameObject, 2);
        GiantController rival = MakeGiant<GiantController>(new Vector3(30f, 0f, 0f));
        GiantController other = MakeGiant<GiantController>(new Vector3(0f, 0f, 50f));
        rival.Stats.Color = Color.Green;
        other.Stats.Color = Color.Red;
        Host.StepFixed(400);
        // Copies the rotations into an array, so the later comparison is with values from this
        // moment and not with the live transforms.
        Quaternion[] before = [.. arrows.Arrows.Select(a => a.ArrowPoint.Rotation)];

        UISystem ui = Host.World.GetSystem<UISystem>();
        Assert.True(ui.CanvasesDrawn);
        ui.CanvasesDrawn = false;
        // Swaps the ranking as well as the directions: the green rival stays 30 away on the other
        // side, while the red one comes from 50 to 10 and becomes the nearest.
        rival.Transform.Position = new Vector3(-30f, 0f, 0f);
        other.Transform.Position = new Vector3(0f, 0f, 10f);
        // Fifty steps would plainly show a turn or a new ranking if the arrows were still being
        // updated.
        Host.StepFixed(50);
        Assert.Equal(before, arrows.Arrows.Select(a => a.ArrowPoint.Rotation));
        Assert.Equal(new Color(0f, 1f, 0f, 0.7f), arrows.Arrows[0].ArrowImage.Color);

        ui.CanvasesDrawn = true;
        Host.StepFixed(1);
        // The first drawn step already gives arrow 0 to the red rival, although its rotation has
        // only begun to follow.
        Assert.Equal(new Color(1f, 0f, 0f, 0.7f), arrows.Arrows[0].ArrowImage.Color);
        Assert.Equal(new Color(0f, 1f, 0f, 0.7f), arrows.Arrows[1].ArrowImage.Color);
        // Measured from the rotation held before the pause. The new target is a quarter turn away,
        // so a change of 1 to 30 degrees shows that the arrow neither caught up while undrawn nor
        // jumps now.
        Assert.InRange(VectorMath.Angle(before[0], arrows.Arrows[0].ArrowPoint.Rotation), 1f, 30f);
        Host.StepFixed(400);
        Assert.True(Vector3.Dot(Pointing(arrows.Arrows[0]), Vector3.UnitZ) > 0.99f);
        Assert.True(Vector3.Dot(Pointing(arrows.Arrows[1]), -Vector3.UnitX) > 0.99f);
    }

    /// <summary>
    /// The three windows share one shape, 16 to 9, so only the size differs. The least lengths are
    /// about 51, 77 and 26 pixels, in the order of the rows.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(640, 360)]
    public void An_arrow_reads_from_the_round_cameras_view_and_grows_with_the_window(int width, int height)
    {
        // The level-1 view of the round: the camera at its start offset, looking a little ahead.
        Screen.SetSize(width, height);
        PlayerController player = MakeGiant<PlayerController>(Vector3.Zero);
        var eye = new GameObject("camera") { Tag = Camera.MainCameraTag };
        // Uses the scene's own camera constants, so a change to the round's starting view is
        // measured here too.
        eye.Transform.Position = CityGiants.Game.Scenes.CityScene.START_CAMERA_OFFSET;
        eye.Transform.LookAt(CityGiants.Game.Scenes.CityScene.LOOK_AHEAD);
        Camera camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        PlayerArrowsController arrows = GuidanceLook.AddArrows(player.GameObject, 1);
        // One frame runs before the panel is measured.
        Host.StepFrames(1);

        // The arrow's length on screen, from its tail to its tip (the panel's bottom and top edges).
        Canvas panel = arrows.Arrows[0].ArrowImage.Canvas!;
        // Canvas points are counted from the panel's centre, so minus and plus half the height are
        // its bottom and top edges.
        float half = panel.RectTransform.Rect.Height / 2f;
        Vector3 a = camera.WorldToScreenPoint(panel.CanvasToWorld(new Vector2(0f, -half)));
        Vector3 b = camera.WorldToScreenPoint(panel.CanvasToWorld(new Vector2(0f, half)));
        // Only X and Y are pixels on the screen; the projected Z is left out of the length.
        float pixels = new Vector2(a.X - b.X, a.Y - b.Y).Length();
        // At least a fourteenth of the window's height: 51 pixels at 720, never a speck in a big window.
        Assert.True(pixels >= height / 14f, $"the arrow is {pixels:F0} px long at {width}x{height}");
    }
}
