/*
 * Tests an on-screen stick that appears where the pointer is pressed and turns the drag from that
 * point into a direction of length one at most. The constructor builds a host, a pointer driver, a
 * fixed-size screen and a canvas holding the stick and a competing button. Tests then move the
 * pointer or set keys and read the stick's direction, touch state and visibility. Expected values
 * are in screen pixels and rest on the 1920 by 1080 size set up front.
 */
using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Input;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Tests.UI;
using CityGiants.Engine.UI;

namespace CityGiants.Engine.Tests.Input;

public sealed class FloatingJoystickTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly PointerFixture _pointer;
    private readonly FloatingJoystick _stick;
    private readonly Button _restart;

    public FloatingJoystickTests()
    {
        _pointer = new PointerFixture(_host);
        // The size is set before the canvas is built, since the pixel distances in the tests
        // depend on its scale.
        Screen.SetSize(1920, 1080); // canvas scale 1.5: the 200-unit base has a 150-pixel radius
        Canvas canvas = UIBuilder.ScreenCanvas("HUD");
        _stick = FloatingJoystick.Create(canvas.RectTransform, baseSize: 200f, knobSize: 80f);
        _restart = UIBuilder.Button("Restart", canvas.RectTransform, Color.White);
        // Anchored to a corner, away from the points where the other tests press.
        _restart.RectTransform.Place(Vector2.One, new Vector2(-50f, -50f), new Vector2(100f, 100f));
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(75f, 0f, 0.5f, 0f)]
    [InlineData(0f, -150f, 0f, -1f)]
    [InlineData(-600f, 0f, -1f, 0f)] // past the rim: clamped
    [InlineData(300f, 300f, 0.70710677f, 0.70710677f)]
    public void Dragging_from_the_press_gives_the_direction(float dx, float dy, float x, float y)
    {
        // The direction is the drag divided by the 150-pixel radius: 75 gives 0.5. A drag of (300,
        // 300) is about 424 pixels long, so it is cut to length one and keeps its angle, giving
        // 0.7071 on both axes.
        var start = new Vector2(700f, 400f);
        _pointer.Press(start);
        _pointer.MoveTo(start + new Vector2(dx, dy));

        Assert.True(_stick.IsTouching);
        Assert.Equal(x, _stick.Horizontal, 4);
        Assert.Equal(y, _stick.Vertical, 4);
        Assert.InRange(_stick.Direction.Length(), 0f, 1.0001f);
    }

    [Fact]
    public void The_base_appears_at_the_press_and_the_knob_follows_the_drag()
    {
        Assert.False(_stick.Base!.GameObject.ActiveSelf);
        _pointer.Press(new Vector2(300f, 200f));
        _pointer.MoveTo(new Vector2(375f, 200f));

        Assert.True(_stick.Base.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(300f, 200f), Round(_stick.Base.ScreenPivot));
        // The drag is 75 pixels, inside the rim, so the knob sits exactly under the pointer.
        Assert.Equal(new Vector2(375f, 200f), Round(_stick.Knob!.ScreenPivot));
    }

    [Fact]
    public void Letting_go_gives_zero_and_hides_the_base()
    {
        _pointer.Press(new Vector2(300f, 200f));
        _pointer.MoveTo(new Vector2(500f, 200f));
        Assert.Equal(1f, _stick.Horizontal, 4);

        _pointer.Release(new Vector2(500f, 200f));

        Assert.Equal(Vector2.Zero, _stick.Direction);
        Assert.False(_stick.IsTouching);
        Assert.False(_stick.Base!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_press_on_a_button_does_not_start_the_joystick()
    {
        int clicks = 0;
        _restart.OnClick.AddListener(() => clicks++);
        Vector2 onButton = _restart.RectTransform.ScreenPivot;

        _pointer.Press(onButton);
        // Dragging 300 pixels off the button, twice the stick's radius, still must not hand the
        // press over to the stick. Returning before the release keeps it a click.
        _pointer.MoveTo(onButton - new Vector2(300f, 0f));

        Assert.False(_stick.IsTouching);
        Assert.Equal(Vector2.Zero, _stick.Direction);
        _pointer.Release(onButton);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Keys_steer_through_the_joystick_and_add_to_a_drag()
    {
        var input = _host.World.GetSystem<InputSystem>();
        input.SetKey(Key.W, true);
        _host.StepFrames(1);
        Assert.Equal(new Vector2(0f, 1f), _stick.Direction);
        // Keys alone give a direction without showing the base, which belongs to the touch.
        Assert.False(_stick.Base!.GameObject.ActiveSelf);

        _pointer.Press(new Vector2(300f, 200f));
        _pointer.MoveTo(new Vector2(450f, 200f));
        // W gives (0, 1) and the full 150-pixel drag gives (1, 0). Their sum is cut back to length
        // one, leaving both parts equal at about 0.707.
        Assert.Equal(1f, _stick.Direction.Length(), 4);
        Assert.Equal(_stick.Direction.X, _stick.Direction.Y, 4);

        input.SetKey(Key.W, false);
        _pointer.Release(new Vector2(450f, 200f));
        Assert.Equal(Vector2.Zero, _stick.Direction);
    }

    [Fact]
    public void A_small_drag_inside_the_dead_zone_is_no_direction()
    {
        _stick.DeadZone = 0.2f;
        _pointer.Press(new Vector2(300f, 200f));
        // 20 / 150 is about 0.13, under the 0.2 dead zone. The later 60 / 150 = 0.4 is reported as
        // it stands; rescaling from the dead zone's edge would give 0.25.
        _pointer.MoveTo(new Vector2(320f, 200f));
        Assert.Equal(Vector2.Zero, _stick.Direction);
        _pointer.MoveTo(new Vector2(360f, 200f));
        Assert.Equal(0.4f, _stick.Horizontal, 4);
    }

    [Fact]
    public void A_hidden_joystick_reads_zero_and_ignores_presses()
    {
        _pointer.Press(new Vector2(300f, 200f));
        _pointer.MoveTo(new Vector2(450f, 200f));
        // Hidden in mid-drag, so a held direction has to be dropped without any release arriving.
        _stick.GameObject.SetActive(false);
        _host.StepFrames(1);
        Assert.Equal(Vector2.Zero, _stick.Direction);

        _pointer.Release(new Vector2(450f, 200f));
        _pointer.Press(new Vector2(300f, 200f));
        _pointer.MoveTo(new Vector2(450f, 200f));
        Assert.False(_stick.IsTouching);
    }

    /// <summary>
    /// Rounds to hundredths of a pixel so that float error from canvas scaling does not break exact
    /// vector equality.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
