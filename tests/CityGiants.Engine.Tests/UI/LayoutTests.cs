/*
 * Checks where anchored elements land on screen, in pixels with y upwards, against positions
 * worked out by hand. Elements are built under one screen canvas with a 1280 × 720 reference,
 * except for the world canvas and the canvas whose scaler is added first. A screen test sets the
 * screen size before reading, since the size gives the scale and the scale turns canvas units into
 * pixels. AssertRect and Round take off the float noise.
 */
using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.UI;

namespace CityGiants.Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas = UIBuilder.ScreenCanvas("HUD", new Vector2(1280f, 720f), matchWidthOrHeight: 0.5f);

    public void Dispose() => _host.Dispose();

    private RectTransform Root => _canvas.RectTransform;

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    public void Anchored_elements_keep_their_place_as_the_screen_scales(int width, int height, float scale)
    {
        Screen.SetSize(width, height);
        // A top-right badge 20 units in from both edges, and a panel filling the screen less 10 units.
        RectTransform badge = UIBuilder.Rect("Badge", Root).Place(Vector2.One, new Vector2(-20f, -20f), new Vector2(200f, 100f), pivot: Vector2.One);
        RectTransform panel = UIBuilder.Stretched("Panel", Root, 10f, 10f, 10f, 10f);

        Assert.Equal(scale, _canvas.ScaleFactor, 4);
        // The badge's far edge is its 20 unit inset plus its size from the corner, 220 across and
        // 120 down. At scale 1.5 that gives x = 1920 − 330 = 1590 and a width of 300.
        AssertRect(new Rect(width - 220f * scale, height - 120f * scale, 200f * scale, 100f * scale), badge.ScreenRect);
        AssertRect(new Rect(10f * scale, 10f * scale, width - 20f * scale, height - 20f * scale), panel.ScreenRect);
        // Rect stays in canvas units, so the scale does not show in it.
        Assert.Equal(new Vector2(200f, 100f), badge.Rect.Size);
    }

    [Fact]
    public void A_screen_of_another_shape_blends_width_and_height_scales()
    {
        Screen.SetSize(1280, 1440);
        RectTransform centre = UIBuilder.Rect("Centre", Root).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));

        // Width alone asks for 1280 / 1280 = 1 and height for 1440 / 720 = 2. An even blend is
        // their geometric mean, about 1.414, not the average 1.5.
        float expected = MathF.Sqrt(1f * 2f);
        Assert.Equal(expected, _canvas.ScaleFactor, 4);
        AssertRect(new Rect(640f - 50f * expected, 720f - 50f * expected, 100f * expected, 100f * expected), centre.ScreenRect);
    }

    [Fact]
    public void A_scaler_added_before_its_canvas_still_scales_it()
    {
        Screen.SetSize(1920, 1080);
        var go = new CityGiants.Engine.Core.GameObject("Menu");
        go.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280f, 720f);
        Canvas menu = go.AddComponent<Canvas>();

        Assert.Equal(1.5f, menu.ScaleFactor, 4);
        Assert.Equal(new Vector2(1280f, 720f), menu.RectTransform.Rect.Size);
    }

    [Fact]
    public void Safe_area_anchors_fit_the_element_to_the_safe_area()
    {
        Screen.SetSize(2000, 1000);
        Screen.SetSafeArea(new Rect(100f, 0f, 1800f, 950f));
        RectTransform safe = UIBuilder.Rect("Safe", Root);
        Rect area = Screen.SafeArea;
        // Anchors are fractions of the parent, here the whole screen: x runs from 100 / 2000 =
        // 0.05 to 1900 / 2000 = 0.95, y from 0 to 0.95.
        safe.AnchorMin = new Vector2(area.X / Screen.Width, area.Y / Screen.Height);
        safe.AnchorMax = new Vector2(area.XMax / Screen.Width, area.YMax / Screen.Height);
        // With no size added, the rectangle is exactly the span between its anchors.
        safe.SizeDelta = Vector2.Zero;

        AssertRect(area, safe.ScreenRect);
    }

    [Fact]
    public void Children_follow_their_parent_s_turn_scale_and_moves()
    {
        Screen.SetSize(1280, 720);
        RectTransform arm = UIBuilder.Rect("Arm", Root).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 20f));
        RectTransform tip = UIBuilder.Rect("Tip", arm).Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        // The tip sits on the arm's right end, half of 200 from the centre: 640 + 100 = 740.
        Assert.Equal(new Vector2(740f, 360f), Round(tip.ScreenPivot));

        arm.Rotation = 90f; // counter-clockwise: the arm's right end swings to the top
        Assert.Equal(new Vector2(640f, 460f), Round(tip.ScreenPivot));
        Assert.Equal(90f, tip.ScreenRotation, 3);

        arm.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // Doubling the arm doubles the tip's distance too, so it goes from 100 to 200 above y 360.
        Assert.Equal(new Vector2(640f, 560f), Round(tip.ScreenPivot));

        arm.AnchoredPosition = new Vector2(-100f, 0f);
        Assert.Equal(new Vector2(540f, 560f), Round(tip.ScreenPivot));
    }

    [Fact]
    public void Setting_a_screen_position_puts_the_pivot_there_whatever_the_anchors()
    {
        Screen.SetSize(1920, 1080);
        RectTransform holder = UIBuilder.Rect("Holder", Root).Place(new Vector2(1f, 0f), new Vector2(-300f, 200f), new Vector2(400f, 400f));
        RectTransform marker = UIBuilder.Rect("Marker", holder).Place(new Vector2(0.2f, 0.9f), Vector2.Zero, new Vector2(40f, 40f));

        // The place depends on the holder, the marker's anchors and the scale of 1.5, and the
        // setter has to allow for all three.
        marker.ScreenPosition = new Vector2(55f, 1000f);

        Assert.Equal(new Vector2(55f, 1000f), Round(marker.ScreenPivot));
    }

    [Fact]
    public void A_world_canvas_lays_out_on_its_own_plane()
    {
        Canvas panel = UIBuilder.WorldCanvas("Label", new Vector2(200f, 50f), localPosition: new Vector3(1f, 5f, 2f));
        RectTransform bar = UIBuilder.Rect("Bar", panel.RectTransform).Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(100f, 10f), pivot: Vector2.Zero);

        // The canvas's own origin is its centre, so a 200 × 50 canvas starts at (−100, −25).
        AssertRect(new Rect(-100f, -25f, 100f, 10f), bar.ScreenRect);
        // One canvas unit is 0.01 in the world here: x is 1 − 1 = 0 and y is 5 − 0.25 = 4.75.
        Vector3 corner = panel.CanvasToWorld(new Vector2(-100f, -25f));
        Assert.True(Vector3.Distance(new Vector3(0f, 4.75f, 2f), corner) < 1e-4f);
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
