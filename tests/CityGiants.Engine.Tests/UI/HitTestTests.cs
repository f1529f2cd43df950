/*
 * Compares the UI system's hit test with a slow, plain search of the element tree. Each case
 * builds the same two screen canvases and a world canvas, applies one change, steps the host, and
 * then asks both searches about a grid of points and about the corners of the named elements. The
 * two must return the same RectTransform, or both null. The plain search serves as the definition
 * of a correct answer, so a change to the hit rules has to be made there as well.
 */
using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.UI;

namespace CityGiants.Engine.Tests.UI;

/// <summary>
/// The pointer's hit test looks only at the running controls; these cases hold it to what a walk
/// of every element of every screen canvas finds (topmost canvas first, the last control the walk
/// reaches, shown elements only, masks clipping what lies below them).
/// </summary>
public sealed class HitTestTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly UISystem _ui;

    public HitTestTests()
    {
        Screen.SetSize(800, 600);
        _ui = _host.World.GetSystem<UISystem>();
    }

    public void Dispose() => _host.Dispose();

    // Two screen canvases; buttons side by side, overlapping, nested in buttons, inside a mask that
    // cuts them, under a plain object without a rectangle, and a scroll list with buttons in it.
    private (Canvas Low, Canvas High, Dictionary<string, GameObject> Named) BuildScreens()
    {
        var named = new Dictionary<string, GameObject>();
        Canvas low = UIBuilder.ScreenCanvas("Low", sortingOrder: 0);
        Canvas high = UIBuilder.ScreenCanvas("High", sortingOrder: 5);
        Canvas world = UIBuilder.WorldCanvas("World", new Vector2(800f, 600f));
        // Covers the whole world canvas. The walk visits screen canvases alone, so this button
        // must not come back as a hit although it is large and enabled.
        Add(named, "world", UIBuilder.Button("world", world.RectTransform, Color.White).RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 600f)));

        Add(named, "a", Button(low.RectTransform, "a", new Vector2(100f, 100f), new Vector2(120f, 80f)));
        Add(named, "b", Button(low.RectTransform, "b", new Vector2(160f, 120f), new Vector2(120f, 80f)));
        RectTransform b = named["b"].GetComponent<RectTransform>()!;
        // Sits in the lower left corner of b, where b also overlaps a, so a point there lies on
        // three controls and the child wins.
        Add(named, "b.child", Button(b, "b.child", new Vector2(0f, 0f), new Vector2(40f, 40f)));
        Add(named, "a2", Button(low.RectTransform, "a2", new Vector2(100f, 100f), new Vector2(30f, 30f)));

        RectTransform masked = UIBuilder.Rect("masked", low.RectTransform).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(100f, 100f));
        masked.GameObject.AddComponent<RectMask>();
        Add(named, "masked", masked);
        // Reaches from 40 to 140 across a mask that is 100 wide, so its right 40 units are cut
        // off.
        Add(named, "cut", Button(masked, "cut", new Vector2(40f, 0f), new Vector2(100f, 60f)));
        RectTransform inner = UIBuilder.Rect("inner", masked).Place(new Vector2(0.5f, 0.5f), new Vector2(-30f, -30f), new Vector2(80f, 80f));
        inner.GameObject.AddComponent<RectMask>();
        Add(named, "inner", inner);
        // Clipped by two masks. Measured from the lower left corner of "masked", inner covers
        // -20..60 and this button -40..40 on both axes, which leaves 0..40 to be hit.
        Add(named, "deep", Button(inner, "deep", new Vector2(-20f, -20f), new Vector2(80f, 80f)));

        var plain = new GameObject("plain");
        plain.Transform.SetParent(low.RectTransform.Transform, false);
        Add(named, "orphan", UIBuilder.Button("orphan", low.RectTransform, Color.White).RectTransform.Place(new Vector2(0f, 0f), new Vector2(650f, 80f), new Vector2(80f, 80f)));
        // Moved below the plain object after it is built. The walk does not descend through an
        // object without a RectTransform, so this button is expected to be unreachable although it
        // is active and enabled.
        named["orphan"].Transform.SetParent(plain.Transform, false);

        ScrollRect list = UIBuilder.ScrollList("list", low.RectTransform, out RectTransform content);
        list.RectTransform.Place(new Vector2(0f, 0f), new Vector2(600f, 400f), new Vector2(200f, 150f));
        Add(named, "list", list.RectTransform);
        // Four rows of 60 add up to 240, more than the list's height of 150, so they cannot all
        // fit in view. The names row0 to row3 refer to the buttons, not to the rows holding them.
        for (int i = 0; i < 4; i++)
        {
            RectTransform row = UIBuilder.Rect($"row{i}", content);
            row.SizeDelta = new Vector2(0f, 60f);
            Add(named, $"row{i}", Button(row, $"row{i}.go", Vector2.Zero, new Vector2(150f, 50f)));
        }

        // Lies over the overlap of a and b but on the higher canvas, so it wins there until that
        // canvas is disabled or sorted below the other.
        Add(named, "top", Button(high.RectTransform, "top", new Vector2(150f, 110f), new Vector2(60f, 60f)));
        // Shown like the rest, despite its name, until the "hide:hidden" case switches it off.
        Add(named, "hidden", Button(high.RectTransform, "hidden", new Vector2(300f, 450f), new Vector2(100f, 100f)));
        return (low, high, named);
    }

    private static void Add(Dictionary<string, GameObject> named, string name, RectTransform rt) => named[name] = rt.GameObject;

    /// <summary>
    /// With anchor and pivot both at zero, position is the offset of the button's lower left corner
    /// from that of its parent.
    /// </summary>
    private static RectTransform Button(RectTransform parent, string name, Vector2 position, Vector2 size) =>
        UIBuilder.Button(name, parent, Color.White).RectTransform.Place(Vector2.Zero, position, size, pivot: Vector2.Zero);

    [Theory]
    [InlineData("")]
    [InlineData("hide:hidden")]
    [InlineData("hide:b")]
    [InlineData("off:b")]
    [InlineData("off:top")]
    [InlineData("canvas-off:High")]
    [InlineData("mask-off:masked")]
    [InlineData("mask-off:inner")]
    [InlineData("scroll:40")]
    [InlineData("swap:High")]
    [InlineData("last:a")]
    public void The_control_found_is_the_one_a_walk_of_every_element_finds(string change)
    {
        (Canvas low, Canvas high, Dictionary<string, GameObject> named) = BuildScreens();
        Apply(change, low, high, named);
        // The frames run after the change and before either search; none runs later, so both
        // searches look at the same state.
        _host.StepFrames(2);

        int found = 0;
        // The grid begins and ends outside the 800 × 600 screen, so points beyond its edges are
        // compared too: 110 × 83 points in all.
        for (float x = -10f; x <= 810f; x += 7.5f)
        {
            for (float y = -10f; y <= 610f; y += 7.5f)
            {
                var p = new Vector2(x, y);
                RectTransform? expected = WalkEveryElement(p);
                Assert.Same(expected, _ui.HitTest(p));
                found += expected is null ? 0 : 1;
            }
        }
        // Two nulls also count as equal, so without this check the test would pass on a screen
        // where nothing can be hit.
        Assert.True(found > 100, $"only {found} points hit a control");
        // Exactly on edges and corners of overlapping controls.
        var corners = new Vector2[4];
        foreach (GameObject go in named.Values)
        {
            go.GetComponent<RectTransform>()!.GetScreenCorners(corners);
            foreach (Vector2 c in corners)
            {
                Assert.Same(WalkEveryElement(c), _ui.HitTest(c));
            }
        }
    }

    private static void Apply(string change, Canvas low, Canvas high, Dictionary<string, GameObject> named)
    {
        if (change.Length == 0)
        {
            return;
        }
        string[] parts = change.Split(':');
        switch (parts[0])
        {
            case "hide":
                named[parts[1]].SetActive(false);
                break;
            case "off":
                // Disables the Button component and leaves the object active, so b.child can still
                // be hit when b is off. The "hide" change removes the children as well.
                named[parts[1]].GetComponent<Button>()!.Enabled = false;
                break;
            case "canvas-off":
                (parts[1] == "High" ? high : low).Enabled = false;
                break;
            case "mask-off":
                named[parts[1]].GetComponent<RectMask>()!.Enabled = false;
                break;
            case "scroll":
                named["list"].GetComponent<ScrollRect>()!.ScrollBy(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
                break;
            case "swap":
                // Puts High below Low, whose order is 0; the name after the colon is not read
                // here.
                high.SortingOrder = -3;
                break;
            case "last":
                // Moved to the end of its parent's children: now reached after its overlapping siblings.
                Transform t = named[parts[1]].Transform;
                // Read before detaching, since the first SetParent call clears it. Once a is last,
                // it covers a2 entirely and also wins its overlap with b.
                Transform parent = t.Parent!;
                t.SetParent(null, true);
                t.SetParent(parent, true);
                break;
        }
    }

    // Every root screen canvas, topmost first; in each, every shown element in tree order, the
    // last control holding the point wins; masks clip what lies below them.
    private RectTransform? WalkEveryElement(Vector2 p)
    {
        var canvases = new List<Canvas>();
        _ui.GetScreenCanvases(canvases);
        // The list comes in ascending order, so the search runs from its end and stops at the
        // first canvas with a hit.
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            RectTransform? hit = null;
            Walk(canvases[i].RectTransform, p, false, default, ref hit);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    /// <summary>
    /// Each match overwrites hit, and a parent is tested before its children, so a child beats its
    /// parent and a later sibling an earlier one. The clip is passed by value, so a mask narrows it
    /// for its own subtree and not for the siblings that follow.
    /// </summary>
    private static void Walk(RectTransform rt, Vector2 p, bool clipped, Rect clip, ref RectTransform? hit)
    {
        // A point outside the clip drops the whole subtree, which is sound because the clip can
        // only shrink further down.
        if (!rt.GameObject.ActiveInHierarchy || (clipped && !clip.Contains(p)))
        {
            return;
        }
        // A scroll list counts as a control itself, so a point in it that misses the row buttons
        // still hits the list. A disabled control is passed over, but its children are still
        // visited.
        bool control = rt.GameObject.GetComponent<Button>() is { IsActiveAndEnabled: true } || rt.GameObject.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true };
        if (control && rt.ContainsScreenPoint(p))
        {
            hit = rt;
        }
        // Comes after the element's own test, so a mask clips its children and not itself.
        if (rt.GameObject.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
        {
            Rect own = rt.ScreenRect;
            clip = clipped ? clip.Intersect(own) : own;
            clipped = true;
        }
        Transform t = rt.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GameObject.GetComponent<RectTransform>() is { } child)
            {
                Walk(child, p, clipped, clip, ref hit);
            }
        }
    }
}
