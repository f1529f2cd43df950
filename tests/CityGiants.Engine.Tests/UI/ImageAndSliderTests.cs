/*
 * Checks the geometry of filled images, the range rules of the slider, a delayed fill tween and
 * the order of draw items. All tests build on one screen canvas; most read results straight after
 * setting properties, while the tween test steps the host to let time pass.
 */
using System.Numerics;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.UI;

namespace CityGiants.Engine.Tests.UI;

public sealed class ImageAndSliderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Field initialisers run from top to bottom, so the host already exists when this canvas is
    /// built. Keep the two fields in this order.
    /// </summary>
    private readonly Canvas _canvas = UIBuilder.ScreenCanvas("HUD");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Rectangles are x, y, width and height around the centre of a 200 × 50 bar, which spans
    /// -100..100 and -25..25. A quarter from the right is 50 wide and so starts at 100 - 50 = 50.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, -100f, -25f, 50f, 50f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 50f, -25f, 50f, 50f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, -100f, -25f, 200f, 25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, -100f, 0f, 200f, 25f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 3f, -100f, -25f, 200f, 50f)] // clamped to full
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, -1f, -100f, -25f, 0f, 50f)] // clamped to empty
    public void A_filled_bar_draws_its_share_from_its_origin(FillMethod method, FillOrigin origin, float fill, float x, float y, float w, float h)
    {
        Image bar = UIBuilder.FilledImage("Bar", _canvas.RectTransform, Color.Green, method, origin, fill);
        bar.RectTransform.SizeDelta = new Vector2(200f, 50f);

        Assert.Equal(new Rect(x, y, w, h), bar.GetFillRect());
    }

    [Fact]
    public void A_radial_fill_sweeps_from_its_origin_and_a_simple_image_is_whole()
    {
        Image circle = UIBuilder.FilledImage("Circle", _canvas.RectTransform, Color.White, FillMethod.Radial360, FillOrigin.Top, 0.25f, SpriteShape.Circle);
        circle.GetRadialSweep(out float start, out float sweep);
        // The top lies at 90 degrees, and a quarter of 360 is swept in the negative direction,
        // which is clockwise.
        Assert.Equal((90f, -90f), (start, sweep));

        // NaN is ignored and the previous amount stays.
        circle.FillAmount = float.NaN;
        Assert.Equal(0.25f, circle.FillAmount);

        // The fill amount is still 0.25, but a simple image must not apply it.
        circle.Type = ImageType.Simple;
        Assert.Equal(circle.RectTransform.Rect, circle.GetFillRect());
    }

    [Fact]
    public void A_slider_keeps_its_value_in_range_and_drives_its_fill()
    {
        Slider level = UIBuilder.Slider("Level", _canvas.RectTransform, Color.Black, Color.Yellow);
        level.MaxValue = 8f;
        level.Value = 2f;
        // 2 out of a range of 0 to 8 gives 0.25.
        Assert.Equal(0.25f, level.FillImage!.FillAmount);

        level.Value = 20f;
        Assert.Equal((8f, 1f), (level.Value, level.FillImage.FillAmount));

        level.MaxValue = 16f; // a wider range keeps the clamped value
        // The value stays 8, not the 20 asked for earlier, and 8 / 16 gives 0.5.
        Assert.Equal((8f, 0.5f), (level.Value, level.FillImage.FillAmount));

        // Lowering the maximum pulls the value down from 8 to 4, and the NaN that follows must
        // leave it there.
        level.MaxValue = 4f;
        level.Value = float.NaN;
        Assert.Equal(4f, level.Value);

        // Minimum and maximum are now equal. The normalized value must be 0, not the NaN that 0 /
        // 0 would give.
        level.MinValue = 4f;
        Assert.Equal((4f, 0f), (level.Value, level.NormalizedValue));
    }

    [Fact]
    public void A_fill_tween_waits_its_delay_then_drains_to_the_target()
    {
        Image damage = UIBuilder.FilledImage("Damage", _canvas.RectTransform, Color.Red);
        damage.DoFillAmount(0.25f, 0.2f).SetDelay(0.5f);

        _host.StepFrames(29); // 0.483 s
        Assert.Equal(1f, damage.FillAmount);
        _host.StepFrames(6); // 0.583 s
        // The tween is under way, 0.083 s into its 0.2 s. The wide range leaves the exact easing
        // open.
        Assert.InRange(damage.FillAmount, 0.26f, 0.99f);
        _host.StepFrames(7); // 0.7 s
        Assert.Equal(0.25f, damage.FillAmount);
    }

    [Fact]
    public void Draw_items_come_parents_first_and_skip_hidden_graphics()
    {
        Image panel = UIBuilder.Image("Panel", _canvas.RectTransform, Color.Black);
        TextLabel title = UIBuilder.Text("Title", panel.RectTransform, "Hi", 24f, Color.White);
        Image hidden = UIBuilder.Image("Hidden", panel.RectTransform, Color.Red);
        Image off = UIBuilder.Image("Off", panel.RectTransform, Color.Blue);
        Image top = UIBuilder.Image("Top", _canvas.RectTransform, Color.Green);
        // Covers both ways to hide a graphic: an inactive object here, a disabled component on the
        // next line.
        hidden.GameObject.SetActive(false);
        off.Enabled = false;

        var items = new List<UIDrawItem>();
        _canvas.CollectDrawItems(items);

        // The title precedes top although it lies deeper, so the whole subtree of a panel is drawn
        // before the panel's next sibling.
        Assert.Equal<Graphic>([panel, title, top], items.ConvertAll(i => i.Graphic));
        Assert.All(items, i => Assert.False(i.Clipped));
    }
}
