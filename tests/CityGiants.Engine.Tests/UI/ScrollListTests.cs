/*
 * Checks a scroll list built by UIBuilder: how its rows stack, how far it scrolls, what it clips
 * and how its scroll bar follows. The constructor sets up a fixed 1280 × 720 screen and a list of
 * known size, so expected places can be worked out by hand. Y grows upwards, so rows are measured
 * down from the window's top at 510. Tests add rows with AddRow, act through the pointer or the
 * list, and step a frame where the result is only due then.
 */
using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.UI;

namespace CityGiants.Engine.Tests.UI;

public sealed class ScrollListTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly PointerFixture _pointer;
    private readonly ScrollRect _list;
    private readonly RectTransform _content;

    public ScrollListTests()
    {
        _pointer = new PointerFixture(_host);
        Screen.SetSize(1280, 720);
        Canvas canvas = UIBuilder.ScreenCanvas("Results");
        // A 400 × 300 window centred on screen: x 440..840, y 210..510.
        _list = UIBuilder.ScrollList("Leaderboard", canvas.RectTransform, out _content, spacing: 10f, padding: new RectOffset(5f, 5f, 20f, 20f));
        _list.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 300f));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The width delta of 0 leaves the width to the list: 400 less 5 of padding on each side gives
    /// the 390 the tests expect.
    /// </summary>
    private RectTransform AddRow(string name, float height = 50f)
    {
        RectTransform row = UIBuilder.Rect(name, _content);
        row.SizeDelta = new Vector2(0f, height);
        return row;
    }

    [Fact]
    public void Rows_stack_from_the_top_and_the_content_grows_with_them()
    {
        RectTransform first = AddRow("1st");
        RectTransform second = AddRow("2nd", 80f);

        // The sum is top padding, row, spacing, row and bottom padding, 180 in all. A third row
        // adds 10 + 50 and makes it 240, while the rows above keep their places.
        Assert.Equal(20f + 50f + 10f + 80f + 20f, _content.Rect.Height);
        AssertRect(new Rect(445f, 510f - 20f - 50f, 390f, 50f), first.ScreenRect);
        AssertRect(new Rect(445f, 510f - 20f - 50f - 10f - 80f, 390f, 80f), second.ScreenRect);

        RectTransform third = AddRow("3rd");
        Assert.Equal(240f, _content.Rect.Height);
        Assert.Equal(510f - 20f - 50f - 10f - 80f - 10f - 50f, third.ScreenRect.Y, 2);
    }

    [Fact]
    public void Hidden_rows_leave_no_gap()
    {
        AddRow("1st");
        RectTransform hidden = AddRow("2nd");
        RectTransform third = AddRow("3rd");
        hidden.GameObject.SetActive(false);

        Assert.Equal(20f + 50f + 10f + 50f + 20f, _content.Rect.Height);
        Assert.Equal(510f - 20f - 50f - 10f - 50f, third.ScreenRect.Y, 2);

        // Destroying the row takes effect with the next frame; the height stays 150 because the
        // hidden row already took no room.
        GameObject.Destroy(hidden.GameObject);
        _host.StepFrames(1);
        Assert.Equal(150f, _content.Rect.Height);
    }

    [Fact]
    public void The_wheel_and_drags_scroll_within_the_rows()
    {
        for (int i = 0; i < 16; i++)
        {
            AddRow($"{i + 1}st");
        }
        // 16 rows: 40 padding + 16 × 50 + 15 × 10 = 990, so 690 can hide below the window.
        Assert.Equal(690f, _list.MaxScroll, 2);
        var inside = new Vector2(640f, 360f);

        // A wheel step of -1 scrolls down by 40, so -2 gives 80. The 5 steps back would reach -120
        // and stop at 0, and a wheel turn outside the window does nothing.
        _pointer.Wheel(inside, -2f);
        Assert.Equal(80f, _list.ScrollOffset, 2);
        _pointer.Wheel(inside, 5f);
        Assert.Equal(0f, _list.ScrollOffset, 2);
        _pointer.Wheel(new Vector2(100f, 100f), -2f);
        Assert.Equal(0f, _list.ScrollOffset, 2);

        _pointer.Press(inside);
        // Dragging up by 120 scrolls down by 120. MoveTo takes a place and not a distance, so the
        // next move asks for 2000 in all and stops at 690, where the normalized position is 0.
        _pointer.MoveTo(inside + new Vector2(0f, 120f));
        Assert.Equal(120f, _list.ScrollOffset, 2);
        _pointer.MoveTo(inside + new Vector2(0f, 2000f));
        _pointer.Release(inside + new Vector2(0f, 2000f));
        Assert.Equal(690f, _list.ScrollOffset, 2);
        Assert.Equal(0f, _list.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_window_are_clipped_and_cannot_be_clicked()
    {
        var buttons = new List<Button>();
        int clicked = -1;
        for (int i = 0; i < 8; i++)
        {
            RectTransform row = AddRow($"{i + 1}st");
            Button b = row.GameObject.AddComponent<Button>();
            row.GameObject.AddComponent<Image>();
            // Each listener needs its own copy, since they would otherwise all share the loop
            // variable and report 8.
            int index = i;
            b.OnClick.AddListener(() => clicked = index);
            buttons.Add(b);
        }
        // Row 6 lies below the window before scrolling.
        Vector2 row6 = buttons[5].RectTransform.ScreenRect.Center;
        Assert.True(row6.Y < 210f);
        _pointer.Tap(row6);
        Assert.Equal(-1, clicked);

        var items = new List<UIDrawItem>();
        _list.RectTransform.Canvas!.CollectDrawItems(items);
        // Rows outside the window are still collected, one item per Image; the clip rectangle is
        // what keeps them from showing.
        Assert.Equal(8, items.Count);
        Assert.All(items, item => Assert.True(item.Clipped && item.ClipRect == _list.RectTransform.ScreenRect));

        _pointer.Tap(buttons[1].RectTransform.ScreenRect.Center);
        Assert.Equal(1, clicked);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    /// <summary>
    /// Two rows make 150 and fit in 300, so the thumb is hidden. Ten make 630, which gives a thumb
    /// of about 142.9. For 400 rows the content is 24030 and the share would be under 4, so the
    /// least height of 24 applies.
    /// </summary>
    [Theory]
    [InlineData(2, false, 0f)]
    [InlineData(10, true, 300f * 300f / 630f)]
    [InlineData(400, true, 24f)]
    public void A_scroll_bar_shows_only_when_the_rows_overflow_with_a_thumb_the_views_share_of_the_list_never_too_small(int rows, bool shown, float thumbHeight)
    {
        // A track as tall as the window; rows of 50 with spacing 10 and padding 20 above and below.
        ScrollBar bar = UIBuilder.ScrollBar("Bar", _list.RectTransform, _list, Color.Black, Color.White);
        bar.RectTransform.Stretch();
        for (int i = 0; i < rows; i++)
        {
            AddRow($"row {i}");
        }
        _host.StepFrames(1);

        Assert.Equal(shown, bar.Thumb!.GameObject.ActiveSelf);
        if (shown)
        {
            Assert.Equal(thumbHeight, bar.Thumb.Rect.Height, 1);
            _list.VerticalNormalizedPosition = 0f;
            _host.StepFrames(1);
            // The thumb hangs from the top of the track, so at the end of the list it sits lower
            // by the track's height less its own.
            Assert.Equal(-(300f - thumbHeight), bar.Thumb.AnchoredPosition.Y, 1);
        }
    }
}
