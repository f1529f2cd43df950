/*
 * Checks that BorderPinLayout moves pins along the edge of a box until they neither overlap nor
 * stand on areas kept clear. The tests that look at positions go through Lay, which runs one whole
 * layout and gives the results back in the order the pins were added. One test drives the layout
 * itself, to measure a second run on the same instance.
 */
using System.Numerics;
using CityGiants.Engine.Maths;
using CityGiants.Engine.UI;

namespace CityGiants.Engine.Tests.UI;

public class BorderPinLayoutTests
{
    // Pin centres stand on the edge of a 100..900 × 100..500 box, 40 apart where there is room.
    private static readonly Rect Box = new(100f, 100f, 800f, 400f);
    private const float Spacing = 40f;

    // How far along each edge a corner is kept free: pins on its two sides are then a spacing apart.
    private const float Corner = Spacing * 0.70710677f;

    private static Vector2[] Lay(Vector2[] wanted, params Rect[] clear)
    {
        // The calls go in this order: Begin sets box and spacing, KeepClear and Add fill in the
        // input, and Placed is read by index only after Solve.
        var layout = new BorderPinLayout();
        layout.Begin(Box, Spacing);
        foreach (Rect r in clear)
        {
            layout.KeepClear(r);
        }
        foreach (Vector2 p in wanted)
        {
            layout.Add(p);
        }
        layout.Solve();
        return [.. Enumerable.Range(0, wanted.Length).Select(layout.Placed)];
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row holds a reason for the failure message, the wanted places and the expected ones,
    /// matched by index. In the third row the pins wanted at 290, 300 and 310 centre on 300, so
    /// they end at 260, 300 and 340.
    /// </summary>
    public static TheoryData<string, Vector2[], Vector2[]> Spreads => new()
    {
        { "apart already: untouched", [new(300f, 100f), new(600f, 500f), new(100f, 300f)], [new(300f, 100f), new(600f, 500f), new(100f, 300f)] },
        { "two on one spot: split evenly about it", [new(400f, 100f), new(400f, 100f)], [new(380f, 100f), new(420f, 100f)] },
        { "three close on the right edge, in order", [new(900f, 300f), new(900f, 290f), new(900f, 310f)], [new(900f, 300f), new(900f, 260f), new(900f, 340f)] },
        { "pressed into a corner: out of it, a spacing apart", [new(110f, 100f), new(100f, 110f)], [new(100f + Corner, 100f), new(100f, 100f + Corner)] },
    };

    [Theory]
    [MemberData(nameof(Spreads))]
    public void Pins_that_would_overlap_spread_along_the_edge_and_others_stay_put(string why, Vector2[] wanted, Vector2[] expected)
    {
        Vector2[] placed = Lay(wanted);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector2.Distance(expected[i], placed[i]) < 0.01f, $"{why}: pin {i} at {placed[i]}, expected {expected[i]}");
        }
    }

    [Fact]
    public void A_pin_on_an_area_to_keep_clear_slides_out_by_the_nearer_side_and_others_make_room()
    {
        // A panel over the bottom edge from x 300 to 500: pin centres must stay 20 outside it.
        var panel = new Rect(300f, 80f, 200f, 60f);
        // Widened by 20, the panel blocks 280..520. The pin at 480 is 40 from the right end and
        // goes to 520; the one at 330 goes left to 280 and pushes the one wanted at 290 on to 240.
        Vector2[] placed = Lay([new(330f, 100f), new(480f, 100f), new(290f, 100f)], panel);

        Near(new Vector2(520f, 100f), placed[1]);
        // 330 and 290 are both nearer the left side: they line up there, in the order they were wanted.
        Near(new Vector2(280f, 100f), placed[0]);
        Near(new Vector2(240f, 100f), placed[2]);
    }

    [Fact]
    public void Too_many_pins_for_a_free_stretch_stack_evenly_across_it()
    {
        // Panels leave only 200..300 of the bottom edge free, room for three pins at full spacing.
        Rect left = new(60f, 60f, 120f, 80f), right = new(320f, 60f, 620f, 80f);
        var wanted = new Vector2[6];
        // Six pins at full spacing need 5 × 40 = 200, but the stretch is 100 long, so the gap
        // shrinks to 100 / 5 = 20.
        Array.Fill(wanted, new Vector2(250f, 100f));
        Vector2[] placed = Lay(wanted, left, right);

        // Sorted first, because pins wanted on one spot have no order the test could expect.
        float[] xs = [.. placed.Select(p => p.X).Order()];
        Assert.All(placed, p => Assert.Equal(100f, p.Y, 3));
        Assert.Equal(200f, xs[0], 2);
        Assert.Equal(300f, xs[^1], 2);
        for (int i = 1; i < xs.Length; i++)
        {
            Assert.Equal(20f, xs[i] - xs[i - 1], 2);
        }
    }

    [Fact]
    public void With_no_free_edge_left_every_pin_stays_where_it_was_wanted()
    {
        Vector2[] wanted = [new(300f, 100f), new(300f, 100f), new(900f, 200f)];
        Vector2[] placed = Lay(wanted, new Rect(0f, 0f, 1000f, 600f));
        Assert.Equal(wanted, placed);
    }

    [Fact]
    public void Laying_out_again_allocates_nothing()
    {
        var layout = new BorderPinLayout();
        void Frame()
        {
            layout.Begin(Box, Spacing);
            layout.KeepClear(new Rect(300f, 80f, 200f, 60f));
            layout.KeepClear(new Rect(450f, 450f, 100f, 100f));
            for (int i = 0; i < 15; i++)
            {
                layout.Add(new Vector2(250f + 20f * i, i % 2 == 0 ? 100f : 500f));
            }
            layout.Solve();
        }
        // The first run may grow the layout's storage; the second has the same number of pins and
        // areas, so it must manage with what is there.
        Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
