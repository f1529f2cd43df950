/*
 * Checks that a cached layout comes out right once something it depends on has changed. The
 * Changes table holds named edits to a small tree; the theory makes one edit on a tree that
 * ReadAll has already read and on a tree just built, and AssertSame compares the two. The other
 * cases check worked numbers or rectangles noted earlier, for a screen resize, a new scaler
 * resolution, an untouched sibling and a vertical stack. The screen size is static state that
 * decides the scale, so a test sets it before it builds or reads anything.
 */
using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.UI;

namespace CityGiants.Engine.Tests.UI;

// Rectangles are cached and worked out again only when their own inputs or an ancestor's changed:
// each case reads a tree, changes it, and compares it with the same tree built with the change
// already made (which has never been read).
public sealed class LayoutCacheTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before the canvas is built.
    /// </summary>
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// With this reference size the scale is 1 at 1280 × 720 and 1.5 at 1920 × 1080.
    /// </summary>
    private readonly Canvas _canvas = UIBuilder.ScreenCanvas("HUD", new Vector2(1280f, 720f), matchWidthOrHeight: 0.5f);

    public void Dispose() => _host.Dispose();

    // A panel holding a badge, which holds a dot; a sibling panel that no case touches.
    private sealed record Tree(RectTransform Panel, RectTransform Badge, RectTransform Dot, RectTransform Other)
    {
        public RectTransform[] All => [Panel, Badge, Dot, Other];
    }

    /// <summary>
    /// The key is what the theory passes around; the action is looked up by it when the case runs.
    /// An entry must touch just the tree it is given, since it runs once on each of the two trees
    /// being compared.
    /// </summary>
    private static readonly Dictionary<string, Action<Tree>> Changes = new()
    {
        ["panel moved"] = t => t.Panel.AnchoredPosition = new Vector2(-80f, 45f),
        ["panel resized"] = t => t.Panel.SizeDelta = new Vector2(300f, 120f),
        ["panel anchors"] = t => { t.Panel.AnchorMin = new Vector2(0.1f, 0.2f); t.Panel.AnchorMax = new Vector2(0.6f, 0.9f); },
        ["panel pivot"] = t => t.Panel.Pivot = Vector2.One,
        ["panel turned"] = t => t.Panel.Rotation = 30f,
        ["panel scaled"] = t => t.Panel.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1f),
        ["badge anchors"] = t => t.Badge.SetAnchors(new Vector2(0f, 1f)),
        ["badge stretched"] = t => t.Badge.Stretch(5f, 6f, 7f, 8f),
        ["badge moved to the other panel"] = t => t.Badge.Transform.SetParent(t.Other.Transform, false),
        ["panel moved while hidden"] = t =>
        {
            // Edits made while the panel is inactive must still count once it is shown again, for
            // the panel and for the badge inside it.
            t.Panel.GameObject.SetActive(false);
            t.Panel.AnchoredPosition = new Vector2(33f, -21f);
            t.Badge.SizeDelta = new Vector2(10f, 70f);
            t.Panel.GameObject.SetActive(true);
        },
        ["badge changed while disabled"] = t =>
        {
            t.Badge.Enabled = false;
            t.Badge.AnchoredPosition = new Vector2(12f, 34f);
            t.Badge.Enabled = true;
        },
    };

    /// <summary>
    /// Pairs each change with two screen sizes, giving 11 × 2 = 22 cases, so a change is checked
    /// both at scale 1 and at scale 1.5.
    /// </summary>
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (string change in Changes.Keys)
        {
            data.Add(change, 1280, 720);
            data.Add(change, 1920, 1080);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_change_after_a_read_lays_out_as_if_made_before_it(string change, int width, int height)
    {
        Screen.SetSize(width, height);
        Tree read = Build("Read");
        // Fills the caches before the change. Without this read the tree would be worked out for
        // the first time afterwards, and stale values could not show.
        ReadAll(read);
        Changes[change](read);

        Tree fresh = Build("Fresh");
        Changes[change](fresh);

        // Deepest first: a child must not rely on its parent being read before it.
        for (int i = read.All.Length - 1; i >= 0; i--)
        {
            AssertSame(fresh.All[i], read.All[i]);
        }
    }

    [Fact]
    public void A_screen_resize_relayouts_everything_already_read()
    {
        Screen.SetSize(1280, 720);
        Tree tree = Build("Tree");
        ReadAll(tree);
        Rect before = tree.Dot.ScreenRect;

        Screen.SetSize(1920, 1080);

        Tree fresh = Build("Fresh");
        for (int i = 0; i < tree.All.Length; i++)
        {
            AssertSame(fresh.All[i], tree.All[i]);
        }
        // Guards against both trees agreeing on the old size.
        Assert.NotEqual(before.Width, tree.Dot.ScreenRect.Width, 2);
    }

    [Fact]
    public void A_changed_scaler_rescales_what_was_read()
    {
        Screen.SetSize(1920, 1080);
        Tree tree = Build("Tree");
        ReadAll(tree);

        _canvas.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(960f, 540f);

        // 1920 / 960 and 1080 / 540 are both 2, so the dot's 8 units now cover 16 pixels while the
        // root measures 960 × 540 units.
        Assert.Equal(2f, _canvas.ScaleFactor, 4);
        Assert.Equal(16f, tree.Dot.ScreenSize.X, 3);
        Assert.Equal(16f, tree.Dot.ScreenSize.Y, 3);
        Assert.Equal(new Vector2(960f, 540f), _canvas.RectTransform.Rect.Size);
    }

    [Fact]
    public void A_moved_element_leaves_its_siblings_and_their_children_where_they_were()
    {
        Screen.SetSize(1280, 720);
        Tree tree = Build("Tree");
        RectTransform leaf = UIBuilder.Rect("Leaf", tree.Other).Place(new Vector2(0.25f, 0.75f), new Vector2(3f, 4f), new Vector2(10f, 10f));
        Rect other = tree.Other.ScreenRect;
        Rect leafBefore = leaf.ScreenRect;

        tree.Panel.AnchoredPosition += new Vector2(50f, 0f);

        Assert.Equal(other, tree.Other.ScreenRect);
        Assert.Equal(leafBefore, leaf.ScreenRect);
    }

    [Fact]
    public void Stacked_rows_follow_a_row_that_grows_hides_or_leaves_the_stack_after_a_read()
    {
        Screen.SetSize(1280, 720);
        // The anchor and pivot sit at the top centre, so the top edge stays at y 720 and the list
        // grows downwards.
        RectTransform list = UIBuilder.Rect("List", _canvas.RectTransform).Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(400f, 0f), pivot: new Vector2(0.5f, 1f));
        VerticalLayoutGroup group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10f;
        var rows = new RectTransform[3];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = UIBuilder.Rect($"Row {i}", list);
            rows[i].SizeDelta = new Vector2(0f, 50f);
        }
        // Three rows and two gaps make 3 × 50 + 2 × 10 = 170; the last row starts below two rows
        // and two gaps, at 720 − 120 = 600.
        Assert.Equal(170f, list.Rect.Height, 3);
        Assert.Equal(720f - 120f, rows[2].ScreenRect.YMax, 2);

        rows[0].SizeDelta = new Vector2(0f, 80f);
        Assert.Equal(200f, list.Rect.Height, 3);
        Assert.Equal(720f - 150f, rows[2].ScreenRect.YMax, 2);

        // The hidden row gives up its height and its gap: 80 + 10 + 50 = 140.
        rows[1].GameObject.SetActive(false);
        Assert.Equal(140f, list.Rect.Height, 3);
        Assert.Equal(720f - 90f, rows[2].ScreenRect.YMax, 2);

        // An ignored row stays active but no longer takes space, so the last row is alone in the
        // stack and moves up to the top edge.
        rows[0].IgnoreLayout = true;
        Assert.Equal(50f, list.Rect.Height, 3);
        Assert.Equal(720f, rows[2].ScreenRect.YMax, 2);

        group.Padding = new RectOffset(0, 0, 20, 0);
        Assert.Equal(720f - 20f, rows[2].ScreenRect.YMax, 2);
    }

    [Fact]
    public void A_row_moved_into_a_list_after_a_read_makes_room_above_and_below()
    {
        Screen.SetSize(1280, 720);
        // Centred on the screen: a taller list reaches further up and down.
        RectTransform list = UIBuilder.Rect("List", _canvas.RectTransform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 0f));
        list.GameObject.AddComponent<VerticalLayoutGroup>();
        RectTransform first = UIBuilder.Rect("First", list);
        first.SizeDelta = new Vector2(0f, 50f);
        RectTransform label = UIBuilder.Rect("Label", first).Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(10f, 10f), pivot: new Vector2(0f, 1f));
        RectTransform loose = UIBuilder.Rect("Loose", _canvas.RectTransform);
        loose.SizeDelta = new Vector2(0f, 50f);
        // One row of 50 centred on y 360 reaches up to 385. With the second row the list is 100
        // tall and spans 310 to 410.
        Assert.Equal(385f, label.ScreenRect.YMax, 2);
        Assert.Equal(385f, first.ScreenRect.YMax, 2);

        loose.Transform.SetParent(list.Transform, false);

        // The label is read before the row that holds it, so it must notice the list's growth two
        // levels up without help from its parent.
        Assert.Equal(410f, label.ScreenRect.YMax, 2);
        Assert.Equal(410f, first.ScreenRect.YMax, 2);
        Assert.Equal(310f, loose.ScreenRect.YMin, 2);
    }

    private Tree Build(string name)
    {
        RectTransform root = _canvas.RectTransform;
        RectTransform panel = UIBuilder.Rect(name + " Panel", root).Place(new Vector2(0.5f, 0.5f), new Vector2(100f, -60f), new Vector2(400f, 200f));
        RectTransform badge = UIBuilder.Rect(name + " Badge", panel).Place(new Vector2(1f, 1f), new Vector2(-20f, -10f), new Vector2(60f, 40f), pivot: Vector2.One);
        badge.Rotation = -15f;
        RectTransform dot = UIBuilder.Rect(name + " Dot", badge).Place(new Vector2(0f, 0f), new Vector2(4f, 4f), new Vector2(8f, 8f), pivot: Vector2.Zero);
        RectTransform other = UIBuilder.Rect(name + " Other", root).Place(new Vector2(0f, 0f), new Vector2(200f, 150f), new Vector2(300f, 100f));
        return new Tree(panel, badge, dot, other);
    }

    private static void ReadAll(Tree tree)
    {
        foreach (RectTransform rt in tree.All)
        {
            _ = rt.ScreenRect;
        }
    }

    /// <summary>
    /// Turn and pivot are compared as well as the rectangle, since a half turn about the centre,
    /// for one, can leave a rectangle's bounds unchanged.
    /// </summary>
    private static void AssertSame(RectTransform expected, RectTransform actual)
    {
        Rect e = expected.ScreenRect;
        Rect a = actual.ScreenRect;
        Assert.Equal(e.X, a.X, 3);
        Assert.Equal(e.Y, a.Y, 3);
        Assert.Equal(e.Width, a.Width, 3);
        Assert.Equal(e.Height, a.Height, 3);
        Assert.Equal(expected.ScreenRotation, actual.ScreenRotation, 3);
        Assert.Equal(0f, Vector2.Distance(expected.ScreenPivot, actual.ScreenPivot), 3);
    }
}
