/*
 * Flattens a canvas into a list of draw items by recursion, passing the clip down by value so a
 * mask reaches its descendants but not its siblings.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.UI;

// Walks of a canvas's element tree in draw order (parents first, siblings in order).
internal static class UITree
{
    public static void CollectDrawItems(Canvas canvas, List<UIDrawItem> items)
    {
        if (canvas.IsActiveAndEnabled)
        {
            Collect(canvas.RectTransform, items, false, default);
        }
    }

    private static void Collect(RectTransform rt, List<UIDrawItem> items, bool clipped, Rect clip)
    {
        if (!rt.GameObject.ActiveInHierarchy)
        {
            return;
        }
        // A disabled graphic is left out alone; its children are still walked. Added before the
        // mask below is read, so a mask never clips its own graphic.
        if (rt.Graphic is { IsActiveAndEnabled: true } graphic)
        {
            items.Add(new UIDrawItem(graphic, rt, clipped, clip));
        }
        if (rt.Mask is { IsActiveAndEnabled: true })
        {
            Rect own = rt.ScreenRect;
            // Nested masks only narrow the clip; the outermost replaces the unset default.
            clip = clipped ? clip.Intersect(own) : own;
            clipped = true;
        }
        Transform t = rt.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            // A child without a RectTransform is skipped with its whole subtree.
            if (t.GetChild(i).GameObject.GetComponent<RectTransform>() is { } child)
            {
                Collect(child, items, clipped, clip);
            }
        }
    }
}
