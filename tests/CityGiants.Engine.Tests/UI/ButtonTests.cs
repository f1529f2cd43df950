/*
 * Checks when a screen button counts a click, which of several overlapping buttons receives it,
 * and which tint its graphic shows. The constructor builds a 1280 × 720 screen with one button,
 * whose listener raises a shared counter. The tests then drive the pointer and compare that
 * counter, or read the hit test and tint directly. xUnit makes a new instance for each test case,
 * so the counter starts at zero every time.
 */
using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.UI;

namespace CityGiants.Engine.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly PointerFixture _pointer;
    private readonly Canvas _canvas;
    private readonly Button _restart;
    private int _clicks;

    public ButtonTests()
    {
        _pointer = new PointerFixture(_host);
        // The coordinates in these tests rest on this size: the button hangs 20 below the top
        // edge, so its top is 720 - 20 = 700.
        Screen.SetSize(1280, 720);
        _canvas = UIBuilder.ScreenCanvas("HUD");
        // 200 × 100 at the top-left corner: x 20..220, y 600..700.
        _restart = UIBuilder.Button("Restart", _canvas.RectTransform, Color.White, "Restart");
        _restart.RectTransform.Place(new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(200f, 100f), pivot: new Vector2(0f, 1f));
        _restart.OnClick.AddListener(() => _clicks++);
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(100f, 650f, 100f, 650f, 1)] // press and release inside
    [InlineData(20f, 600f, 220f, 700f, 1)] // corners count as inside
    [InlineData(100f, 650f, 400f, 650f, 0)] // released off the button
    [InlineData(400f, 650f, 100f, 650f, 0)] // pressed off the button
    [InlineData(19f, 650f, 19f, 650f, 0)] // one pixel left of it
    [InlineData(100f, 599f, 100f, 599f, 0)] // one pixel below it
    public void A_click_needs_press_and_release_on_the_button(float px, float py, float rx, float ry, int clicks)
    {
        _pointer.Press(new Vector2(px, py));
        // The press alone must leave the count at zero; a click is due on release.
        Assert.Equal(0, _clicks);
        _pointer.Release(new Vector2(rx, ry));
        Assert.Equal(clicks, _clicks);
    }

    [Fact]
    public void A_tap_between_two_frames_still_clicks_once()
    {
        var input = _host.World.GetSystem<CityGiants.Engine.Input.InputSystem>();
        // The raw input is fed directly because the button goes down and up again before any frame
        // is stepped. Reading just the final button state in the next frame would miss this tap.
        input.SetPointerPosition(new Vector2(100f, 650f));
        input.SetPointerButton(CityGiants.Engine.Input.PointerButton.Primary, true);
        input.SetPointerButton(CityGiants.Engine.Input.PointerButton.Primary, false);
        _host.StepFrames(3);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void Hidden_disabled_and_uninteractable_buttons_do_not_click()
    {
        // Each of the three states is tried alone, with the previous one restored first, so that
        // no state can mask another that lets the click through.
        _restart.Interactable = false;
        _pointer.Tap(new Vector2(100f, 650f));
        _restart.Interactable = true;
        _restart.GameObject.SetActive(false);
        _pointer.Tap(new Vector2(100f, 650f));
        _restart.GameObject.SetActive(true);
        _restart.Enabled = false;
        _pointer.Tap(new Vector2(100f, 650f));
        Assert.Equal(0, _clicks);

        // Shows that the same tap does click once everything is restored; otherwise the zero above
        // could come from a tap that misses the button.
        _restart.Enabled = true;
        _pointer.Tap(new Vector2(100f, 650f));
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void The_topmost_button_takes_the_press()
    {
        // A later sibling is drawn over the first; a canvas with a higher sorting order over both.
        Button cover = UIBuilder.Button("Cover", _canvas.RectTransform, Color.Red);
        // Spans x 100..300, so it shares x 100..220 with the first button. The tap at x 150 lies
        // on both and belongs to the cover, while the one at x 50 reaches the first button. Had
        // both taken the shared tap, the first count would be 2.
        cover.RectTransform.Place(new Vector2(0f, 1f), new Vector2(100f, -20f), new Vector2(200f, 100f), pivot: new Vector2(0f, 1f));
        int coverClicks = 0;
        cover.OnClick.AddListener(() => coverClicks++);

        _pointer.Tap(new Vector2(150f, 650f));
        _pointer.Tap(new Vector2(50f, 650f));
        Assert.Equal((1, 1), (_clicks, coverClicks));

        Canvas popup = UIBuilder.ScreenCanvas("Popup", sortingOrder: 5);
        Button ok = UIBuilder.Button("Ok", popup.RectTransform, Color.Green);
        // Fills the popup canvas, so the point at x 150 now lies under three buttons and just the
        // new one may count.
        ok.RectTransform.Stretch();
        int okClicks = 0;
        ok.OnClick.AddListener(() => okClicks++);
        _pointer.Tap(new Vector2(150f, 650f));
        Assert.Equal((1, 1, 1), (_clicks, coverClicks, okClicks));
    }

    [Fact]
    public void A_turned_button_is_hit_where_it_is_drawn()
    {
        Button bar = UIBuilder.Button("Bar", _canvas.RectTransform, Color.White);
        bar.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 40f));
        // Turned about its centre (640, 360), the 300 × 40 bar covers x 620..660 and y 210..510.
        // The point (640, 500) is inside only after the turn, and (780, 360) only before it.
        bar.RectTransform.Rotation = 90f;

        Assert.True(bar.HitTest(new Vector2(640f, 360f + 140f)));
        Assert.False(bar.HitTest(new Vector2(640f + 140f, 360f)));
    }

    [Fact]
    public void The_graphic_shows_hover_and_press()
    {
        Graphic look = _restart.TargetGraphic!;
        _pointer.MoveTo(new Vector2(100f, 650f));
        Assert.Equal(_restart.HighlightedColor, look.Tint);
        _pointer.Press(new Vector2(100f, 650f));
        Assert.Equal(_restart.PressedColor, look.Tint);
        // Released away from the button, so neither hover nor press remains and the normal tint
        // must return.
        _pointer.Release(new Vector2(600f, 100f));
        Assert.Equal(_restart.NormalColor, look.Tint);
        _restart.Interactable = false;
        // No frame is stepped after the change, so the tint has to follow the property at once.
        Assert.Equal(_restart.DisabledColor, look.Tint);
        Assert.Equal(look.Color * _restart.DisabledColor, look.DrawColor);
    }
}
